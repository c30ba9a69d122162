using System.Numerics;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>
/// The capture material: the region's corners ("_topLeft", "_topRight", "_bottomLeft", "_bottomRight", world
/// space, w = 1), the world-to-picture clip matrix ("_regionViewPortMatrix", row vectors: clip = p M) and the
/// camera picture ("_MainTex"). Its pass puts, at each texel (s, t) of the target, the picture's colour at the
/// corners' interpolated point taken through the matrix, divided by w and mapped from [-1, 1] onto the
/// picture (y = +1 the top row). It runs on the CPU, so the texture is ready for any reader, the window's
/// GPU and the headless tests alike.
/// </summary>
public sealed class RegionCaptureMaterial
{
    public const string TopLeft = "_topLeft";
    public const string TopRight = "_topRight";
    public const string BottomLeft = "_bottomLeft";
    public const string BottomRight = "_bottomRight";
    public const string RegionViewPortMatrix = "_regionViewPortMatrix";
    public const string MainTex = "_MainTex";

    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private Matrix4x4 matrix = Matrix4x4.Identity;
    private Texture2D? mainTex;

    public string Name { get; set; } = "RegionCapture";

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetMatrix(string name, Matrix4x4 value)
    {
        if (name != RegionViewPortMatrix) throw new ArgumentException($"the capture material has no matrix '{name}'", nameof(name));
        matrix = value;
    }

    public Matrix4x4 GetMatrix(string name) => name == RegionViewPortMatrix ? matrix : Matrix4x4.Identity;

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name != MainTex) throw new ArgumentException($"the capture material has no texture '{name}'", nameof(name));
        mainTex = texture;
    }

    public Texture2D? GetTexture(string name) => name == MainTex ? mainTex : null;

    /// <summary>The map from the target's (s, t) to "_MainTex" pixels that the properties now describe.</summary>
    public PlaneHomography Homography()
    {
        if (mainTex is null) throw new InvalidOperationException("the capture material has no camera picture");
        var tl = Vector4.Transform(GetVector(TopLeft), matrix);
        var tr = Vector4.Transform(GetVector(TopRight), matrix);
        var bl = Vector4.Transform(GetVector(BottomLeft), matrix);
        return PlaneHomography.FromClipCorners(tl, tr, bl, mainTex.Width, mainTex.Height);
    }

    /// <summary>The full-target pass into <paramref name="target"/>; <paramref name="processing"/> carries the per-registration clean-up.</summary>
    public void Blit(Texture2D target, CaptureProcessing? processing = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Width != target.Height) throw new ArgumentException("capture targets are square", nameof(target));
        var src = mainTex ?? throw new InvalidOperationException("the capture material has no camera picture");
        var h = Homography();
        if (processing is null)
        {
            CaptureWarp.Warp(src.Pixels, src.Width, src.Height, h, target.Pixels, target.Width, CaptureLevels.Identity);
            CapturePost.FillUnseen(target.Pixels, target.Width, UnseenFill.NearestVisible, new int[target.Width]);
        }
        else processing.Run(src, h, target);
        target.Apply();
    }
}
