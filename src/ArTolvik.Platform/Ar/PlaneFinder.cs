using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>
/// Finds the ground plane under a screen point. While enabled it keeps <see cref="IndicatorPose"/> on the
/// plane under the screen centre (for the plane indicator) and turns taps into <see cref="InteractiveHitTest"/>.
/// </summary>
public sealed class PlaneFinder
{
    private readonly ArSession session;

    internal PlaneFinder(ArSession session) => this.session = session;

    public bool Enabled { get; set; }

    /// <summary>The plane point under the screen centre, refreshed every frame while enabled; null when none.</summary>
    public HitTestResult? IndicatorPose { get; private set; }

    /// <summary>Raised for a tap that hit the plane while the finder is enabled.</summary>
    public event Action<HitTestResult>? InteractiveHitTest;

    /// <summary>Raised every frame with the plane point under the screen centre while enabled.</summary>
    public event Action<HitTestResult>? AutomaticHitTest;

    /// <summary>
    /// Casts a ray from the camera through a screen point onto the ground plane. The result faces the
    /// camera: its local +z points horizontally towards it and +y is the world vertical. Null when the ray
    /// runs parallel to or away from the plane, or when the camera pose is unknown.
    /// </summary>
    public HitTestResult? HitTest(Vector2 screenPoint, Vector2 screenSize)
    {
        if (!session.IsRunning || !session.AnchorsSupported) return null;
        var (origin, dir) = session.ScreenPointToRay(screenPoint, screenSize);
        float planeY = session.GroundPlane.Height;
        if (dir.Y >= -1e-4f) return null;
        float t = (planeY - origin.Y) / dir.Y;
        if (t <= 0 || t > 100) return null;
        var hit = origin + dir * t;
        return new HitTestResult(hit, ArSession.LevelFacing(hit, origin));
    }

    /// <summary>A tap on the screen: hit tests and, when the plane was hit, raises <see cref="InteractiveHitTest"/>.</summary>
    public HitTestResult? PerformHitTest(Vector2 screenPoint, Vector2 screenSize)
    {
        if (!Enabled) return null;
        var hit = HitTest(screenPoint, screenSize);
        if (hit is not null) InteractiveHitTest?.Invoke(hit);
        return hit;
    }

    internal void Update(Vector2 screenSize)
    {
        if (!Enabled)
        {
            IndicatorPose = null;
            return;
        }
        IndicatorPose = HitTest(screenSize / 2, screenSize);
        if (IndicatorPose is not null) AutomaticHitTest?.Invoke(IndicatorPose);
    }
}
