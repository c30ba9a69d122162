/*
 * Checks how DesktopOptions.Parse turns command line arguments into options, without starting the
 * program or opening a window. A refused command line gives null and an error text, an accepted
 * one gives an options object and a null error. The tests go from single bad values and a missing
 * folder to a full command line, options that depend on each other, and defaults. They share no
 * state, and only the missing-folder test creates anything on disk.
 */
using ArTolvik.Desktop;

namespace ArTolvik.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Theory]
    [InlineData("--edition", "weekly", "--edition must be general or kids")]
    [InlineData("--language", "PT", "--language must be one of")]
    [InlineData("--content-url", "file:///etc/passwd", "must be an http or https address")]
    [InlineData("--content-url", "not a url", "must be an http or https address")]
    [InlineData("--camera", "webcam:x", "device number")]
    [InlineData("--camera", "phone", "--camera must be")]
    [InlineData("--camera", "file:/no/such/video.avi", "no such video")]
    [InlineData("--camera-loop", "maybe", "--camera-loop must be on or off")]
    [InlineData("--location", "91,10", "--location must be LAT,LON")]
    [InlineData("--location", "41.9", "--location must be LAT,LON")]
    [InlineData("--frames", "0", "--frames must be")]
    [InlineData("--scene", "nowhere", "unknown scene")]
    [InlineData("--size", "10x10", "--size must look like")]
    [InlineData("--bogus", "", "unknown option '--bogus'")]
    [InlineData("--screenshot", "/nonexistent-artolvik-dir/x.png", "--screenshot: the folder '/nonexistent-artolvik-dir' does not exist")]
    public void BadValuesAreRefusedWithAClearMessage(string option, string value, string message)
    {
        // An empty value in a row means the option is passed alone, as with "--bogus".
        var args = value.Length > 0 ? new[] { option, value } : new[] { option };
        // Without --screenshot, --frames is refused with a different message, so a screenshot path
        // goes first to let the value 0 itself be the reason.
        if (option == "--frames") args = new[] { "--screenshot", "x.png", option, value };
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void AScreenshotIntoAMissingFolderIsRefusedAndTheFolderIsNotMade()
    {
        // The random name makes sure that neither the parent nor the folder below it exists yet.
        var parent = Path.Combine(Path.GetTempPath(), "artolvik-shot-" + Guid.NewGuid().ToString("N"));
        var missing = Path.Combine(parent, "deeper");
        Assert.Null(DesktopOptions.Parse(new[] { "--screenshot", Path.Combine(missing, "x.png") }, out var error));
        Assert.Equal($"--screenshot: the folder '{missing}' does not exist", error);
        // Checking the parent is enough, since the deeper folder cannot exist without it.
        Assert.False(Directory.Exists(parent));

        // Creates both levels, so the same path is now accepted and the missing folder is shown to
        // be the sole reason for the refusal.
        Directory.CreateDirectory(missing);
        try
        {
            var o = DesktopOptions.Parse(new[] { "--screenshot", Path.Combine(missing, "x.png") }, out error);
            Assert.Null(error);
            Assert.Equal(Path.Combine(missing, "x.png"), o!.ScreenshotPath);
        }
        finally { Directory.Delete(parent, recursive: true); }
    }

    [Fact]
    public void MissingValueIsReported()
    {
        Assert.Null(DesktopOptions.Parse(new[] { "--edition" }, out var error));
        Assert.Equal("--edition needs a value", error);
    }

    [Fact]
    public void FullCommandLineParses()
    {
        // Also covers the joined form "--frames=5" beside the separated one, and --place, which
        // takes no value and is followed directly by --size.
        var o = DesktopOptions.Parse(new[]
        {
            "--edition", "kids", "--language", "de", "--content-url", "http://127.0.0.1:8080/",
            "--camera", "webcam:2", "--location", "41.9028,12.4964", "--screenshot", "out.png", "--frames=5",
            "--open-item", "Pinocchio", "--start-ar", "trackerless", "--place", "--size", "800x600", "--camera-loop", "off",
        }, out var error);
        Assert.NotNull(o);
        Assert.Null(error);
        // Some values are converted on the way in: "kids" becomes "ARTolvikKids", "de" becomes
        // "DE", and "webcam:2" is split into a camera kind and the index 2.
        Assert.Equal("ARTolvikKids", o!.Edition);
        Assert.Equal("DE", o.Language);
        Assert.Equal("webcam", o.Camera);
        Assert.Equal(2, o.WebcamIndex);
        Assert.False(o.CameraLoop);
        Assert.Equal((41.9028, 12.4964), o.Location);
        Assert.Equal(5, o.Frames);
        Assert.Equal("trackerless", o.StartAr);
        Assert.True(o.Place);
        Assert.Equal((800, 600), (o.Width, o.Height));
        // Compares only the end, so the test holds whether the path is kept relative or made
        // absolute.
        Assert.EndsWith("out.png", o.ScreenshotPath);
    }

    /// <summary>
    /// Each row leaves out or contradicts what another option needs; in the second, --place meets
    /// "tracker" instead of "trackerless". Messages are compared whole here, not by fragment.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "3" }, "--frames only makes sense with --screenshot")]
    [InlineData(new[] { "--open-item", "A", "--start-ar", "tracker", "--place" }, "--place needs --start-ar trackerless")]
    [InlineData(new[] { "--start-ar" }, "--start-ar needs --open-item NAME")]
    public void CombinationsThatMakeNoSenseAreRefused(string[] args, string message)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void StartArDefaultsToTrackerMode()
    {
        // Unlike --edition, a trailing --start-ar with no value is accepted, provided --open-item
        // is present.
        var o = DesktopOptions.Parse(new[] { "--open-item", "A", "--start-ar" }, out _);
        Assert.Equal("tracker", o!.StartAr);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("virtual", "virtual")]
    [InlineData("webcam", "webcam:0")]
    [InlineData("webcam:3", "webcam:3")]
    public void TheCameraOptionBecomesTheRememberedSetting(string? camera, string? setting)
    {
        // A null camera means no --camera argument at all, which must leave the setting null; a
        // bare "webcam" must come out as device 0.
        var o = DesktopOptions.Parse(camera is null ? Array.Empty<string>() : new[] { "--camera", camera }, out var error);
        Assert.Null(error);
        Assert.Equal(setting, o!.CameraSetting?.ToString());
    }
}
