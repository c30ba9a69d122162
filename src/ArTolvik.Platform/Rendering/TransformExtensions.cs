using System.Numerics;

namespace ArTolvik.Platform.Rendering;

internal static class TransformExtensions
{
    /// <summary>World to local ignoring scale: what a camera's view matrix needs.</summary>
    public static Matrix4x4 WorldToLocalMatrixUnscaled(this Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
    }
}
