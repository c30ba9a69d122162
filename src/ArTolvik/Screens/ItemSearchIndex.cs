namespace ArTolvik.Screens;

/// <summary>
/// The folded names and tags of a list's rows packed into flat arrays, so that a search over
/// thousands of rows reads memory in one sweep instead of chasing every row's strings.
/// </summary>
public sealed class ItemSearchIndex
{
    private readonly char[] names;
    private readonly int[] nameStart;
    private readonly int[] nameLength;
    private readonly string[] tags;
    private readonly int[] tagStart;

    public ItemSearchIndex(IReadOnlyList<(string FoldedName, IReadOnlyList<string> FoldedTags)> entries)
    {
        Count = entries.Count;
        nameStart = new int[Count];
        nameLength = new int[Count];
        tagStart = new int[Count + 1];
        var totalChars = 0;
        var totalTags = 0;
        foreach (var (name, t) in entries)
        {
            totalChars += name.Length;
            totalTags += t.Count;
        }
        names = new char[totalChars];
        tags = new string[totalTags];
        var c = 0;
        var k = 0;
        for (var i = 0; i < Count; i++)
        {
            var (name, t) = entries[i];
            nameStart[i] = c;
            nameLength[i] = name.Length;
            name.CopyTo(0, names, c, name.Length);
            c += name.Length;
            tagStart[i] = k;
            for (var j = 0; j < t.Count; j++) tags[k++] = t[j];
        }
        tagStart[Count] = k;
    }

    public int Count { get; }

    /// <summary>Writes for every entry whether it matches; <paramref name="result"/> holds at least <see cref="Count"/> slots.</summary>
    public void Match(ItemSearchQuery query, Span<bool> result)
    {
        if (query.IsEmpty)
        {
            result[..Count].Fill(true);
            return;
        }
        var needle = query.Folded.AsSpan();
        for (var i = 0; i < Count; i++)
        {
            if (names.AsSpan(nameStart[i], nameLength[i]).IndexOf(needle, StringComparison.Ordinal) >= 0)
            {
                result[i] = true;
                continue;
            }
            var hit = false;
            for (var j = tagStart[i]; j < tagStart[i + 1] && !hit; j++) hit = query.IsWord(tags[j]);
            result[i] = hit;
        }
    }
}
