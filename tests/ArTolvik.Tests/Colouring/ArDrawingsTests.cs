/*
 * Drives ArDrawingsHandler and its panel through a headless host with a null audio device. The
 * constructor builds a Page object that raises the tracking events and a Drawing child; Handler
 * then attaches the component under test, and the tests raise found or lost and step time forward.
 * Fade tests read the fade value, a fake fade group and surface colours, while narration goes to
 * fakes that just remember what is playing. Log is static, so the sink added at the start is
 * removed in Dispose.
 */
using ArTolvik.Ar;
using ArTolvik.Colouring;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Logging;
using ArTolvik.Platform.Particles;
using ArTolvik.Platform.Tests.Audio;

namespace ArTolvik.Tests.Colouring;

public sealed class ArDrawingsTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly HeadlessHost host = new();
    private readonly CustomTrackEvents events;
    private readonly GameObject drawingObject;
    private DrawingSurface fadeSurface = null!;
    private FadeGroup group = null!;

    public ArDrawingsTests()
    {
        Log.AddSink(log);
        AudioSystem.Device = new NullAudioDevice();
        var page = new GameObject("Page");
        events = page.AddComponent<CustomTrackEvents>();
        drawingObject = new GameObject("Drawing");
        drawingObject.Transform.SetParent(page.Transform, false);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        host.Dispose();
    }

    private sealed class FadeGroup : Component, IFadeGroup
    {
        /// <summary>
        /// Starts at 0.7, a value no finished fade leaves behind, so a test can tell an untouched
        /// group from one set to 0 or 1.
        /// </summary>
        public float Alpha { get; set; } = 0.7f;
    }

    private sealed class Narration : INarrationSelector
    {
        /// <summary>
        /// Null means silence; otherwise it holds the language id last asked for.
        /// </summary>
        public string? Playing;
        public bool IsPlaying() => Playing is not null;
        public void StopAll() => Playing = null;
        public void PlayAudio(string id) => Playing = id;
    }

    /// <summary>
    /// Fields are set before the component is attached, and the host then steps once so that it is
    /// running before a test raises events. fadeSurface and group are null until this has been
    /// called. Without a fade root the object is still built but not handed over.
    /// </summary>
    private ArDrawingsHandler Handler(bool withParticles = true, bool withFadeRoot = true)
    {
        var fadeRoot = new GameObject("Fade");
        fadeRoot.Transform.SetParent(drawingObject.Transform, false);
        fadeSurface = fadeRoot.AddComponent<DrawingSurface>();
        fadeSurface.SetMaterialCount(2);
        group = fadeRoot.AddComponent<FadeGroup>();
        var h = new ArDrawingsHandler
        {
            fadeObjectsRoot = withFadeRoot ? fadeRoot : null,
            particles = withParticles ? drawingObject.AddComponent<ParticleSystem>() : null,
            arRenderer = drawingObject.AddComponent<DrawingSurface>(),
        };
        drawingObject.AddComponent(h);
        host.Step();
        return h;
    }

    [Fact]
    public void Fade_waits_then_rises_to_exactly_one_in_about_two_seconds()
    {
        var h = Handler();
        // After 1.2 seconds the fade is still waiting, after 2.2 it is near the middle and by 3.4
        // it has ended at exactly 1. fadeRoutine is null again once it is over.
        events.OnTrackingFound();
        host.StepSeconds(1.2f);
        Assert.Equal(0f, h.Fade);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0f, fadeSurface.GetMaterialColor(1).a);
        host.StepSeconds(1.0f);
        Assert.InRange(h.Fade, 0.4f, 0.6f);
        host.StepSeconds(1.2f);
        Assert.Equal(1f, h.Fade);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, h.arRenderer!.Color.a);
        Assert.Null(h.fadeRoutine);
    }

    [Fact]
    public void Lost_during_the_wait_leaves_everything_hidden()
    {
        var h = Handler();
        events.OnTrackingFound();
        host.StepSeconds(0.5f);
        events.OnTrackingLost();
        // Three more seconds would let a fade that was not cancelled run to its end, so the zeros
        // show that lost stopped it.
        host.StepSeconds(3f);
        Assert.Equal(0f, h.Fade);
        Assert.Equal(0f, group.Alpha);
        Assert.True(h.particles!.IsStopped || !h.particles.IsEmitting);
    }

    [Fact]
    public void A_second_found_restarts_the_fade_instead_of_running_two()
    {
        var h = Handler();
        events.OnTrackingFound();
        host.StepSeconds(0.5f);
        h.TrackFound();
        // 1.35 s after the first found the first fade would be moving; only the restarted one runs.
        host.StepSeconds(0.85f);
        Assert.Equal(0f, h.Fade);
        host.StepSeconds(3f);
        Assert.Equal(1f, h.Fade);
    }

    [Fact]
    public void Without_particles_found_does_not_fade()
    {
        var h = Handler(withParticles: false);
        events.OnTrackingFound();
        host.StepSeconds(4f);
        // Alpha is still the starting 0.7, so without particles found doesn't even hide the group
        // first.
        Assert.Equal(0.7f, group.Alpha);
        Assert.Null(h.fadeRoutine);
    }

    [Fact]
    public void Missing_fade_root_and_sounds_are_warned_about()
    {
        // The fade-root warning is expected before any tracking event, while the one about sounds
        // is checked only after found and lost.
        Handler(withFadeRoot: false);
        Assert.True(log.Contains("Fade objects not present!", LogLevel.Warning));
        events.OnTrackingFound();
        events.OnTrackingLost();
        Assert.True(log.Contains("sounds missing", LogLevel.Warning));
    }

    [Fact]
    public void Narrations_toggle_switch_and_default_to_italian()
    {
        var h = Handler();
        Narration a = new(), b = new(), c = new(), d = new();
        (h.curiosityAudios, h.dietAudios, h.sizeAudios, h.vocalizationAudios) = (a, b, c, d);
        // Tracking has not been found yet, so the button does nothing. Afterwards a different
        // button stops the narration that is playing and starts its own, and pressing the same
        // button again stops it.
        h.PlayCuriosityAudio();
        Assert.Null(a.Playing);
        events.OnTrackingFound();
        h.PlayCuriosityAudio();
        Assert.Equal("IT", a.Playing);
        h.PlayDietAudio();
        Assert.Null(a.Playing);
        Assert.Equal("IT", b.Playing);
        h.PlayDietAudio();
        Assert.Null(b.Playing);
    }

    [Fact]
    public void Narrations_follow_the_scene_language_selection_without_a_panel()
    {
        var h = Handler();
        var d = new Narration();
        h.vocalizationAudios = d;
        var go = new GameObject("languages");
        // The object is inactive while the component is added, so the sprites are in place before
        // it is activated.
        go.SetActive(false);
        var selection = go.AddComponent<LanguageSelection>();
        selection.englishSprite = selection.germanSprite = new Texture2D(1, 1);
        go.SetActive(true);
        selection.SetGerman();
        events.OnTrackingFound();
        h.PlayVocalization();
        Assert.Equal("DE", d.Playing);
        // This press stops the German narration. Without it the press after SetEnglish would only
        // stop playback, and EN would not be requested.
        h.PlayVocalization();
        selection.SetEnglish();
        h.PlayVocalization();
        Assert.Equal("EN", d.Playing);
    }

    [Fact]
    public void Background_toggles_back_and_quiz_always_shows()
    {
        var h = Handler();
        h.AnimationsRoot = new GameObject("Anim");
        h.backgroundObject = new GameObject("Bg");
        h.backgroundObject.SetActive(false);
        h.quizObject = new GameObject("Quiz");
        h.quizObject.SetActive(false);
        events.OnTrackingFound();
        h.SetBackground();
        Assert.True(h.backgroundObject.ActiveSelf);
        Assert.False(h.AnimationsRoot.ActiveSelf);
        h.SetBackground();
        Assert.False(h.backgroundObject.ActiveSelf);
        Assert.True(h.AnimationsRoot.ActiveSelf);
        // The background is shown again so that SetQuiz has something to hide. Unlike
        // SetBackground, a second SetQuiz does not toggle back.
        h.SetBackground();
        h.SetQuiz();
        Assert.True(h.quizObject.ActiveSelf);
        Assert.False(h.backgroundObject.ActiveSelf);
        h.SetQuiz();
        Assert.True(h.quizObject.ActiveSelf);
    }

    [Fact]
    public void Found_registers_the_capture_and_the_drawing_takes_each_capture()
    {
        var capture = new GameObject("RegionCapture").AddComponent<RegionCapture>();
        var desk = new SyntheticDesk();
        capture.view = desk;
        // The texture is compared straight after the grab with no step in between, so the capture
        // has to be done by then.
        capture.Synchronous = true;
        capture.captureArea = new GameObject("Area").Transform;
        capture.captureArea.LocalScale = new System.Numerics.Vector3(0.1f, 1, 0.1f);
        var h = Handler();
        events.OnTrackingFound();
        // Registration goes by the name of the parent that raises the events, Page, and not by
        // that of the drawing.
        Assert.True(capture.IsRegistered("Page"));
        capture.CameraBackgroundTextureGrabbed(desk.Render());
        Assert.Same(capture.CaptureTexture("Page"), h.arRenderer!.GetTexture("_CaptureTex"));
        events.OnTrackingLost();
        Assert.False(capture.IsRegistered("Page"));
        Assert.False(capture.cameraEventSubscribed);
    }

    [Fact]
    public void Music_starts_pauses_and_resumes()
    {
        var panelObject = new GameObject("Panel");
        var panel = panelObject.AddComponent<ArDrawingsExtraContent>();
        panel.musicSource = panelObject.AddComponent<AudioSource>();
        // Turned off so that the first click starts playback and not the host step.
        panel.musicSource.PlayOnAwake = false;
        panel.musicSource.Clip = new AudioClip(TestSounds.Wav(5), "wav");
        panel.audioOn = new GameObject("On");
        panel.audioOff = new GameObject("Off");
        host.Step();
        panel.OnSoundClicked();
        Assert.True(panel.musicSource.IsPlaying);
        panel.OnSoundClicked();
        Assert.True(panel.isPaused);
        Assert.True(panel.audioOff.ActiveSelf);
        Assert.False(panel.audioOn.ActiveSelf);
        panel.OnSoundClicked();
        Assert.True(panel.musicSource.IsPlaying);
        Assert.True(panel.audioOn.ActiveSelf);
        Assert.False(panel.audioOff.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_drawing_is_not_called_by_the_panel()
    {
        var panel = new GameObject("Panel").AddComponent<ArDrawingsExtraContent>();
        host.Step();
        var h = Handler();
        var n = new Narration();
        h.curiosityAudios = n;
        // Narration stays silent until tracking is found, so without this the silence at the end
        // would prove nothing. The step after Destroy lets the destruction take effect before the
        // panel is clicked.
        events.OnTrackingFound();
        GameObject.Destroy(drawingObject);
        host.Step();
        panel.OnInfoClicked();
        Assert.Null(n.Playing);
    }
}
