/*
 * Drives audio sources, frame by frame on a headless host, through play, pause, loop, one-shot,
 * hide and app-pause, and checks the state they report. Most tests run on a NullAudioDevice, so
 * playing time comes from stepping the host and not from sound hardware. The device and the mute
 * flag are static, so the constructor sets the device before each test and Dispose resets both.
 * One test swaps in a device that throws, and the last reads clip lengths straight from bytes.
 */
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Platform.Tests.Audio;

/// <summary>
/// AudioSystem.Device and AudioListener.Mute are shared by the whole process; xUnit runs the tests
/// of one collection one after another, so they can't change these under each other.
/// </summary>
[Collection("audio device")]
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initializers run first, so the host already exists when the null device is put in
    /// place.
    /// </summary>
    public AudioSourceTests() => AudioSystem.Device = new NullAudioDevice();

    public void Dispose()
    {
        // The failing-device test leaves the mute on and the throwing device installed; both are
        // put back before the host is disposed.
        AudioListener.Mute = false;
        AudioSystem.Device = new NullAudioDevice();
        host.Dispose();
    }

    private static AudioSource Source(float seconds, bool loop = false)
    {
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.Clip = new AudioClip(TestSounds.Wav(seconds), "wav") { Name = "tone" };
        src.Loop = loop;
        return src;
    }

    [Fact]
    public void Without_a_device_a_clip_plays_for_its_length_and_pauses_and_resumes()
    {
        var src = Source(0.5f);
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Clip!.Length, 3);

        host.Step(15);
        // Fifteen frames are about a quarter second, so roughly half of the 0.5 s clip is left.
        // The 60 paused frames would run past its end if time still counted.
        src.Pause();
        var at = src.Time;
        host.Step(60);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(at, src.Time);

        src.UnPause();
        Assert.True(src.IsPlaying);
        host.StepSeconds(0.3f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_one_shots_count_as_playing()
    {
        var src = Source(0.2f, loop: true);
        src.Play();
        // One second is five passes of the 0.2 s clip.
        host.StepSeconds(1f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);

        // Loop is still true on the source, yet the one-shot ends after its own 0.1 s.
        src.PlayOneShot(new AudioClip(TestSounds.Wav(0.1f), "wav"));
        Assert.True(src.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Reports itself available, so callers go on to use it and meet the exceptions; only the
    /// volume getter and Dispose succeed.
    /// </summary>
    private sealed class BrokenDevice : IAudioDevice
    {
        public bool IsAvailable => true;
        public float MasterVolume { get => 1f; set => throw new InvalidOperationException("no device"); }
        public IAudioVoice CreateVoice(AudioClip clip, bool streaming) => throw new InvalidOperationException("no device");
        public void Update(float realDeltaSeconds) => throw new InvalidOperationException("no device");
        public void Dispose() { }
    }

    [Fact]
    public void A_failing_device_and_undecodable_bytes_never_throw()
    {
        AudioSystem.Device = new BrokenDevice();
        var src = Source(0.5f);
        src.Play();
        src.PlayOneShot(new AudioClip(new byte[] { 1, 2, 3 }, "mp3"));
        AudioListener.Mute = true;
        src.Volume = 0.5f;
        src.Pitch = 2f;
        host.Step(10);
        src.Time = 0.25f;
        src.Pause();
        src.UnPause();
        src.Stop();
        ArTolvik.Platform.Object.Destroy(src.GameObject);
        host.Step(2);
        Assert.True(src.IsDestroyed);
    }

    [Fact]
    public void Play_on_awake_sounds_when_the_object_is_shown_and_stops_when_hidden()
    {
        var go = new GameObject("rightAudio");
        // Hidden before the component is added, so the clip is already set when the object is
        // first shown.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.Clip = new AudioClip(TestSounds.Wav(1f), "wav");

        go.SetActive(true);
        Assert.True(src.IsPlaying);
        go.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Music_pauses_while_the_app_is_away_and_resumes_after()
    {
        var music = new GameObject("music").AddComponent<MusicSource>();
        music.Clip = new AudioClip(TestSounds.Wav(2f), "wav");
        music.Play();
        host.Step(10);

        host.Engine.SetPaused(true);
        Assert.False(music.IsPlaying);
        host.Step(30);
        host.Engine.SetPaused(false);
        Assert.True(music.IsPlaying);
        // Ten frames are about 0.167 s. Counting the 30 frames away would give about 0.67 s.
        Assert.InRange(music.Time, 0.15f, 0.2f);
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0f, 0f)]
    public void Wav_length_comes_from_the_header(float seconds, float expected)
    {
        Assert.Equal(expected, AudioClipInfo.ReadLength(TestSounds.Wav(seconds), "wav"), 3);
        // Twenty bytes end just before the first format field, so there is no rate to compute from
        // and the length is 0.
        Assert.Equal(0f, AudioClipInfo.ReadLength(TestSounds.Wav(seconds)[..20], "wav"));
        Assert.Equal(0f, AudioClipInfo.ReadLength(new byte[] { 0x4F, 0x67 }, "ogg"));
    }
}
