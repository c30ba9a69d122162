using ArTolvik.Ar;

namespace ArTolvik.Screens;

/// <summary>The tag search both AR lists use: a part of any tag, ignoring case.</summary>
public static class TrackerlessSearch
{
    /// <summary>
    /// True when the text is empty or is part of one of the handler's tags. An entry without a handler
    /// (a custom page picture) has no tags and is hidden while a text is searched.
    /// </summary>
    public static bool Matches(ArObjectHandler? handler, string? text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        if (handler is null) return false;
        var needle = text.ToLowerInvariant();
        foreach (var tag in handler.searchTags)
            if (tag is not null && tag.ToLowerInvariant().Contains(needle, StringComparison.Ordinal)) return true;
        return false;
    }
}
