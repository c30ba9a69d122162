using System.Numerics;
using ArTolvik.Platform.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace ArTolvik.Platform.Raylib.Ar;

/// <summary>
/// The AR view's perspective for the GL pipeline: the engine's projection (row vectors, view looking
/// along +z) of a camera that carries the intrinsics of its background picture, turned into the matrix
/// raylib multiplies with its right-handed, z-mirrored view.
/// </summary>
internal static class ArViewProjection
{
    /// <summary>
    /// The GL projection (column-vector form, as raylib's matrices are laid out) for an engine projection
    /// whose views look along +z, applied to views that look along -z.
    /// </summary>
    public static Matrix4x4 ToGl(Matrix4x4 engineRowProjection)
    {
        var p = Matrix4x4.Transpose(engineRowProjection);
        // The z-mirror of the view comes first: negate the third column.
        p.M13 = -p.M13;
        p.M23 = -p.M23;
        p.M33 = -p.M33;
        p.M43 = -p.M43;
        return p;
    }

    /// <summary>
    /// After BeginMode3D: replaces raylib's symmetric perspective by the background camera's own, when
    /// the camera has one. True when it did.
    /// </summary>
    public static bool Apply(Camera camera, int width, int height)
    {
        if (camera.Orthographic || camera.ImageIntrinsics is null || width <= 0 || height <= 0) return false;
        Rlgl.SetMatrixProjection(ToGl(camera.ProjectionMatrixFor(width, height)));
        return true;
    }
}
