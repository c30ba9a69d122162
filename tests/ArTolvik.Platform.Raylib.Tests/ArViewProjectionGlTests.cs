using System.Numerics;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Raylib.Ar;

namespace ArTolvik.Platform.Raylib.Tests;

/// <summary>The GL form of the AR projection sends a z-mirrored view point to the same place as the engine's.</summary>
public class ArViewProjectionGlTests
{
    [Theory]
    [InlineData(0.0f, 0.0f, 0.5f)]
    [InlineData(0.1f, -0.05f, 0.3f)]
    [InlineData(-0.2f, 0.15f, 2.0f)]
    public void MirroredViewsProjectAlike(float x, float y, float z)
    {
        var k = new CameraIntrinsics(640, 480, 520, 515, 331, 236).ForView(1280, 800);
        var engine = k.ProjectionMatrix(0.02f, 100f);
        var gl = ArViewProjection.ToGl(engine);

        var e = Vector4.Transform(new Vector4(x, y, z, 1), engine);
        // Column vectors: clip = M * v.
        var v = new Vector4(x, y, -z, 1);
        var g = new Vector4(
            gl.M11 * v.X + gl.M12 * v.Y + gl.M13 * v.Z + gl.M14 * v.W,
            gl.M21 * v.X + gl.M22 * v.Y + gl.M23 * v.Z + gl.M24 * v.W,
            gl.M31 * v.X + gl.M32 * v.Y + gl.M33 * v.Z + gl.M34 * v.W,
            gl.M41 * v.X + gl.M42 * v.Y + gl.M43 * v.Z + gl.M44 * v.W);
        Assert.Equal(e.X / e.W, g.X / g.W, 5);
        Assert.Equal(e.Y / e.W, g.Y / g.W, 5);
        Assert.Equal(e.Z / e.W, g.Z / g.W, 5);
        Assert.True(g.W > 0);
        // And the engine's own projection matches the pinhole model in pixels.
        var px = k.Project(new Vector3(x, y, z))!.Value;
        Assert.Equal(px.X, (e.X / e.W + 1) / 2 * k.Width, 2);
        Assert.Equal(px.Y, (1 - e.Y / e.W) / 2 * k.Height, 2);
    }
}
