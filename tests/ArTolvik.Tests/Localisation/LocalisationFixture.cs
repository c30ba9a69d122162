/*
 * Gives localisation tests a disposable app: a headless engine on a temporary data folder, a log
 * sink to search and a forced device language. The constructor sets these up, Restart swaps in a
 * new engine on the same folder, and UseTables points the language manager at XML files written
 * below that folder. The small components at the end are display targets whose values a test can
 * read back.
 */
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Localisation;

/// <summary>A fresh language manager, a headless engine and a log to read, per test.</summary>
public abstract class LocalisationFixture : IDisposable
{
    protected readonly MemoryLogSink log = new();
    /// <summary>
    /// The GUID suffix gives each test its own folder, so files written by one test are not found
    /// by another.
    /// </summary>
    protected readonly string dataPath = Path.Combine(Path.GetTempPath(), "artolvik-loc-" + Guid.NewGuid().ToString("N"));
    protected HeadlessHost host;

    private readonly SystemLanguage device;

    protected LocalisationFixture(SystemLanguage device = SystemLanguage.English)
    {
        this.device = device;
        host = new HeadlessHost(dataPath);
        DeviceLanguage.Override = device;
        log.Owner = host.Engine;
        Log.AddSink(log);
    }

    /// <summary>Simulates quitting and starting the app again on the same data folder (the same device).</summary>
    protected void Restart(ILocalisationSource? source = null)
    {
        // The old host is released before another opens the same folder. The language manager is
        // reset only once the new host and the device override are in place, and the log must then
        // be given the new engine as its owner.
        host.Dispose();
        host = new HeadlessHost(dataPath);
        DeviceLanguage.Override = device;
        LanguageManager.Reset(source);
        log.Owner = host.Engine;
    }

    /// <summary>Writes a configuration and tables into a folder and reads from there from now on.</summary>
    protected void UseTables(params (string Language, string? Xml)[] tables)
    {
        var folder = Path.Combine(dataPath, "tables");
        Directory.CreateDirectory(folder);
        // A language with null Xml is still listed in the configuration but gets no table file,
        // which is how a test sets up a missing table.
        var entries = string.Concat(tables.Select(t => $"<MultiLanguageInfo Language=\"{t.Language}\" TextSource=\"{t.Language}\" />\n"));
        File.WriteAllText(Path.Combine(folder, "MultilanguageConfig.xml"), $"<MultilanguageConfig>\n{entries}</MultilanguageConfig>\n");
        foreach (var (language, xml) in tables)
            if (xml is not null) File.WriteAllText(Path.Combine(folder, language + ".xml"), xml);
        LanguageManager.Reset(new FolderLocalisationSource(folder));
    }

    /// <summary>
    /// Keys and values are inserted without escaping, so a key must be a valid element name and a
    /// value must not contain a bare ampersand or angle bracket.
    /// </summary>
    protected static string Table(string root, params (string Key, string Value)[] entries) =>
        $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<{root}>\n" +
        string.Concat(entries.Select(e => $"  <{e.Key}>{e.Value}</{e.Key}>\n")) +
        $"</{root}>\n";

    public void Dispose()
    {
        host.Dispose();
        Log.RemoveSink(log);
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // still ends quietly.
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }
}

public sealed class FakeText : Component, ILocalisedTextTarget
{
    public string Text { get; set; } = "";
}

public sealed class FakeRichText : Component, ILocalisedRichTextTarget
{
    public string Text { get; set; } = "";
}

public sealed class FakeImage : Component, ILocalisedImageTarget
{
    public Texture2D? Sprite { get; set; }
}

public sealed class FakeAudio : Component, ILocalisedAudioTarget
{
    public AudioClip? Clip { get; set; }
}

public sealed class FakePanel : Component, IPanelHeightTarget
{
    public float Height { get; set; }
}

/// <summary>A widget that knows nothing of localisation, as the toolkit's own text is.</summary>
public sealed class ForeignLabel : Component
{
    public string Caption = "";
}
