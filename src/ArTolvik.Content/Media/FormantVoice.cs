namespace ArTolvik.Content.Media;

/// <summary>
/// A small speaking machine for the demo's voice clips, where no recorded voice exists: a buzzing glottal source
/// shaped by three resonances that glide from sound to sound (the vowels' formants), hiss for the fricatives,
/// silences and bursts for the stops, all over a pitch contour. It is no real speech, but each letter name and
/// word gets its own vowels, consonants and melody, so the clips are told apart by ear.
/// </summary>
public sealed class FormantVoice
{
    public const int SampleRate = 16000;

    private enum Kind { Vowel, Sonorant, Nasal, Fricative, VoicedFricative, Stop, VoicedStop, Pause }

    private sealed record Phone(Kind Kind, double F1, double F2, double F3, double Seconds, double Noise = 0, double NoiseHz = 0, double NoiseWidth = 0);

    private static readonly Dictionary<string, Phone> Phones = new()
    {
        ["a"] = new(Kind.Vowel, 800, 1250, 2600, 0.16),
        ["e"] = new(Kind.Vowel, 420, 2000, 2600, 0.14),
        ["E"] = new(Kind.Vowel, 600, 1750, 2550, 0.14),
        ["i"] = new(Kind.Vowel, 290, 2300, 3000, 0.13),
        ["o"] = new(Kind.Vowel, 450, 800, 2500, 0.15),
        ["O"] = new(Kind.Vowel, 600, 950, 2500, 0.15),
        ["u"] = new(Kind.Vowel, 320, 700, 2400, 0.14),
        ["y"] = new(Kind.Vowel, 300, 1800, 2250, 0.14),
        ["2"] = new(Kind.Vowel, 420, 1450, 2300, 0.14),
        ["@"] = new(Kind.Vowel, 520, 1450, 2500, 0.09),
        ["m"] = new(Kind.Nasal, 260, 1100, 2300, 0.08),
        ["n"] = new(Kind.Nasal, 260, 1650, 2500, 0.07),
        ["N"] = new(Kind.Nasal, 260, 2100, 2800, 0.08),
        ["l"] = new(Kind.Sonorant, 360, 1150, 2700, 0.07),
        ["r"] = new(Kind.Sonorant, 430, 1300, 1650, 0.05),
        ["j"] = new(Kind.Sonorant, 280, 2250, 3000, 0.06),
        ["w"] = new(Kind.Sonorant, 300, 650, 2200, 0.06),
        ["v"] = new(Kind.VoicedFricative, 300, 1400, 2400, 0.07, 0.12, 3500, 3000),
        ["z"] = new(Kind.VoicedFricative, 300, 1700, 2600, 0.09, 0.3, 5200, 1800),
        ["Z"] = new(Kind.VoicedFricative, 300, 1800, 2600, 0.09, 0.3, 2900, 1300),
        ["f"] = new(Kind.Fricative, 0, 0, 0, 0.1, 0.18, 4200, 3200),
        ["s"] = new(Kind.Fricative, 0, 0, 0, 0.11, 0.45, 5400, 1600),
        ["S"] = new(Kind.Fricative, 0, 0, 0, 0.11, 0.45, 2800, 1300),
        ["x"] = new(Kind.Fricative, 0, 0, 0, 0.1, 0.3, 1700, 900),
        ["h"] = new(Kind.Fricative, 0, 0, 0, 0.07, 0.12),
        ["p"] = new(Kind.Stop, 0, 0, 0, 0.08, 0.35, 900, 900),
        ["t"] = new(Kind.Stop, 0, 0, 0, 0.08, 0.4, 4200, 2000),
        ["k"] = new(Kind.Stop, 0, 0, 0, 0.085, 0.4, 2000, 1000),
        ["b"] = new(Kind.VoicedStop, 250, 900, 2300, 0.07, 0.2, 900, 900),
        ["d"] = new(Kind.VoicedStop, 250, 1700, 2600, 0.07, 0.22, 3800, 2000),
        ["g"] = new(Kind.VoicedStop, 250, 1900, 2400, 0.075, 0.22, 2000, 1000),
        ["_"] = new(Kind.Pause, 0, 0, 0, 0.08),
    };

