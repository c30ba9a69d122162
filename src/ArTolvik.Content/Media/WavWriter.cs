/*
 * Turns notes into samples and samples into a complete WAV file in memory. Tones synthesises at
 * the class's own SampleRate and hands over to Write, whose two-argument form takes samples made
 * at another rate.
 */
using System.Text;

namespace ArTolvik.Content.Media;

/// <summary>16-bit mono PCM WAV files: short tones and narration placeholders.</summary>
public static class WavWriter
{
    public const int SampleRate = 22050;

    /// <summary>A sequence of notes (frequency in Hz, 0 for a rest; duration in seconds) with soft attack and release.</summary>
    public static byte[] Tones(IReadOnlyList<(double Frequency, double Seconds)> notes, double volume = 0.4)
    {
        var samples = new List<short>();
        foreach (var (frequency, seconds) in notes)
        {
            var n = (int)(seconds * SampleRate);
            for (var i = 0; i < n; i++)
            {
                var t = (double)i / SampleRate;
                // Rises over 10 ms and falls over 30 ms, whichever is lower, to avoid clicks at
                // the note's edges. Notes under 40 ms never reach full level: 20 ms is 441 samples
                // and peaks near 0.5 at sample 110.
                var envelope = Math.Min(1, Math.Min(i / (0.01 * SampleRate), (n - i) / (0.03 * SampleRate)));
                // The weights of the tone and its octave add up to 1, so the sum stays within
                // -1..1 before volume is applied.
                var v = frequency <= 0 ? 0 : Math.Sin(2 * Math.PI * frequency * t) * 0.8 + Math.Sin(4 * Math.PI * frequency * t) * 0.2;
                samples.Add((short)Math.Round(Math.Clamp(v * envelope * volume, -1, 1) * short.MaxValue));
            }
        }
        return Write(samples);
    }

    public static byte[] Write(IReadOnlyList<short> samples) => Write(samples, SampleRate);

    public static byte[] Write(IReadOnlyList<short> samples, int sampleRate)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size is the file length less its first 8 bytes: 44 header bytes - 8 = 36, plus
        // two bytes per sample.
        w.Write(36 + samples.Count * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples.Count * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
