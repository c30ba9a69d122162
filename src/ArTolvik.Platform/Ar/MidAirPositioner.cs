using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>
/// Puts anchors in the air: a tap creates an anchor on the ray through the tapped point, at
/// <see cref="DistanceToCamera"/> metres from the camera measured horizontally.
/// </summary>
public sealed class MidAirPositioner
{
    private readonly ArSession session;
    private int created;

    internal MidAirPositioner(ArSession session) => this.session = session;

    public bool Enabled { get; set; }

    /// <summary>Horizontal distance from the camera at which anchors are made; the app writes it every frame.</summary>
    public float DistanceToCamera { get; set; } = 1f;

    /// <summary>Name of the default indicator object that floats in front of the camera.</summary>
    public const string DefaultIndicatorName = "DefaultMidAirIndicator";

    public event Action<ArAnchor>? AnchorCreated;

    /// <summary>Where the indicator floats: straight ahead of the camera at the horizontal distance.</summary>
    public Vector3 IndicatorPosition
    {
        get
        {
            var cam = session.CameraPose;
            var ahead = cam.Forward with { Y = 0 };
            ahead = ahead.LengthSquared() < 1e-8f ? -Vector3.UnitZ : Vector3.Normalize(ahead);
            return cam.Position + ahead * DistanceToCamera;
        }
    }

    /// <summary>A tap: makes an anchor and raises <see cref="AnchorCreated"/>; null when disabled or the ray is vertical.</summary>
    public ArAnchor? ConfirmPlacement(Vector2 screenPoint, Vector2 screenSize)
    {
        if (!Enabled || !session.IsRunning) return null;
        var (origin, dir) = session.ScreenPointToRay(screenPoint, screenSize);
        float horizontal = new Vector2(dir.X, dir.Z).Length();
        if (horizontal < 1e-3f) return null;
        float t = MathF.Max(DistanceToCamera, 0.05f) / horizontal;
        var point = origin + dir * t;
        var anchor = new ArAnchor($"MidAirAnchor{++created}", new ArPose(point, ArSession.LevelFacing(point, origin)));
        AnchorCreated?.Invoke(anchor);
        return anchor;
    }
}
