using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Tests.Audio;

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
        source.Clip = new AudioClip(TestSounds.Wav(seconds, toneHz: 0), "wav") { Name = name };
        return source;
    }
}
