using System.Numerics;
using ArTolvik.Platform.Ar;
using OpenCvSharp;

namespace ArTolvik.Vision.Desk;

/// <summary>Pinhole projection of world points for one camera pose, in OpenCV's image conventions.</summary>
internal sealed class ProjectionModel
{
    private readonly CameraIntrinsics k;
    // World to OpenCV camera (x right, y down, z forward): p_cv = M p_w + t.
    private readonly Matrix4x4 m;
    private readonly Vector3 t;

    public ProjectionModel(CameraIntrinsics k, ArPose worldFromCamera)
    {
        this.k = k;
        CameraFromWorld = worldFromCamera.Inverse();
        // Engine camera (y up, looking along +z) to OpenCV camera (y down): flip y.
        var flip = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);
        m = Matrix4x4.CreateFromQuaternion(CameraFromWorld.Rotation) * flip;
        t = Vector3.Transform(CameraFromWorld.Position, flip);
    }

    public ArPose CameraFromWorld { get; }

    public Vector3 ToCv(Vector3 world) => Vector3.Transform(world, m) + t;

    private Vector3 DirToCv(Vector3 dir) => Vector3.TransformNormal(dir, m);

    public Vector2? ProjectCv(Vector3 world)
    {
        var c = ToCv(world);
        if (c.Z <= 1e-4f) return null;
        return new Vector2((float)(k.Fx * c.X / c.Z + k.Cx), (float)(k.Fy * c.Y / c.Z + k.Cy));
    }

    /// <summary>Homography taking plane coordinates (a, b) to pixels for world points origin + a ex + b ez.</summary>
    public Mat PlaneHomography(Vector3 origin, Vector3 ex, Vector3 ez)
    {
        var c1 = DirToCv(ex);
        var c2 = DirToCv(ez);
        var c3 = ToCv(origin);
        var h = new Mat(3, 3, MatType.CV_64FC1);
        Vector3[] cols = { c1, c2, c3 };
        for (int j = 0; j < 3; j++)
        {
            var c = cols[j];
            h.Set(0, j, k.Fx * c.X + k.Cx * c.Z);
            h.Set(1, j, k.Fy * c.Y + k.Cy * c.Z);
            h.Set(2, j, (double)c.Z);
        }
        return h;
    }

    /// <summary>The line (a, b, c) with a u + b v + c ≥ 0 exactly for pixels whose ray does not go down.</summary>
    public Vector3 HorizonLine()
    {
        // World up expressed in OpenCV camera axes; a pixel ray d = K^-1 p points up when up · d ≥ 0.
        var up = DirToCv(Vector3.UnitY);
        double a = up.X / k.Fx, b = up.Y / k.Fy;
        double c = up.Z - a * k.Cx - b * k.Cy;
        return new Vector3((float)a, (float)b, (float)c);
    }
}
