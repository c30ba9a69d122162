using System.Numerics;
using ArTolvik.Colouring;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Tests.Colouring;

/// <summary>A page lying in the world's y = 0 plane seen by a pinhole camera, drawn by casting one ray per pixel.</summary>
internal sealed class SyntheticDesk : ICaptureView
{
    public CameraIntrinsics Intrinsics { get; set; } = CameraIntrinsics.FromHorizontalFov(640, 480, 60);

    public ArPose WorldFromCamera { get; set; } = LookingDown(0.4f, 0);

    /// <summary>Page size in metres (x across, z up the page).</summary>
    public Vector2 PageSize { get; set; } = new(0.2f, 0.28f);

    /// <summary>Colour of the page at (u right, v down).</summary>
    public Func<float, float, Color> Page { get; set; } = (_, _) => Color.White;

    /// <summary>Light on the page at (u, v), per channel.</summary>
    public Func<float, float, Vector3> Light { get; set; } = (_, _) => Vector3.One;

    public Color Background { get; set; } = new(0.3f, 0.25f, 0.2f);

    /// <summary>A camera above the page centre at <paramref name="height"/>, tilted by <paramref name="tiltDegrees"/> towards the page's bottom edge.</summary>
    public static ArPose LookingDown(float height, float tiltDegrees)
    {
        float a = tiltDegrees * MathF.PI / 180;
        var eye = new Vector3(0, height * MathF.Cos(a), -height * MathF.Sin(a));
        return ArPose.LookAt(eye, Vector3.Zero, tiltDegrees < 1 ? Vector3.UnitZ : Vector3.UnitY);
    }

    public Texture2D Render()
    {
        var k = Intrinsics;
        var tex = new Texture2D(k.Width, k.Height);
        var px = tex.Pixels;
        for (int y = 0; y < k.Height; y++)
        for (int x = 0; x < k.Width; x++)
        {
            var c = Background;
            var uv = PixelToPage(x + 0.5f, y + 0.5f);
            if (uv is { } p)
            {
                var col = Page(p.X, p.Y);
                var l = Light(p.X, p.Y);
                c = new Color(col.r * l.X, col.g * l.Y, col.b * l.Z, 1);
            }
            var (r, g, b, _) = c.ToBytes();
            int i = (y * k.Width + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
        }
        tex.Apply();
        return tex;
    }

    public Vector2? PixelToPage(float x, float y)
    {
        var dir = WorldFromCamera.TransformDirection(Intrinsics.Unproject(new Vector2(x, y)));
        var o = WorldFromCamera.Position;
        if (dir.Y >= -1e-6f) return null;
        float t = -o.Y / dir.Y;
        var hit = o + dir * t;
        float u = hit.X / PageSize.X + 0.5f, v = 0.5f - hit.Z / PageSize.Y;
        return u is >= 0 and <= 1 && v is >= 0 and <= 1 ? new Vector2(u, v) : null;
    }

    /// <summary>World point of page (u, v).</summary>
    public Vector3 PagePoint(float u, float v) => new((u - 0.5f) * PageSize.X, 0, (0.5f - v) * PageSize.Y);

    /// <summary>The capture homography of a page region (u, v corners TL, TR, BL) for this camera.</summary>
    public PlaneHomography Homography(Vector2 tl, Vector2 tr, Vector2 bl)
    {
        var m = WorldFromCamera.Inverse().ToMatrix() * Intrinsics.ProjectionMatrix(0.01f, 100f);
        Vector4 Clip(Vector2 uv) => Vector4.Transform(new Vector4(PagePoint(uv.X, uv.Y), 1), m);
        return PlaneHomography.FromClipCorners(Clip(tl), Clip(tr), Clip(bl), Intrinsics.Width, Intrinsics.Height);
    }

    /// <summary>An RGBA picture of the page function (for references), <paramref name="width"/> pixels wide.</summary>
    public ArImage PagePicture(int width, Func<float, float, Color> page)
    {
        int height = (int)(width * PageSize.Y / PageSize.X);
        var bytes = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var (r, g, b, a) = page((x + 0.5f) / width, (y + 0.5f) / height).ToBytes();
            int i = (y * width + x) * 4;
            bytes[i] = r; bytes[i + 1] = g; bytes[i + 2] = b; bytes[i + 3] = a;
        }
        return new ArImage(width, height, ArPixelFormat.Rgba32, bytes);
    }
}
