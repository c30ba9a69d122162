namespace ArTolvik.Games.Alphabet;

/// <summary>
/// The picture game on plain values: a word beginning with the chosen letter, up to three decoys that do not
/// (distinct by their English form, found in a bounded number of tries), the pictures dealt out at random, and
/// taps taken only until the right one.
/// </summary>
public sealed class PictureGameRules
{
    public const int MaxDecoys = 3;
    public const int DecoyAttempts = 60;

    private readonly AlphabetGameWordDatabase words;
    private readonly Func<int, int, int> range;

    public PictureGameRules(AlphabetGameWordDatabase words, Func<int, int, int> range)
    {
        this.words = words;
        this.range = range;
    }

    public (string English, string Localised)? chosenWord { get; private set; }

    public List<(string English, string Localised)> Decoys { get; } = new();

    public bool playingImageGame { get; private set; }

    /// <summary>Starts a round for <paramref name="letter"/>; false when no word begins with it.</summary>
    public bool Begin(string? locale, char letter)
    {
        Decoys.Clear();
        chosenWord = words.GetRandomWord(locale, letter, false);
        if (chosenWord is null)
        {
            playingImageGame = false;
            return false;
        }
        for (var attempt = 0; attempt < DecoyAttempts && Decoys.Count < MaxDecoys; attempt++)
        {
            if (words.GetRandomWord(locale, letter, true) is not { } decoy) break;
            if (decoy.English == chosenWord.Value.English || Decoys.Any(d => d.English == decoy.English)) continue;
            Decoys.Add(decoy);
        }
        playingImageGame = true;
        return true;
    }

    /// <summary>The English forms dealt to <paramref name="controls"/> picture places, in random order; places left over get none.</summary>
    public string?[] Deal(int controls)
    {
        var left = Decoys.Select(d => d.English).Append(chosenWord?.English).Where(e => e is not null).ToList();
        var dealt = new string?[controls];
        for (var i = 0; i < controls && left.Count > 0; i++)
        {
            var k = range(0, left.Count);
            dealt[i] = left[k];
            left.RemoveAt(k);
        }
        return dealt;
    }

    /// <summary>A tap on a picture: null when taps are not taken now, else whether it was the right one.</summary>
    public bool? Clicked(string? english)
    {
        if (!playingImageGame || chosenWord is null) return null;
        if (english != chosenWord.Value.English) return false;
        playingImageGame = false;
        return true;
    }

    public void End() => playingImageGame = false;
}
