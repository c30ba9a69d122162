/*
 * Tests two small helpers of a page: SharkSound, which picks a voice clip by language code, and
 * RandomizeButtonPosition, which may exchange two buttons when the page is found. Shark builds a
 * sound with four named clips, and the tests read the clip's name. Buttons builds a helper below a
 * page's CustomTrackEvents; the tests then call OnTrackingFound or OnTrackingLost directly and
 * watch the positions. The random choice follows from a seed, so the results repeat.
 */
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Games.Alphabet.Text3D;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tests.Games.Text3D;

/// <summary>The shark's voice by language and the two buttons that swap places when the page is found.</summary>
public sealed class PageHelpersTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static SharkSound Shark()
    {
        var go = new GameObject("Shark");
        var shark = go.AddComponent<SharkSound>();
        shark.source = go.AddComponent<AudioSource>();
        shark.source.PlayOnAwake = false;
        // The four clips are built from the same kind of sound, so the name is what tells the
        // tests which one was chosen.
        shark.enClip = new AudioClip(ArTolvik.Platform.Tests.Audio.TestSounds.Wav(0.2f), "wav") { Name = "en" };
        shark.deClip = new AudioClip(ArTolvik.Platform.Tests.Audio.TestSounds.Wav(0.2f), "wav") { Name = "de" };
        shark.itClip = new AudioClip(ArTolvik.Platform.Tests.Audio.TestSounds.Wav(0.2f), "wav") { Name = "it" };
        shark.esClip = new AudioClip(ArTolvik.Platform.Tests.Audio.TestSounds.Wav(0.2f), "wav") { Name = "es" };
        return shark;
    }

    [Theory]
    [InlineData("DE", "de")]
    [InlineData("IT", "it")]
    [InlineData("ES", "es")]
    [InlineData("EN", "en")]
    [InlineData("FR", "en")]
    [InlineData("de", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void The_shark_speaks_german_italian_or_spanish_and_english_for_anything_else(string? language, string clip)
    {
        // The code is matched with its case, so "de" gives English just as null, an empty string
        // or an unknown language does.
        Assert.Equal(clip, Shark().ClipFor(language)!.Name);
    }

    [Theory]
    [InlineData("IT", "it")]
    [InlineData("DE", "de")]
    [InlineData("ES", "es")]
    [InlineData("FR", "en")]
    [InlineData("EN", "en")]
    public void Playing_takes_the_language_chosen_on_the_drawing_screen(string language, string clip)
    {
        var shark = Shark();
        // Nothing in this test connects the menu with the shark. The choice has to reach PlaySound
        // through state they share, so each row sets its own language, English included.
        var menu = new GameObject("Languages").AddComponent<LanguageSelection>();
        // One texture serves for the five flags, as only the chosen language matters here.
        var flag = new Texture2D(1, 1);
        (menu.italianSprite, menu.germanSprite, menu.spanishSprite, menu.frenchSprite, menu.englishSprite) = (flag, flag, flag, flag, flag);
        switch (language)
        {
            case "IT": menu.SetItalian(); break;
            case "DE": menu.SetGerman(); break;
            case "ES": menu.SetSpanish(); break;
            case "FR": menu.SetFrench(); break;
            default: menu.SetEnglish(); break;
        }
        host.Step();
        shark.PlaySound();
        Assert.Equal(clip, shark.source!.Clip!.Name);
    }

    private (RandomizeButtonPosition Randomize, RectTransform A, RectTransform B, CustomTrackEvents Page) Buttons(int seed)
    {
        var page = new GameObject("Page");
        var events = page.AddComponent<CustomTrackEvents>();
        var go = new GameObject("Buttons");
        go.Transform.SetParent(page.Transform, false);
        // Stays inactive until the seed and both buttons are set, so that the helper starts with
        // them.
        go.SetActive(false);
        var randomize = go.AddComponent<RandomizeButtonPosition>();
        randomize.seed = seed;
        var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1280, 800));
        canvas.Transform.SetParent(go.Transform, false);
        var a = UiFactory.CreateRect("A", canvas.Transform);
        // The two places mirror each other in X and share Y. After a swap each X changes sign,
        // which the tests use to check that the buttons still hold both places.
        a.AnchoredPosition = new Vector2(-150, 110);
        var b = UiFactory.CreateRect("B", canvas.Transform);
        b.AnchoredPosition = new Vector2(150, 110);
        (randomize.button0, randomize.button1) = (a, b);
        go.SetActive(true);
        host.Step();
        return (randomize, a, b, events);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void About_half_of_the_finds_swap_the_buttons_and_each_swap_exchanges_their_places(int seed)
    {
        var (randomize, a, b, page) = Buttons(seed);
        // So many finds keep the chance spread small next to the mean; the limits below are worked
        // out for this number and have to change with it.
        const int finds = 4000;
        var swapsSeen = 0;
        var runs = new List<int>();
        var run = 0;
        for (var i = 0; i < finds; i++)
        {
            var before = a.AnchoredPosition;
            page.OnTrackingFound();
            var swapped = a.AnchoredPosition != before;
            if (swapped) swapsSeen++;
            // Length of the current streak of swaps, back to 0 at a find without one. A streak
            // passes 5 at most once, so counting the fives counts the streaks that reach it: 4000
            // / 64, about 62.
            run = swapped ? run + 1 : 0;
            runs.Add(run);
            // Only ever the two places, one button on each.
            Assert.Equal(new Vector2(-a.AnchoredPosition.X, a.AnchoredPosition.Y), b.AnchoredPosition);
        }
        // The helper's own count has to agree with the moves that were seen.
        Assert.Equal(randomize.Swaps, swapsSeen);
        // Binomial(4000, 1/2): mean 2000, deviation ≈ 32; five deviations either side.
        Assert.InRange(swapsSeen, 1840, 2160);
        // Not a fixed pattern: runs of five swaps in a row happen (≈ 60 expected), and not always.
        Assert.InRange(runs.Count(r => r == 5), 20, 140);
    }

    [Fact]
    public void The_same_seed_swaps_the_same_way_and_another_seed_differently()
    {
        // Builds a fresh page and helper and writes 64 finds as text, 'S' for a swap and '.' for
        // none, so that two sequences can be compared as strings.
        string Pattern(int seed)
        {
            var (_, a, _, page) = Buttons(seed);
            var marks = new System.Text.StringBuilder();
            for (var i = 0; i < 64; i++)
            {
                var before = a.AnchoredPosition;
                page.OnTrackingFound();
                marks.Append(a.AnchoredPosition != before ? 'S' : '.');
            }
            return marks.ToString();
        }
        // Both calls start from new objects, so equal patterns show that the seed alone decides
        // and nothing carries over from the first.
        Assert.Equal(Pattern(5), Pattern(5));
        Assert.NotEqual(Pattern(5), Pattern(6));
    }

    [Fact]
    public void Losing_the_page_does_not_swap_and_a_gone_helper_no_longer_listens()
    {
        var (randomize, a, _, page) = Buttons(3);
        for (var i = 0; i < 50; i++) page.OnTrackingLost();
        // If a loss were handled like a find, about 25 of these 50 calls would have swapped.
        Assert.Equal(0, randomize.Swaps);
        // Only the helper goes. The page and the buttons stay, so finds can still be raised and
        // positions still be read.
        Platform.Object.Destroy(randomize);
        // The frame lets the destruction take effect before the page is found again.
        host.Step();
        var before = a.AnchoredPosition;
        for (var i = 0; i < 50; i++) page.OnTrackingFound();
        Assert.Equal(before, a.AnchoredPosition);
    }
}
