/*
 * Checks the pose and camera arithmetic that the tracking code rests on, with plain numbers and no
 * camera or session. ArPose is tested for composition order, matrix layout and look-at direction;
 * CameraIntrinsics for agreement between its pixel projection and its projection matrix, and for
 * refusing malformed settings. Comparisons allow a small distance because the values are
 * single-precision floats.
 */
using System.Numerics;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Vision.Tests;

public class ArPoseTests
{
    [Fact]
    public void ComposeAndInverseUndoEachOther()
    {
        var a = new ArPose(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f));
        var b = new ArPose(new Vector3(-0.5f, 0.1f, 2), Quaternion.CreateFromYawPitchRoll(-1.2f, 0.2f, 0.4f));
        var p = new Vector3(0.3f, -0.4f, 0.9f);
        // The product applies its right-hand pose first: a * b moves a point by b and then by a.
        Assert.True(Vector3.Distance((a * b).Transform(p), a.Transform(b.Transform(p))) < 1e-5f);
        Assert.True(Vector3.Distance((a * a.Inverse()).Transform(p), p) < 1e-5f);
    }

    [Fact]
    public void RotationMatrixIsReadInColumnVectorForm()
    {
        // A quarter turn about z: x goes to y.
        var pose = ArPose.FromRotationMatrix(new double[] { 0, -1, 0, 1, 0, 0, 0, 0, 1 }, Vector3.Zero);
        // The nine numbers are read row by row, so the image of x is the first column, (0, 1, 0).
        // Read the transposed way, x would land on -y.
        Assert.True(Vector3.Distance(pose.Transform(Vector3.UnitX), Vector3.UnitY) < 1e-6f);
    }

    [Fact]
    public void LookAtPointsTheCameraAtTheTarget()
    {
        var pose = ArPose.LookAt(new Vector3(0, 1, 1), Vector3.Zero, Vector3.UnitY);
        Assert.True(Vector3.Distance(pose.Forward, Vector3.Normalize(new Vector3(0, -1, -1))) < 1e-5f);
        Assert.True(pose.Up.Y > 0);
    }

    [Theory]
    [InlineData(640, 480, 320, 240)]
    [InlineData(1280, 720, 100, 700)]
    public void ProjectionMatrixAgreesWithPixelProjection(int w, int h, float px, float py)
    {
        // The principal point is moved off centre, to (300.8, 254.4) for 640 x 480, so a matrix
        // that assumed the middle of the picture would not pass.
        var k = CameraIntrinsics.FromHorizontalFov(w, h, 60) with { Cx = w * 0.47, Cy = h * 0.53 };
        var dir = k.Unproject(new Vector2(px, py));
        var point = dir * 2.5f;
        var back = k.Project(point)!.Value;
        Assert.True(Vector2.Distance(back, new Vector2(px, py)) < 1e-2f);
        var clip = Vector4.Transform(new Vector4(point, 1), k.ProjectionMatrix(0.05f, 100));
        float ndcX = clip.X / clip.W, ndcY = clip.Y / clip.W;
        // Clip space runs from -1 to 1 with y upwards while pixel rows count down, hence the
        // flipped y. Pixel (100, 700) of 1280 x 720 becomes about (-0.844, -0.944).
        Assert.Equal((px / w) * 2 - 1, ndcX, 3);
        Assert.Equal(1 - (py / h) * 2, ndcY, 3);
    }

    [Theory]
    [InlineData("500,500,320")]
    [InlineData("a,500,320,240")]
    [InlineData("-5,500,320,240")]
    public void BadIntrinsicsSettingIsRejected(string text)
    {
        Assert.Throws<FormatException>(() => CameraIntrinsics.Parse(text, 640, 480));
    }
}
