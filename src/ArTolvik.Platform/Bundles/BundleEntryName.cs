namespace ArTolvik.Platform.Bundles;

/// <summary>
/// Rules for entry names inside a bundle zip. Bundles come from the network, so a name must never be able to
/// point outside the bundle when something later writes entries to disk (zip-slip), nor collide with another.
/// </summary>
public static class BundleEntryName
{
    public const int MaxLength = 240;

    /// <summary>Null when the name is acceptable, otherwise the reason it is not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "empty entry name";
        if (name.Length > MaxLength) return "entry name longer than " + MaxLength + " characters";
        if (name.Contains('\\')) return "backslash in entry name";
        if (name.StartsWith('/')) return "absolute entry name";
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])) return "drive letter in entry name";
        foreach (var c in name)
            if (char.IsControl(c)) return "control character in entry name";
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0) return "empty path segment in entry name";
            if (segment == "." || segment == "..") return "relative path segment in entry name";
            if (segment.Contains(':')) return "colon in entry name";
        }
        return null;
    }

    public static bool IsValid(string? name) => Problem(name) is null;

    /// <summary>Throws <see cref="AssetBundleException"/> naming the entry when it is not acceptable.</summary>
    public static void Validate(string? name)
    {
        var problem = Problem(name);
        if (problem is not null)
            throw new AssetBundleException($"unsafe bundle entry '{name}': {problem}");
    }
}
