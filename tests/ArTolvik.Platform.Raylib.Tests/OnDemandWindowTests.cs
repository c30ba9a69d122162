using System.Collections;
using ArTolvik.Gallery;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Raylib.Tests;

/// <summary>The real window drawing on demand: a still screen is drawn once, then the loop sleeps.</summary>
[Collection(WindowCollection.Name)]
public class OnDemandWindowTests
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "artolvik-window-tests", Guid.NewGuid().ToString("N"));

    private sealed class QuitAfter : Component
    {
        public float seconds;

        protected override void Start() => StartRoutine(Quit());

        private IEnumerator Quit()
        {
            yield return new WaitForSecondsRealtime(seconds);
            GameObject.Engine.Quit();
        }
    }

    [Fact]
    public void A_still_screen_is_drawn_a_few_times_and_then_left_alone_until_a_timer_ends_the_run()
    {
        using var engine = new Engine(dir);
        engine.MakeCurrent();
        engine.Scenes.Register(0, UiGallery.SceneName, _ =>
        {
            UiGallery.Create();
            new GameObject("Timer").AddComponent(new QuitAfter { seconds = 1.5f });
        });
        engine.Scenes.LoadSceneNow(0);
        Texture2D? first = null;
        var host = new RaylibHost();
        var options = new RaylibHostOptions { RenderOnDemand = true, Width = 1280, Height = 800, Resizable = false, VSync = false };
        options.AfterFrame = n => first ??= host.CaptureScreen();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var rc = host.RunWindow(engine, options);

        Assert.Equal(0, rc);
        // The timer, and nothing else, ended the run: on time, not at once and not by a frame budget.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.4, 10);
        // 1.5 s at 60 fps would be 90 pictures; a still gallery needs only its first few.
        Assert.InRange(host.FramesRun, 1, 12);
        Assert.True(host.FramesIdle < 40, $"idle frames {host.FramesIdle}");
        Assert.NotNull(first);
        Assert.True(Near(first!.GetPixel(5, 790), UiGallery.Background), $"background {first.GetPixel(5, 790)}");
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) <= 0.08f && MathF.Abs(a.g - b.g) <= 0.08f && MathF.Abs(a.b - b.b) <= 0.08f;
}
