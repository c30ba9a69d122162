using System.Numerics;

namespace ArTolvik.Platform.Physics;

/// <summary>Rays through screen points for cameras described by their view and projection matrices.</summary>
public static class CameraRays
{
    /// <summary>
    /// The ray from the near plane through <paramref name="screenPoint"/> (pixels, origin bottom-left, y up).
    /// Matrices follow System.Numerics: clip = world * view * projection, depth 0 at the near plane.
    /// </summary>
    public static Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize, Matrix4x4 view, Matrix4x4 projection)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0)
            throw new ArgumentOutOfRangeException(nameof(screenSize), "the screen must have a positive size");
        if (!Matrix4x4.Invert(view * projection, out var inverse))
            throw new ArgumentException("view and projection cannot be inverted", nameof(projection));

        var ndcX = screenPoint.X / screenSize.X * 2f - 1f;
        var ndcY = screenPoint.Y / screenSize.Y * 2f - 1f;
        var near = Unproject(new Vector3(ndcX, ndcY, 0f), inverse);
        var far = Unproject(new Vector3(ndcX, ndcY, 1f), inverse);
        return new Ray(near, far - near);
    }

    /// <summary>The screen point (pixels, origin bottom-left) and depth of a world point.</summary>
    public static Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize, Matrix4x4 view, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        var w = clip.W == 0 ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * screenSize.X, (clip.Y / w + 1f) * 0.5f * screenSize.Y, clip.W);
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
