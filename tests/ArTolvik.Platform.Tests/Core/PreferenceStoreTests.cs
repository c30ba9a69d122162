/*
 * Checks that PreferenceStore keeps its values across restarts and interrupted saves. Save writes
 * a ".tmp" file and then renames it over the real one, and loading happens in the constructor, so
 * opening a second store on the same folder plays the part of a restart. Each test works in its
 * own temporary folder, removed in Dispose. One test goes through HeadlessHost and the static
 * Preferences instead of a store of its own.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Platform.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only a path at this point; nothing is created yet. The tests that write files directly must
    /// therefore create the folder themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "artolvik-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deletes recursively, because leftovers and set-aside copies may lie beside the
        // preferences file.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void ValuesSurviveAReopen()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("terms_accepted", 1);
        store.SetString("MultilanguageLanguage", "Italian");
        store.SetString("città", "Perugia – «ok»");
        Assert.True(store.Save());

        var again = new PreferenceStore(folder);
        Assert.Equal(1, again.GetInt("terms_accepted"));
        Assert.Equal("Italian", again.GetString("MultilanguageLanguage"));
        Assert.Equal("Perugia – «ok»", again.GetString("città"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void SettingAKeyAsAnotherTypeReplacesIt()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("k", 3);
        store.SetString("k", "x");
        // A key holds one value of one type: once "k" is a string, the integer 3 is gone and
        // GetInt falls back to 0.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("x", store.GetString("k"));
    }

    [Fact]
    public void CrashBetweenTemporaryWriteAndRenameKeepsTheOldValues()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("level", 1);
        store.Save();

        store.SetInt("level", 2);
        // The hook fires once the temporary file is complete but before the rename. Throwing there
        // leaves level 2 in the temporary file only, and Save answers with false instead of
        // letting the IOException out.
        store.AfterTemporaryWritten = _ => throw new IOException("simulated power cut");
        Assert.False(store.Save());

        var reopened = new PreferenceStore(folder);
        Assert.Equal(1, reopened.GetInt("level"));
    }

    [Fact]
    public void HalfWrittenTemporaryFileFromAnEarlierCrashIsIgnored()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("level", 5);
        store.Save();
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName + ".tmp"), "{\"ints\":{\"lev");

        Assert.Equal(5, new PreferenceStore(folder).GetInt("level"));
    }

    /// <summary>
    /// The last row is valid JSON with text where an integer belongs, and it is treated like the
    /// unparsable ones: the whole file is set aside.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"a\":")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    public void CorruptFileStartsEmptyKeepsTheFileAsideAndWarns(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), content);
        var sink = new MemoryLogSink();
        // The sink has to be in place before the store is constructed, since the file is read and
        // the warning written there.
        Log.AddSink(sink);
        PreferenceStore store;
        try
        {
            store = new PreferenceStore(folder);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Empty(store.Keys);
        Assert.True(sink.Contains("preferences file could not be read", LogLevel.Warning));
        Assert.Single(Directory.GetFiles(folder, PreferenceStore.FileName + ".corrupt-*"));
        // After the bad file has been moved away the store must remain usable, so a new value is
        // saved and read back.
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(folder).GetInt("a"));
    }

    [Fact]
    public void HostRestartKeepsPreferencesInItsDataFolder()
    {
        using (var host = new HeadlessHost(folder))
        {
            Preferences.SetInt("disclaimerread", 1);
            // No explicit save is made; the value must reach the disk through the host's step or
            // its disposal.
            host.Step();
        }
        using (new HeadlessHost(folder))
        {
            Assert.Equal(1, Preferences.GetInt("disclaimerread"));
        }
    }

    /// <summary>
    /// An existing real file wins even over a complete, newer leftover, so row two expects 1 and
    /// not 2. A leftover is used only when there is no real file and it can be read in full, which
    /// gives 2 in the last row and the default 0 for the half file.
    /// </summary>
    public static TheoryData<string, bool, string, int> Leftovers => new()
    {
        // what the cut-off save left, whether a finished file exists, what the next start sees
        { "half a file beside the real one", true, "{\"ints\":{\"x\":", 1 },
        { "a whole newer file beside the real one", true, "{\"ints\":{\"x\":2}}", 1 },
        { "half of the very first save", false, "{\"ints\":{\"x\":", 0 },
        { "the whole very first save", false, "{\"ints\":{\"x\":2}}", 2 },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_save_cut_off_before_its_rename_leaves_nothing_behind(string what, bool realFile, string leftover, int expected)
    {
        if (realFile)
        {
            var first = new PreferenceStore(folder);
            first.SetInt("x", 1);
            Assert.True(first.Save());
        }
        // Needed for the rows without a real file, where no store has created the folder;
        // otherwise it does nothing.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName + ".tmp"), leftover);

        var store = new PreferenceStore(folder);
        // Written as a truth check so that the row's description can be shown on failure.
        Assert.True(expected == store.GetInt("x"), what);
        // No save has happened since the store was opened, so opening it must already have removed
        // the temporary file.
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".tmp")), what);
    }
}
