using System.Text.Json;

namespace ArTolvik.Platform;

/// <summary>
/// Persistent integers and strings by key, kept in one JSON file. Saving writes a temporary file,
/// flushes it to disk and renames it over the old one, so a crash mid-save keeps the previous values.
/// A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly string? path;

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action<string>? AfterTemporaryWritten;

    public PreferenceStore(string? folder)
    {
        if (folder is null) return;
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, FileName);
        SweepTemporary();
        Load();
    }

    /// <summary>
    /// A save that was cut off before its rename leaves its temporary file; the real file is then still the last
    /// complete save, so the leftover goes. Only when there is no real file yet (the very first save was cut
    /// off) is a leftover that reads whole taken as the file.
    /// </summary>
    private void SweepTemporary()
    {
        var temp = path + ".tmp";
        if (!File.Exists(temp)) return;
        try
        {
            if (!File.Exists(path) && ReadsWhole(temp))
            {
                File.Move(temp, path!);
                Log.Info("preferences restored from a save that was cut off before it finished");
                return;
            }
            File.Delete(temp);
            Log.Info("leftover of an unfinished preferences save removed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"leftover preferences file could not be removed: {e.Message}");
        }
    }

    private static bool ReadsWhole(string file)
    {
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllBytes(file), PrefsJson.Default.PrefsFile) is not null;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            return false;
        }
    }

    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        strings.Remove(key);
        ints[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ints.Remove(key);
        strings[key] = value ?? string.Empty;
        IsDirty = true;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        IsDirty = true;
    }

    public IReadOnlyCollection<string> Keys => ints.Keys.Concat(strings.Keys).ToArray();

    /// <summary>Writes the store to disk. Returns false (and logs) when the disk refuses.</summary>
    public bool Save()
    {
        if (path is null) { IsDirty = false; return true; }
        var temp = path + ".tmp";
        try
        {
            var doc = new PrefsFile { ints = new(ints), strings = new(strings) };
            var bytes = JsonSerializer.SerializeToUtf8Bytes(doc, PrefsJson.Default.PrefsFile);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            AfterTemporaryWritten?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences could not be saved: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            var doc = JsonSerializer.Deserialize(File.ReadAllBytes(path), PrefsJson.Default.PrefsFile)
                      ?? throw new JsonException("empty document");
            foreach (var (k, v) in doc.ints ?? new()) ints[k] = v;
            foreach (var (k, v) in doc.strings ?? new()) strings[k] = v ?? string.Empty;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            Log.Warning($"preferences file could not be read ({e.Message}); starting with empty preferences, the old file is kept as {Path.GetFileName(aside)}");
            ints.Clear();
            strings.Clear();
        }
    }
}

internal sealed class PrefsFile
{
    public Dictionary<string, int>? ints { get; set; }
    public Dictionary<string, string>? strings { get; set; }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(PrefsFile))]
internal sealed partial class PrefsJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
