using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Ar;

/// <summary>
/// Decides which tracked page may show its screen panels when several pages of a book are in view at once:
/// the one nearest the middle of the view, so a child points the camera at the page whose game it wants.
/// The choice is sticky (another page must be clearly nearer, and never while the pointer is held, so a
/// drag keeps its game) and the other pages' content stays in the scene; only their panels wait.
/// </summary>
public sealed class OverlayFocus
{
    private static readonly EngineLocal<OverlayFocus> Instances = new(() => new OverlayFocus());

    /// <summary>How much nearer the middle (a share of the view's diagonal) another page must be to take over.</summary>
    public const float SwitchMargin = 0.12f;

    private readonly List<CustomTrackEvents> tracked = new();
    private long lastTick = -1;

    public static OverlayFocus For(Engine? engine) => Instances.Get(engine);

    /// <summary>The page whose panels show, or null when no tracked page has any.</summary>
    public CustomTrackEvents? Owner { get; private set; }

    /// <summary>The one that stays or the one that takes over, from each page's distance to the view's middle.</summary>
    public static int Choose(int current, IReadOnlyList<float> distances, float margin, bool held)
    {
        if (distances.Count == 0) return -1;
        int nearest = 0;
        for (int i = 1; i < distances.Count; i++)
            if (distances[i] < distances[nearest]) nearest = i;
        if (current < 0 || current >= distances.Count) return nearest;
        if (held || nearest == current) return current;
        return distances[nearest] + margin < distances[current] ? nearest : current;
    }

    /// <summary>Whether <paramref name="page"/> may show its panels now.</summary>
    public bool Allows(CustomTrackEvents page) => Owner is null || Owner.IsDestroyed || !Owner.Tracking || ReferenceEquals(Owner, page);

    internal void Found(CustomTrackEvents page)
    {
        if (!HasPanels(page)) return;
        if (!tracked.Contains(page)) tracked.Add(page);
        if (Owner is null || !Owner.Tracking || Owner.IsDestroyed) Owner = page;
    }

    internal void Lost(CustomTrackEvents page)
    {
        tracked.Remove(page);
        if (!ReferenceEquals(Owner, page)) return;
        Owner = null;
        // The page left: the nearest of the others shows its panels again at once.
        Decide(held: false);
        if (Owner is { } next) SetPanels(next, true);
    }

    /// <summary>Once a frame, from any page: looks again which page is nearest the middle.</summary>
    internal void Tick(long frame)
    {
        if (frame == lastTick) return;
        lastTick = frame;
        tracked.RemoveAll(p => p.IsDestroyed || !p.Tracking);
        if (tracked.Count < 2) return;
        var before = Owner;
        Decide(Input.GetMouseButton(0));
        if (ReferenceEquals(before, Owner)) return;
        foreach (var p in tracked) SetPanels(p, ReferenceEquals(p, Owner));
    }

    private void Decide(bool held)
    {
        tracked.RemoveAll(p => p.IsDestroyed || !p.Tracking);
        if (tracked.Count == 0) { Owner = null; return; }
        var camera = Camera.Main;
        var distances = tracked.Select(p => camera is null ? 0f : Distance(camera, p.Transform.Position)).ToList();
        int current = Owner is null ? -1 : tracked.IndexOf(Owner);
        Owner = tracked[Choose(current, distances, SwitchMargin, held)];
    }

    /// <summary>Distance of a point from the middle of the view, in view diagonals; behind the camera is far.</summary>
    private static float Distance(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        if (float.IsNaN(s.X) || float.IsNaN(s.Y)) return float.MaxValue;
        var size = new Vector2(camera.PixelWidth, camera.PixelHeight);
        var d = new Vector2(s.X, s.Y) - size / 2;
        return d.Length() / MathF.Max(1f, size.Length());
    }

    private static bool HasPanels(CustomTrackEvents page) => page.GetComponentsInChildren<Canvas>(includeInactive: true).Length > 0;

    internal static void SetPanels(CustomTrackEvents page, bool on)
    {
        if (page.IsDestroyed) return;
        foreach (var c in page.GetComponentsInChildren<Canvas>(includeInactive: true))
            if (!c.IsDestroyed) c.Enabled = on;
    }
}
