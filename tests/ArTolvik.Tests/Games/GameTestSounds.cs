using System.Text;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Tests.Games;

/// <summary>Sound sources with a real (silent-device) clip, so a test can see whether one was played.</summary>
internal static class GameTestSounds
{
    public static AudioSource Source(Transform? parent, string name, float seconds = 3f)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = new AudioClip(Wav(seconds), "wav") { Name = name };
        return source;
    }

    public static byte[] Wav(float seconds, int rate = 8000)
    {
        var frames = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)0);
        w.Flush();
        return ms.ToArray();
    }
}
