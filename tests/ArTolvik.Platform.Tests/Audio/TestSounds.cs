/*
 * Builds a WAV file by hand: a 44-byte header, then one 16-bit sample per frame.
 */
using System.Text;

namespace ArTolvik.Platform.Tests.Audio;

/// <summary>Small PCM WAV files made in memory.</summary>
internal static class TestSounds
{
    /// <summary>A mono 16-bit sine of <paramref name="toneHz"/>; 0 gives silence.</summary>
    public static byte[] Wav(float seconds, int rate = 8000, double toneHz = 440)
    {
        // The fraction is cut off. For example, 0.5 s at 8000 gives 4000 frames, 8000 data bytes
        // and a RIFF size of 8036; 0 s leaves only the header.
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
        // The peak of 8000 stays well inside the 16-bit range.
        for (var i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * toneHz / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
