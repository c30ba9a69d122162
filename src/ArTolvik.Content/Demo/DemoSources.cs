namespace ArTolvik.Content.Demo;

/// <summary>Finds the demo sources: an explicit folder, else content/demo above the working or program folder, else the copy inside the assembly.</summary>
public static class DemoSources
{
    public static string Locate(string? explicitFolder, string scratchFolder)
    {
        if (explicitFolder is not null)
        {
            var full = Path.GetFullPath(explicitFolder);
            if (!File.Exists(Path.Combine(full, "ARTolvik.json"))) throw new DirectoryNotFoundException($"'{full}' holds no demo sources (ARTolvik.json)");
            return full;
        }
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "demo");
                if (File.Exists(Path.Combine(candidate, "ARTolvik.json"))) return candidate;
            }
        }
        DemoCatalogue.ExtractSources(scratchFolder);
        return scratchFolder;
    }
}
