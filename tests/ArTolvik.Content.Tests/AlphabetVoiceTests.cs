/*
 * Checks synthesised speech by measurement instead of by ear, and the hopper animations by parsing
 * the JSON that is generated for them. For vowels, SecondFormant synthesises a clip and scans
 * candidate frequencies, scoring each through Energy, which sums single-frequency Tone readings.
 * The remaining tests compare letter names, clip lengths, phone strings and controller contents
 * with fixed expectations. The tests share no state, so they can run in any order.
 */
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Media;
using ArTolvik.Platform.Animation;

namespace ArTolvik.Content.Tests;

/// <summary>The alphabet game's synthesised voice and its hoppers' animation descriptions.</summary>
public sealed class AlphabetVoiceTests
{
    /// <summary>Energy of the samples around a frequency (Goertzel), for telling vowels apart by their resonances.</summary>
    private static double Energy(IReadOnlyList<short> samples, double hz) =>
        Enumerable.Range(-4, 9).Sum(k => Tone(samples, hz + k * 25));

    /// <summary>
    /// Runs the Goertzel recurrence, which gives the power at one frequency without a full
    /// transform. The result grows with the number of samples, so compare values only within the
    /// same clip, as SecondFormant does.
    /// </summary>
    private static double Tone(IReadOnlyList<short> samples, double hz)
    {
        var w = 2 * Math.Cos(2 * Math.PI * hz / FormantVoice.SampleRate);
        double s1 = 0, s2 = 0;
        // The middle of the clip, where the vowel is held.
        for (var i = samples.Count / 4; i < samples.Count * 3 / 4; i++)
        {
            // Dividing by 32768 brings 16-bit samples into the range -1 to just under 1. The two
            // previous states, s1 and s2, are all the filter remembers, so they must shift in this
            // order after each sample.
            var s = samples[i] / 32768.0 + w * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - w * s1 * s2;
    }

    /// <summary>The strongest resonance between 1100 and 2900 Hz (above the first resonance of these vowels): a vowel's second formant, which tells front from back.</summary>
    private static int SecondFormant(string vowel)
    {
        // There are 37 candidates, 50 Hz apart, from 1100 to 2900. Energy adds nine tones from 100
        // Hz below to 100 Hz above each one, so a harmonic of the voice that falls between two
        // candidates still counts.
        var samples = new FormantVoice().Samples(vowel, FormantVoice.Melody.Naming);
        return Enumerable.Range(0, 37).Select(k => 1100 + k * 50).MaxBy(f => Energy(samples, f));
    }

    /// <summary>
    /// The tolerance is 150 Hz either way: "i" passes at any candidate from 2150 to 2450. For "a"
    /// the lower limit, 1100, is also where the scan starts.
    /// </summary>
    [Theory]
    [InlineData("i", 2300)]
    [InlineData("e", 2000)]
    [InlineData("y", 1800)]
    [InlineData("a", 1250)]
    public void A_vowel_rings_at_its_own_second_resonance(string vowel, int hz) =>
        Assert.InRange(SecondFormant(vowel), hz - 150, hz + 150);

    [Theory]
    [InlineData("IT", "ABCDEFGHILMNOPQRSTUVZ")]
    [InlineData("EN", "ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    [InlineData("DE", "ABCDEFGHIJKLMNOPQRSTUVWXYZÄÖÜ")]
    [InlineData("ES", "ABCDEFGHIJKLMNÑOPQRSTUVWXYZÓÚ")]
    public void Every_letter_of_a_language_is_said_in_its_own_way_and_briefly(string locale, string letters)
    {
        var voice = AlphabetVoice.Voice(locale);
        // Letters are grouped by their phones, and a group of two or more is accepted only if all
        // its members are in AEIOUÓÚ. O and Ó may therefore match, while Ä, Ö, Ü and Ñ each need a
        // name of their own.
        var clips = letters.Select(c => (Letter: c, Phones: AlphabetVoice.LetterName(c, locale))).ToList();
        // Letters that share a sound (a plain vowel and its accented form) may share a name; no two others do.
        var shared = clips.GroupBy(c => c.Phones).Where(g => g.Count() > 1 && !g.All(c => "AEIOUÓÚ".Contains(c.Letter))).ToList();
        // Comparing the joined letters instead of a count makes a failure print which letters
        // collide.
        Assert.Empty(shared.Select(g => string.Join("", g.Select(c => c.Letter))));
        foreach (var (letter, phones) in clips)
        {
            // The cast keeps the fraction; integer division would turn every clip shorter than a
            // second into 0.
            var seconds = voice.Samples(phones, FormantVoice.Melody.Naming).Count / (double)FormantVoice.SampleRate;
            Assert.InRange(seconds, 0.15, 1.6);
        }
    }

    [Fact]
    public void The_same_word_in_two_languages_sounds_different_and_every_demo_word_can_be_said()
    {
        // TIGRE is spelled alike in Italian and Spanish, so any difference between the samples
        // comes from the locale's voice or its spelling rules.
        var it = AlphabetVoice.Voice("IT").Samples(AlphabetVoice.Word("TIGRE", "IT"), FormantVoice.Melody.Telling);
        var es = AlphabetVoice.Voice("ES").Samples(AlphabetVoice.Word("TIGRE", "ES"), FormantVoice.Melody.Telling);
        Assert.NotEqual(it, es);
        foreach (var (id, _) in AlphabetWords.Languages)
            foreach (var a in AlphabetWords.Animals)
                Assert.NotEmpty(AlphabetVoice.Word(AlphabetWords.In(a, id), id));
    }

    /// <summary>
    /// Phones are separated by spaces, and case matters: CH in French, SCH in German and SH in
    /// English all give a capital S. Doubled letters can collapse, as the TT of GATTO becomes one
    /// t.
    /// </summary>
    [Theory]
    [InlineData("GATTO", "IT", "g a t o")]
    [InlineData("CONIGLIO", "IT", "k o n i l j i o")]
    [InlineData("CHEVAL", "FR", "S e v a l")]
    [InlineData("SCHWEIN", "DE", "S v a i n")]
    [InlineData("CABALLO", "ES", "k a b a j o")]
    [InlineData("SHEEP", "EN", "S i p")]
    public void Words_are_spelled_out_by_their_languages_rules(string word, string locale, string phones) =>
        Assert.Equal(phones, AlphabetVoice.Word(word, locale));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hoppers_controllers_have_the_named_states_parameters_and_the_landing_event(bool bonus)
    {
        var (json, clips) = HopperAnimations.Build(bonus, n => n);
        var parsed = clips.ToDictionary(c => c.Name, c => AnimationJson.ParseClip(c.Json));
        // The identity function passed to Build leaves clip names as they are, so the controller's
        // references can be looked up in the parsed clips. An unknown name yields null, which the
        // NotNull check on the states then catches.
        var controller = AnimationJson.ParseController(json, n => parsed.GetValueOrDefault(n));
        var layer = Assert.Single(controller.Layers);
        // Sequence equality also fixes the order of the states, so adding or moving one means
        // updating this list.
        Assert.Equal(new[] { "Idle", "JumpLoop", "Terror", "Happy", "Sad" }, layer.States.Select(s => s.Name));
        Assert.All(layer.States, s => Assert.NotNull(s.Clip));
        Assert.Equal(new[] { ("jump", AnimatorParameterType.Bool), ("terror", AnimatorParameterType.Bool), ("happy", AnimatorParameterType.Bool), ("sad", AnimatorParameterType.Trigger) },
            controller.Parameters.Select(p => (p.Name, p.Type)));
        var jump = layer.FindState("JumpLoop")!.Clip!;
        var landing = Assert.Single(jump.Events);
        Assert.Equal("JumpAnimationEnded", landing.FunctionName);
        // The event time is in seconds, TouchDown multiplied by the hop's length, and is compared
        // to three decimals.
        Assert.Equal(HopperAnimations.TouchDown * HopperAnimations.HopSeconds, landing.Time, 3);
        Assert.All(layer.States, s => Assert.All(s.Clip!.Tracks, t => Assert.Equal("Body", t.Path)));
    }
}
