using System.Numerics;
using ArTolvik.Ar.Interaction;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Games.Frame;

/// <summary>
/// What a tap or a drag points at: a ray (or a thin sphere, for small pieces) from the main camera through the
/// pointer, keeping only colliders with the wanted tag; the nearest such hit wins.
/// </summary>
public static class TapPicker
{
    /// <summary>The nearest hit along <paramref name="ray"/> whose collider has <paramref name="tag"/>; a radius above 0 casts a sphere.</summary>
    public static RaycastHit? Pick(Ray ray, string tag, float radius = 0f, float maxDistance = float.PositiveInfinity)
    {
        var hits = radius > 0f ? Physics.SphereCastAll(ray, radius, maxDistance) : Physics.RaycastAll(ray, maxDistance);
        RaycastHit? best = null;
        foreach (var hit in hits)
        {
            if (hit.Collider.GameObject.Tag != tag) continue;
            if (best is null || hit.Distance < best.Value.Distance) best = hit;
        }
        return best;
    }

    /// <summary>The nearest tagged hit that carries a <typeparamref name="T"/>, with that component.</summary>
    public static (T Component, RaycastHit Hit)? Pick<T>(Ray ray, string tag, float radius = 0f) where T : class
    {
        var hits = radius > 0f ? Physics.SphereCastAll(ray, radius) : Physics.RaycastAll(ray);
        (T, RaycastHit)? best = null;
        foreach (var hit in hits)
        {
            if (hit.Collider.GameObject.Tag != tag) continue;
            var component = hit.Collider.GameObject.GetComponent<T>() ?? hit.Collider.GameObject.GetComponentInParent<T>();
            if (component is null) continue;
            if (best is null || hit.Distance < best.Value.Item2.Distance) best = (component, hit);
        }
        return best;
    }

    /// <summary>The ray from the main camera through the pointer, or null while there is no camera.</summary>
    public static Ray? PointerRay() => InteractionInput.PointerRay();

    /// <summary>The ray from the main camera through a screen point (pixels, origin bottom-left).</summary>
    public static Ray? ScreenRay(Vector2 screenPoint) => InteractionInput.MainCamera() is { } cam ? cam.Rays.ScreenPointToRay(screenPoint) : null;

    /// <summary>The nearest tagged hit under the pointer.</summary>
    public static RaycastHit? PickAtPointer(string tag, float radius = 0f) => PointerRay() is { } ray ? Pick(ray, tag, radius) : null;
}
