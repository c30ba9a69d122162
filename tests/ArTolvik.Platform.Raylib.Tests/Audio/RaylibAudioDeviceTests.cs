using System.Text;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Raylib.Audio;

namespace ArTolvik.Platform.Raylib.Tests.Audio;

public sealed class RaylibAudioDeviceTests
{
    private static byte[] Wav(float seconds, int rate = 8000)
    {
        var frames = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2);
        w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.3) * 8000));
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void Opening_playing_and_closing_never_throw_with_or_without_a_sound_card()
    {
        using var device = new RaylibAudioDevice();
        var clip = new AudioClip(Wav(0.25f), "wav") { Name = "tone" };
        foreach (var streaming in new[] { false, true })
        {
            using var voice = device.CreateVoice(clip, streaming);
            voice.Volume = 0.1f;
            voice.Play();
            device.Update(1f / 60f);
            voice.Pause();
            voice.Resume();
            voice.Stop();
            Assert.False(voice.IsPlaying);
        }
        using var broken = device.CreateVoice(new AudioClip(new byte[] { 9, 9, 9, 9 }, "ogg"), streaming: true);
        broken.Play();
        device.MasterVolume = 0f;
        Assert.InRange(clip.Length, 0.24f, 0.26f);
    }
}
