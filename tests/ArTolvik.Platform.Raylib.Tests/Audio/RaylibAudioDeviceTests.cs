/*
 * Takes a voice through its whole life, loaded and streamed, then plays a clip of four meaningless
 * bytes; an exception anywhere fails the test. Nothing asserts that sound is playing, because the
 * machine may have no sound card.
 */
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Raylib.Audio;
using ArTolvik.Platform.Tests.Audio;

namespace ArTolvik.Platform.Raylib.Tests.Audio;

public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void Opening_playing_and_closing_never_throw_with_or_without_a_sound_card()
    {
        using var device = new RaylibAudioDevice();
        var clip = new AudioClip(TestSounds.Wav(0.25f), "wav") { Name = "tone" };
        foreach (var streaming in new[] { false, true })
        {
            using var voice = device.CreateVoice(clip, streaming);
            voice.Volume = 0.1f;
            voice.Play();
            device.Update(1f / 60f);
            voice.Pause();
            voice.Resume();
            voice.Stop();
            // Holds after Stop whether or not a device opened.
            Assert.False(voice.IsPlaying);
        }
        using var broken = device.CreateVoice(new AudioClip(new byte[] { 9, 9, 9, 9 }, "ogg"), streaming: true);
        broken.Play();
        device.MasterVolume = 0f;
        Assert.InRange(clip.Length, 0.24f, 0.26f);
    }
}
