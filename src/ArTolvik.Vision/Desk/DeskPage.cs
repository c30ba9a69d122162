using System.Numerics;
using OpenCvSharp;

namespace ArTolvik.Vision.Desk;

/// <summary>A printed page lying on the virtual desk.</summary>
public sealed class DeskPage : IDisposable
{
    private readonly List<Mat> levels = new();

    internal DeskPage(string name, Mat picture, float physicalWidth, Vector2 centre, float yawDegrees)
    {
        Name = name;
        PhysicalWidth = physicalWidth;
        Centre = centre;
        YawDegrees = yawDegrees;
        Picture = picture.Clone();
    }

    public string Name { get; }

    /// <summary>The page's picture as printed (BGR); painting changes it.</summary>
    public Mat Picture { get; private set; }

    public float PhysicalWidth { get; }
    public float PhysicalHeight => PhysicalWidth * Picture.Height / Picture.Width;

    /// <summary>Centre of the page on the desk top (world x, z).</summary>
    public Vector2 Centre { get; }

    /// <summary>Turn of the page about the world vertical, degrees.</summary>
    public float YawDegrees { get; }

    internal bool Dirty { get; set; } = true;

    internal IReadOnlyList<Mat> Levels => levels;

    private DeskTexture? surface;

    /// <summary>The lit picture as the desk draws it (valid after <see cref="Rebuild"/>).</summary>
    internal DeskTexture Surface => surface ??= new DeskTexture(levels[0]);

    internal void Replace(Mat picture)
    {
        var old = Picture;
        Picture = picture.Clone();
        old.Dispose();
        Dirty = true;
    }

    /// <summary>World position of a point given in page units (u right, v down, both 0..1).</summary>
    public Vector3 WorldPoint(float u, float v)
    {
        var local = new Vector3((u - 0.5f) * PhysicalWidth, 0, (0.5f - v) * PhysicalHeight);
        return Vector3.Transform(local, Rotation) + new Vector3(Centre.X, 0, Centre.Y);
    }

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawDegrees * MathF.PI / 180f);

    /// <summary>Rebuilds the lit mip levels after the picture changed.</summary>
    internal void Rebuild(Func<Vector3, float> light)
    {
        surface?.Dispose();
        surface = null;
        foreach (var l in levels) l.Dispose();
        levels.Clear();
        // Light varies slowly over the page, so a coarse grid stretched to the page is enough.
        const int grid = 16;
        using var lightMap = new Mat(grid, grid, MatType.CV_32FC1);
        for (int y = 0; y < grid; y++)
        for (int x = 0; x < grid; x++)
            lightMap.Set(y, x, light(WorldPoint((x + 0.5f) / grid, (y + 0.5f) / grid)));
        using var big = new Mat();
        Cv2.Resize(lightMap, big, Picture.Size(), 0, 0, InterpolationFlags.Linear);
        using var big3 = new Mat();
        Cv2.Merge(new[] { big, big, big }, big3);
        using var f = new Mat();
        Picture.ConvertTo(f, MatType.CV_32FC3);
        Cv2.Multiply(f, big3, f);
        var lit = new Mat();
        f.ConvertTo(lit, MatType.CV_8UC3);
        levels.Add(lit);
        int w = lit.Width, h = lit.Height;
        while (w > 32 && h > 32)
        {
            var down = new Mat();
            Cv2.PyrDown(levels[^1], down);
            levels.Add(down);
            w = down.Width;
            h = down.Height;
        }
        Dirty = false;
    }

    public void Dispose()
    {
        surface?.Dispose();
        surface = null;
        foreach (var l in levels) l.Dispose();
        levels.Clear();
        Picture.Dispose();
    }
}
