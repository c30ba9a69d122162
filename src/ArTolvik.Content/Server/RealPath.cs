namespace ArTolvik.Content.Server;

/// <summary>
/// Where a path really leads once every link on the way is followed the way the operating system follows it:
/// component by component, a relative link read against the real folder that holds it, so a folder link
/// followed by a relative file link cannot be mistaken for a path inside the served folder.
/// </summary>
internal static class RealPath
{
    /// <summary>Links followed before a chain is given up as a loop (the system's own limit is of this order).</summary>
    private const int MaxLinks = 40;

    /// <summary>The fully resolved absolute path, or null for a link loop or a link that cannot be read.</summary>
    public static string? Of(string path)
    {
        var hops = 0;
        return Walk(Path.GetFullPath(path), ref hops);
    }

    /// <summary>Where an open file really is, as the kernel knows it; null where the system does not say.</summary>
    public static string? OfOpenFile(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var fd = handle.DangerousGetHandle().ToInt64();
            return new FileInfo("/proc/self/fd/" + fd).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="root"/> itself or lies below it.</summary>
    public static bool IsBelow(string path, string root) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string? Walk(string absolute, ref int hops)
    {
        var current = Path.GetPathRoot(absolute);
        if (string.IsNullOrEmpty(current)) return null;
        var rest = absolute[current.Length..];
        foreach (var part in rest.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                // Safe to go up by name here: everything in `current` has been resolved already.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinks) return null;
            var followed = Walk(Path.IsPathRooted(target) ? target : Path.Join(current, target), ref hops);
            if (followed is null) return null;
            current = followed;
        }
        return current;
    }
}
