using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Frame;

/// <summary>
/// The look of the games' screen overlays: a canvas that belongs to the game's page (it shows while the page is
/// tracked and goes with the game), bright rounded cards, big buttons and labels a child can read and hit.
/// </summary>
public static class KidsUi
{
    public static readonly Color Sky = UiTheme.FromHex(0x4FB3FF);
    public static readonly Color Grass = UiTheme.FromHex(0x26C6A6);
    public static readonly Color Sun = UiTheme.FromHex(0xFFC947);
    public static readonly Color Berry = UiTheme.FromHex(0xFF6B81);
    public static readonly Color Grape = UiTheme.FromHex(0xAB6CFF);
    public static readonly Color Ink = UiTheme.Ink;
    public static readonly Color CardFill = new(1f, 1f, 1f, 0.96f);
    public static readonly Color Right = new(0.2862f, 0.9058f, 0.3424f, 1f);
    public static readonly Color Wrong = new(0.9056f, 0.3115f, 0.2862f, 1f);

    /// <summary>A screen overlay under <paramref name="owner"/>'s object, above the AR view's own bars.</summary>
    public static Canvas Overlay(Component owner, string name, int sortingOrder = 4)
    {
        var canvas = UiFactory.CreateCanvas(name, new Vector2(1280, 800), 0.5f, sortingOrder);
        canvas.Transform.SetParent(owner.Transform, false);
        return canvas;
    }

    public static Image Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color? fill = null, float radius = 26)
    {
        var rt = UiKit.Anchored(parent, name, anchor, size, position);
        var image = UiKit.Panel(rt, fill ?? CardFill, radius, shadow: true);
        image.RaycastTarget = true;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, int size, Color? colour = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = UiKit.Wrapped(UiKit.Label(parent, name, value, size, colour ?? Ink, align, bold: true));
        return text;
    }

    /// <summary>A big rounded button with white bold text.</summary>
    public static Button BigButton(Transform parent, string name, string label, Action onClick, Color fill, int fontSize = 26)
    {
        var button = UiKit.Button(parent, name, label, onClick, fill, Color.White, fontSize, 22);
        return button;
    }

    public static void Place(Component c, Vector2 anchor, Vector2 size, Vector2 position) => UiKit.Place(c, anchor, size, position);

    /// <summary>The pointer went down on the world this frame (not on an overlay) while the page is tracked.</summary>
    public static bool WorldTapThisFrame(Component game)
    {
        if (!Platform.Input.Input.PointerDown) return false;
        if (EventSystem.Current is { } events && events.IsPointerOverGameObject()) return false;
        return game.GetComponentInParent<CustomTrackEvents>() is not { Tracking: false };
    }

    /// <summary>Every hit of the ray (or thin sphere) from the main camera through the pointer, nearest first.</summary>
    public static RaycastHit[] PointerHits(float radius = 0f)
    {
        if (InteractionInput.MainCamera() is not { } cam) return Array.Empty<RaycastHit>();
        var ray = cam.Rays.ScreenPointToRay(Platform.Input.Input.PointerPosition);
        var hits = radius > 0f ? Physics.SphereCastAll(ray, radius) : Physics.RaycastAll(ray);
        Array.Sort(hits, (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>The nearest hit under the pointer whose object has <paramref name="tag"/> and a <typeparamref name="T"/> (on it or above it).</summary>
    public static T? PickAtPointer<T>(string tag, float radius = 0f) where T : class
    {
        foreach (var hit in PointerHits(radius))
        {
            var go = hit.Collider.GameObject;
            if (!go.CompareTag(tag)) continue;
            if ((go.GetComponent<T>() ?? go.GetComponentInParent<T>()) is { } found) return found;
        }
        return null;
    }
}
