using System.Globalization;
using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>
/// Pinhole model of a camera image in pixels: focal lengths and principal point, origin at the top-left
/// pixel corner, v growing downwards.
/// </summary>
public readonly record struct CameraIntrinsics(int Width, int Height, double Fx, double Fy, double Cx, double Cy)
{
    public static CameraIntrinsics FromHorizontalFov(int width, int height, double horizontalFovDegrees)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        if (horizontalFovDegrees is <= 1 or >= 179) throw new ArgumentOutOfRangeException(nameof(horizontalFovDegrees));
        double f = width / 2.0 / Math.Tan(horizontalFovDegrees * Math.PI / 360.0);
        return new CameraIntrinsics(width, height, f, f, width / 2.0, height / 2.0);
    }

    /// <summary>Parses "fx,fy,cx,cy" (invariant culture) for an image of the given size.</summary>
    public static CameraIntrinsics Parse(string text, int width, int height)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 4)
            throw new FormatException("intrinsics must be four numbers: fx,fy,cx,cy");
        var v = new double[4];
        for (int i = 0; i < 4; i++)
        {
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !double.IsFinite(v[i]))
                throw new FormatException($"not a number in intrinsics: '{parts[i]}'");
        }
        if (v[0] <= 0 || v[1] <= 0) throw new FormatException("focal lengths must be positive");
        return new CameraIntrinsics(width, height, v[0], v[1], v[2], v[3]);
    }

    /// <summary>The same camera for an image scaled to another size.</summary>
    public CameraIntrinsics Scaled(int width, int height)
    {
        double sx = (double)width / Width, sy = (double)height / Height;
        return new CameraIntrinsics(width, height, Fx * sx, Fy * sy, Cx * sx, Cy * sy);
    }

    /// <summary>
    /// The camera as seen on a view of the given size that shows its picture aspect-filled and centred
    /// (the overflow cropped), as the background is drawn: view pixels, origin top-left, y down.
    /// </summary>
    public CameraIntrinsics ForView(int viewWidth, int viewHeight)
    {
        if (viewWidth <= 0 || viewHeight <= 0) throw new ArgumentOutOfRangeException(nameof(viewWidth), "view size must be positive");
        double cover = Math.Max((double)viewWidth / Width, (double)viewHeight / Height);
        return new CameraIntrinsics(viewWidth, viewHeight, Fx * cover, Fy * cover,
            (Cx - Width / 2.0) * cover + viewWidth / 2.0, (Cy - Height / 2.0) * cover + viewHeight / 2.0);
    }

    public double VerticalFovDegrees => 2 * Math.Atan(Height / 2.0 / Fy) * 180 / Math.PI;
    public double HorizontalFovDegrees => 2 * Math.Atan(Width / 2.0 / Fx) * 180 / Math.PI;

    /// <summary>Projects a camera-space point (engine convention, camera looking along +z) to pixels; null when behind the camera.</summary>
    public Vector2? Project(Vector3 cameraPoint)
    {
        double z = cameraPoint.Z;
        if (z <= 1e-6) return null;
        return new Vector2((float)(Fx * cameraPoint.X / z + Cx), (float)(-Fy * cameraPoint.Y / z + Cy));
    }

    /// <summary>The camera-space direction (unit length) through a pixel.</summary>
    public Vector3 Unproject(Vector2 pixel) =>
        Vector3.Normalize(new Vector3((float)((pixel.X - Cx) / Fx), (float)(-(pixel.Y - Cy) / Fy), 1f));

    /// <summary>
    /// A projection matrix for the engine's cameras (row vectors, view looking along +z, clip w = z,
    /// depth -1..1) matching this camera, so 3D content lines up with the camera image drawn behind it.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float near, float far)
    {
        float w = Width, h = Height;
        float a = (float)(2 * Fx / w), b = (float)(2 * Fy / h);
        float c = (float)(2 * Cx / w - 1), d = (float)(1 - 2 * Cy / h);
        float e = (far + near) / (far - near), f = -2 * far * near / (far - near);
        // Column-vector form [[a,0,c,0],[0,b,d,0],[0,0,e,f],[0,0,1,0]], transposed for row vectors.
        return new Matrix4x4(
            a, 0, 0, 0,
            0, b, 0, 0,
            c, d, e, 1,
            0, 0, f, 0);
    }
}
