/*
 * Checks the camera background: the scale that fits the picture to the screen, and the texture
 * grab that lives only as long as it has a subscriber. The grab tests enable the rig's camera,
 * subscribe, step the host and look at the textures delivered.
 */
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Tests.ArView;

public sealed class ArCameraBackgroundTests : ArViewTestBase
{
    [Theory]
    [InlineData(1280, 720, 1080, 1920, 1f, 1f)]
    [InlineData(640, 480, 1080, 2340, 0.6154f, 1f)]
    [InlineData(1920, 1080, 1440, 1920, 1f, 0.75f)]
    public void TheBackgroundScaleMapsThePictureOntoTheScreen(int iw, int ih, int sw, int sh, float x, float y)
    {
        // The numbers follow from the aspect ratios with the picture turned upright. 640x480
        // becomes 480:640 = 0.75 against a screen of 1080:2340 = 0.4615, so x is 0.4615 / 0.75 =
        // 0.6154. In the third row the screen is the wider one, and y is 0.5625 / 0.75 = 0.75.
        var s = ArCamera.BackgroundScale(iw, ih, sw, sh);
        Assert.Equal(x, s.X, 3);
        Assert.Equal(y, s.Y, 3);
        Assert.Equal(1f, s.Z);
    }

    [Fact]
    public void TheGrabRunsOnlyWhileSomeoneSubscribesAndStartsAFrameLate()
    {
        rig.Camera.Enable();
        host.Step(3);
        Assert.Null(rig.Camera.BackgroundTexture);

        var got = new List<Texture2D>();
        ArCamera.RenderTextureDelegate onGrab = got.Add;
        rig.Camera.onBackgroundTextureGrabbed += onGrab;
        host.Step();
        // The first frame after subscribing delivers nothing; the picture comes with the second.
        Assert.Empty(got);
        host.Step();
        var first = Assert.Single(got);
        Assert.Equal((64, 48), (first.Width, first.Height));
        Assert.Equal(90f, ArCamera.rotation.Z);
        Assert.Contains("TexWidth: 64", rig.Camera.screenInfo);
        host.Step(3);
        // The same texture is handed out again each frame, so a subscriber must not treat it as
        // its own copy.
        Assert.All(got, t => Assert.Same(first, t));

        rig.Camera.onBackgroundTextureGrabbed -= onGrab;
        host.Step();
        Assert.Null(rig.Camera.BackgroundTexture);
        // A texture kept by a subscriber is dead once the last one has left; a later subscription
        // gets a new one.
        Assert.True(first.IsUnloaded);

        rig.Camera.onBackgroundTextureGrabbed += onGrab;
        host.Step(2);
        Assert.NotSame(first, got[^1]);
        rig.Camera.onBackgroundTextureGrabbed -= onGrab;
    }

    [Fact]
    public void ShareTestSavesTheBackgroundToTheKidsAlbum()
    {
        rig.Camera.Enable();
        // The subscriber does nothing, but without one there would be no background texture to
        // save.
        ArCamera.RenderTextureDelegate onGrab = _ => { };
        rig.Camera.onBackgroundTextureGrabbed += onGrab;
        host.Step(3);
        rig.Camera.ShareTest();
        var result = rig.Camera.LastShareTest!;
        Assert.True(result.Success);
        Assert.Equal(Path.Combine(pictures, "ArTolvikKids"), Path.GetDirectoryName(result.Path));
        var saved = Texture2D.Decode(File.ReadAllBytes(result.Path!));
        Assert.Equal((64, 48), (saved.Width, saved.Height));
        rig.Camera.onBackgroundTextureGrabbed -= onGrab;
    }
}