    /// <summary>The voice's resting pitch in Hz.</summary>
    public double Pitch { get; init; } = 210;

    public double Volume { get; init; } = 0.8;

    /// <summary>The melody of an utterance: how far above or below the resting pitch it is over its course (0..1).</summary>
    public enum Melody
    {
        /// <summary>A name said on its own: up, then down.</summary>
        Naming,
        /// <summary>A word told: stressed at the start, falling.</summary>
        Telling,
        /// <summary>Praise: high and rising then falling.</summary>
        Cheering,
        /// <summary>A gentle no: starting high, falling low.</summary>
        Consoling,
        /// <summary>A longer sentence: slow drift down with a lift on each stressed word.</summary>
        Sentence,
    }

    public static bool IsPhone(string symbol) => Phones.ContainsKey(symbol);

    /// <summary>16-bit mono WAV of the phones (space-separated symbols) said with <paramref name="melody"/>.</summary>
    public byte[] Say(string phones, Melody melody) => WavWriter.Write(Samples(phones, melody), SampleRate);

    public IReadOnlyList<short> Samples(string phones, Melody melody)
    {
        var list = phones.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => Phones.TryGetValue(p, out var ph) ? ph : throw new ArgumentException($"unknown phone '{p}' in '{phones}'"))
            .ToList();
        if (list.Count == 0) return Array.Empty<short>();
        // Consonants take their resonances from the nearest vowel, as a mouth shaped for what follows would.
        var shaped = new List<(Phone Phone, double F1, double F2, double F3)>();
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.F1 > 0)
            {
                shaped.Add((p, p.F1, p.F2, p.F3));
                continue;
            }
            var near = list.Skip(i + 1).FirstOrDefault(q => q.Kind == Kind.Vowel) ?? list.Take(i).LastOrDefault(q => q.Kind == Kind.Vowel) ?? Phones["@"];
            shaped.Add((p, near.F1, near.F2, near.F3));
        }
        // The last vowel is held a little longer, as the end of a phrase is.
        var lastVowel = shaped.FindLastIndex(s => s.Phone.Kind == Kind.Vowel);
        var durations = shaped.Select((s, i) => s.Phone.Seconds * (i == lastVowel ? 1.6 : 1)).ToArray();
        var total = durations.Sum() + 0.06;
        var n = (int)(total * SampleRate);
        var output = new double[n];
        // Seeded by the text, so a build makes the same bytes every time.
        var random = new Random(phones.Aggregate(17, (h, ch) => unchecked(h * 31 + ch)) ^ (int)Pitch);
        var r1 = new Resonator();
        var r2 = new Resonator();
        var r3 = new Resonator();
        var rn = new Resonator();
        double phase = 0, tilt = 0, voice = 0, noise = 0, lastY = 0;
        var starts = new double[shaped.Count + 1];
        for (var i = 0; i < shaped.Count; i++) starts[i + 1] = starts[i] + durations[i];
        var seg = 0;
        for (var k = 0; k < n; k++)
        {
            var t = (double)k / SampleRate;
            while (seg < shaped.Count - 1 && t >= starts[seg + 1]) seg++;
            var (phone, f1, f2, f3) = shaped[seg];
            var local = (t - starts[seg]) / Math.Max(1e-6, durations[seg]);
            // Glide from the previous sound's resonances over the first 30 ms.
            if (seg > 0)
            {
                var glide = Math.Clamp((t - starts[seg]) / 0.03, 0, 1);
                var prev = shaped[seg - 1];
                f1 = Lerp(prev.F1, f1, glide);
                f2 = Lerp(prev.F2, f2, glide);
                f3 = Lerp(prev.F3, f3, glide);
            }
            var (voiceTarget, noiseTarget) = phone.Kind switch
            {
                Kind.Vowel => (1.0, 0.0),
                Kind.Sonorant => (0.55, 0.0),
                Kind.Nasal => (0.45, 0.0),
                Kind.VoicedFricative => (0.35, phone.Noise),
                Kind.Fricative => (0.0, phone.Noise),
                Kind.Stop => (0.0, local > 0.72 ? phone.Noise : 0.0),
                Kind.VoicedStop => (local > 0.75 ? 0.4 : 0.08, local > 0.75 ? phone.Noise : 0.0),
                _ => (0.0, 0.0),
            };
            if (t > starts[^1]) voiceTarget = noiseTarget = 0;
            // 8 ms ramps between sounds, so nothing clicks.
            voice += (voiceTarget - voice) * (1 - Math.Exp(-1.0 / (0.008 * SampleRate)));
            noise += (noiseTarget - noise) * (1 - Math.Exp(-1.0 / (0.004 * SampleRate)));
            var f0 = Pitch * Contour(melody, t / total) * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.3 * t));
            phase += f0 / SampleRate;
            if (phase >= 1) phase -= 1;
            // A falling sawtooth through a gentle low-pass: the buzz of the vocal folds.
            var saw = 1 - 2 * phase;
            tilt += (saw - tilt) * 0.35;
            var excitation = tilt * voice;
            var hiss = (random.NextDouble() * 2 - 1) * noise;
            double y;
            if (phone.Kind is Kind.Fricative or Kind.Stop or Kind.VoicedFricative or Kind.VoicedStop && phone.NoiseHz > 0)
            {
                y = Cascade(r1, r2, r3, excitation, f1, f2, f3, phone.Kind == Kind.Nasal);
                rn.Set(phone.NoiseHz, phone.NoiseWidth);
                y += rn.Next(hiss) * 2.2;
            }
            else
            {
                // Breath through the mouth for "h": the hiss takes the vowel's resonances.
                y = Cascade(r1, r2, r3, excitation + hiss, f1, f2, f3, phone.Kind == Kind.Nasal);
            }
            // Sound leaving the lips rises with frequency; without it the upper resonances are lost under the first.
            output[k] = y - lastY;
            lastY = y;
        }
        var peak = output.Max(Math.Abs);
        var gain = peak > 1e-9 ? Volume / peak : 0;
        var fade = (int)(0.006 * SampleRate);
        var samples = new short[n];
        for (var k = 0; k < n; k++)
        {
            var env = Math.Min(1, Math.Min((double)k / fade, (double)(n - 1 - k) / fade));
            samples[k] = (short)Math.Round(Math.Clamp(output[k] * gain * env, -1, 1) * short.MaxValue);
        }
        return samples;
    }

    private static double Cascade(Resonator r1, Resonator r2, Resonator r3, double x, double f1, double f2, double f3, bool nasal)
    {
        r1.Set(f1, nasal ? 120 : 80);
        r2.Set(f2, nasal ? 200 : 110);
        r3.Set(f3, 160);
        var y = r3.Next(r2.Next(r1.Next(x)));
        return nasal ? y * 0.6 : y;
    }

    private static double Contour(Melody melody, double u)
    {
        u = Math.Clamp(u, 0, 1);
        return melody switch
        {
            Melody.Naming => 1 + 0.16 * Math.Sin(Math.PI * Math.Min(1, u * 1.3)) - 0.12 * u,
            Melody.Telling => 1.18 - 0.3 * u + 0.06 * Math.Sin(Math.PI * u * 2),
            Melody.Cheering => 1.1 + 0.45 * Math.Sin(Math.PI * Math.Pow(u, 0.7)),
            Melody.Consoling => 1.2 - 0.4 * u,
            _ => 1.08 - 0.2 * u + 0.08 * Math.Sin(Math.PI * u * 6),
        };
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    /// <summary>A two-pole resonance: passes a band around its frequency, the narrower the longer it rings.</summary>
    private sealed class Resonator
    {
        private double a, b, c, y1, y2;

        public void Set(double frequency, double bandwidth)
        {
            frequency = Math.Min(frequency, SampleRate * 0.45);
            c = -Math.Exp(-2 * Math.PI * bandwidth / SampleRate);
            b = 2 * Math.Exp(-Math.PI * bandwidth / SampleRate) * Math.Cos(2 * Math.PI * frequency / SampleRate);
            a = 1 - b - c;
        }

        public double Next(double x)
        {
            var y = a * x + b * y1 + c * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
