/*
 * Covers the choice of camera: the setting's text form, a switch while the session runs, and the
 * row of camera choices. A switch has two halves, a background task that starts the new camera and
 * engine frames that complete the change, so the tests wait for the task and then step the host.
 * The fakes recorded by the base class show which camera was opened, what it was given and whether
 * the old one was disposed.
 */
using ArTolvik.Ar;
using ArTolvik.Screens;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Tests.ArView;

public sealed class CameraSourceTests : ArViewTestBase
{
    /// <summary>
    /// A bare "webcam" becomes index 0; a number that is malformed or negative, an unknown word and
    /// empty text give null.
    /// </summary>
    [Theory]
    [InlineData("virtual", "virtual")]
    [InlineData("webcam", "webcam:0")]
    [InlineData("webcam:3", "webcam:3")]
    [InlineData("file:/tmp/clip.avi", "file:/tmp/clip.avi")]
    [InlineData("webcam:x", null)]
    [InlineData("webcam:-1", null)]
    [InlineData("screen", null)]
    [InlineData("", null)]
    public void SettingsReadBackAsWritten(string text, string? expected) =>
        Assert.Equal(expected, ArCameraSourceSetting.Parse(text)?.ToString());

    [Fact]
    public void SwitchingTheCameraKeepsTargetsAndIsRemembered()
    {
        var session = rig.SessionHost.Session!;
        // A blank 8 by 8 picture is enough, because the fake backend ignores it. One target stays
        // enabled and one is disabled, to show that the switch carries over the flag as well as
        // the name.
        var target = session.CreateImageTarget("page1", new ArImage(8, 8, ArPixelFormat.Gray8, new byte[64]), 0.2f);
        var other = session.CreateImageTarget("page2", new ArImage(8, 8, ArPixelFormat.Gray8, new byte[64]), 0.2f);
        other.Enabled = false;
        session.Enabled = true;
        host.Step(2);
        var before = camera;

        var row = new ArCameraSettingsRow(rig.SessionHost, webcams: 2);
        Assert.Equal(new[] { "Virtual desk", "Webcam 0", "Webcam 1" }, row.Labels);
        Assert.Equal(0, row.SelectedIndex);
        // Index 0 is the desk and the webcams follow, so index 2 is webcam 1.
        Assert.True(row.Choose(2));
        // The engine's frames must keep running on this thread, so the camera's background start is waited for, not awaited.
#pragma warning disable xUnit1031
        Assert.True(rig.SessionHost.SwitchTask!.Wait(TimeSpan.FromSeconds(10)));
#pragma warning restore xUnit1031
        // The finished task does not end the switch; frames must run before the new camera is in
        // use.
        Assert.True(host.RunUntil(() => !rig.SessionHost.IsSwitching, 2000));

        var after = opened[^1];
        Assert.Equal("webcam:1", after.Name);
        Assert.True(before.Disposed);
        Assert.True(after.IsRunning);
        Assert.Equal(new[] { ("page1", true), ("page2", false) }, after.Targets.Values.Select(t => (t.Name, t.Active)));
        Assert.Equal("webcam:1", session.SourceName);
        Assert.Equal(2, row.SelectedIndex);
        Assert.Equal("webcam:1", Preferences.GetString(ArCameraSourceSetting.PreferenceKey));

        // The new camera reports the old target under the id the session knows.
        after.Statuses[after.Targets.First(t => t.Value.Name == "page1").Key] = TrackingStatus.Tracked;
        host.Step(2);
        Assert.Equal(TrackingStatus.Tracked, target.Status);

        Restart();
        opened.Clear();
        // Built again without a choice being made, so the camera can only come from the stored
        // preference.
        Build();
        Assert.Equal("webcam:1", camera.Name);
    }

    [Fact]
    public void ACameraThatFailsToStartLeavesTheCurrentOne()
    {
        var host2 = rig.SessionHost;
        // Replaced after the first camera is running, so only the next one opened fails.
        host2.openBackend = s => new FakeArBackend { Name = s.ToString(), InitResult = ArInitError.NoCameraFound };
        // Null means no report yet, which the wait below must tell apart from a reported failure.
        bool? ok = null;
        host2.SourceSwitched += (_, worked) => ok = worked;
        Assert.True(host2.SwitchSource(ArCameraSourceSetting.Webcam(5)));
        // The engine's frames must keep running on this thread, so the camera's background start is waited for, not awaited.
#pragma warning disable xUnit1031
        Assert.True(host2.SwitchTask!.Wait(TimeSpan.FromSeconds(10)));
#pragma warning restore xUnit1031
        Assert.True(host.RunUntil(() => ok is not null, 2000));
        Assert.False(ok);
        Assert.Equal(ArCameraSourceSetting.Virtual, host2.Current);
        // The old camera may be released only once the new one has started, so after a failure it
        // is still there to go on with.
        Assert.False(camera.Disposed);
        Assert.NotEqual("webcam:5", Preferences.GetString(ArCameraSourceSetting.PreferenceKey));
    }

    [Fact]
    public void TheSettingsRowShowsEveryCameraAndAVideoFileWhenOneIsKnown()
    {
        var canvas = Platform.UI.UiFactory.CreateCanvas("Settings", new System.Numerics.Vector2(1280, 800));
        var row = new ArCameraSettingsRow(rig.SessionHost, webcams: 1, videoFile: "/videos/desk.avi");
        var built = row.Build(canvas.Transform);
        // A video is labelled with its file name alone, without the folder.
        Assert.Equal(new[] { "Virtual desk", "Webcam 0", "Video: desk.avi" }, row.Labels);
        // One pill per camera (the card around the row carries the title), each labelled with its camera.
        Assert.Equal(3, built.ChildCount);
        Assert.Equal(row.Labels, Enumerable.Range(0, 3).Select(i => built.GetChild(i).GameObject.GetComponentInChildren<Platform.UI.Text>()!.Value));
        // False both for the camera already in use and for an index beyond the three entries.
        Assert.False(row.Choose(0));
        Assert.False(row.Choose(7));
    }
}
