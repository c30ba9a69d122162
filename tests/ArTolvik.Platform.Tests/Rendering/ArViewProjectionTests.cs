using System.Numerics;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.Tests.Rendering;

/// <summary>
/// A camera that carries its background picture's intrinsics puts a point on the screen exactly where
/// the picture, drawn aspect-filled and centred, shows it; and a screen point's ray goes back through it.
/// </summary>
public class ArViewProjectionTests
{
    public static TheoryData<int, int, double, double> Views => new()
    {
        // screen size, principal point offset from the picture's centre
        { 1280, 800, 0, 0 },
        { 800, 1280, 12, -7 },
        { 640, 480, 0, 0 },
        { 1920, 600, -20, 15 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void ContentLandsWhereThePictureShowsIt(int screenW, int screenH, double dx, double dy)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(host.Engine, screenW, screenH);
        var k = new CameraIntrinsics(640, 480, 530, 525, 320 + dx, 240 + dy);
        var camera = new GameObject("ARCamera").AddComponent<Camera>();
        camera.NearClipPlane = 0.02f;
        camera.FarClipPlane = 50f;
        camera.ImageIntrinsics = k;
        camera.Transform.Position = new Vector3(0.1f, 0.4f, -0.3f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0.1f);
        var screen = new Vector2(screenW, screenH);

        foreach (var local in new[] { new Vector3(0, 0, 0.5f), new Vector3(0.08f, -0.05f, 0.4f), new Vector3(-0.12f, 0.07f, 0.7f) })
        {
            var world = camera.Transform.TransformPoint(local);
            var onScreen = camera.WorldToScreenPoint(world);
            // The picture pixel under that screen point is the one the camera model projects the point to.
            var pixel = VideoBackground.ScreenToImage(new Vector2(onScreen.X, onScreen.Y), k.Width, k.Height, screen);
            var expected = k.Project(local)!.Value;
            Assert.InRange(Vector2.Distance(pixel, expected), 0, 0.05f);

            var ray = camera.ScreenPointToRay(new Vector2(onScreen.X, onScreen.Y));
            var toPoint = Vector3.Normalize(world - ray.Origin);
            Assert.InRange(Vector3.Dot(toPoint, ray.Direction), 0.99999f, 1.00001f);
        }
    }

    [Fact]
    public void TheViewsIntrinsicsScaleWithTheCoverAndKeepTheCentre()
    {
        var k = new CameraIntrinsics(640, 480, 500, 500, 330, 250);
        var v = k.ForView(1280, 800);
        // 1280/640 = 2 > 800/480: the width fills, the height overflows and is cropped evenly.
        Assert.Equal(1000, v.Fx, 6);
        Assert.Equal(1000, v.Fy, 6);
        Assert.Equal(640 + 20, v.Cx, 6);
        Assert.Equal(400 + 20, v.Cy, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => k.ForView(0, 800));
    }
}
