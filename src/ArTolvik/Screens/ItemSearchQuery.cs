namespace ArTolvik.Screens;

/// <summary>
/// A typed search, parsed once per change: an item matches when its name contains the whole text,
/// or when one of its tags equals one of the words. Case and accents never matter.
/// </summary>
public sealed class ItemSearchQuery
{
    private readonly HashSet<string> words;
    private readonly ulong wordLengths;

    private ItemSearchQuery(string text)
    {
        Text = text;
        Folded = SearchText.Fold(text);
        // Double spaces give empty words; an empty word must not match an item with an empty tag.
        words = new HashSet<string>(Folded.Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        // A tag can only equal a word of the same length; the mask skips the hash lookup for most tags.
        foreach (var w in words) wordLengths |= 1UL << Math.Min(w.Length, 63);
    }

    public string Text { get; }

    public string Folded { get; }

    public IReadOnlyCollection<string> Words => words;

    public bool IsEmpty => Text.Length == 0;

    public static ItemSearchQuery Parse(string? text) => new(text ?? string.Empty);

    /// <summary>Whether a folded tag equals one of the words.</summary>
    public bool IsWord(string foldedTag) =>
        (wordLengths & (1UL << Math.Min(foldedTag.Length, 63))) != 0 && words.Contains(foldedTag);

    /// <summary>Both arguments already folded with <see cref="SearchText.Fold"/>.</summary>
    public bool MatchesFolded(string foldedName, IReadOnlyList<string> foldedTags)
    {
        if (IsEmpty) return true;
        if (foldedName.Contains(Folded, StringComparison.Ordinal)) return true;
        for (var i = 0; i < foldedTags.Count; i++)
        {
            var tag = foldedTags[i];
            if ((wordLengths & (1UL << Math.Min(tag.Length, 63))) != 0 && words.Contains(tag)) return true;
        }
        return false;
    }

    public bool Matches(string name, IEnumerable<string>? tags) =>
        MatchesFolded(SearchText.Fold(name), (tags ?? Array.Empty<string>()).Select(SearchText.Fold).ToArray());
}
