/*
 * Exercises the static LanguageManager from first start to language switch: which language it
 * picks, what it writes to the preferences, and which text a key then gives. Most tests arrange
 * the device language, stored name or tables first and only then query the manager, since the
 * first query has to see that setup. A stored name goes before the device language, and English
 * stands in when a language or its table cannot be used. Broken input is expected to end in an
 * error entry in the log and a usable result, not an exception.
 */
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Localisation;

public sealed class LanguageManagerTests : LocalisationFixture
{
    private string Stored => host.Engine.Preferences.GetString(LanguageManager.PreferenceKey, "<none>");

    [Fact]
    public void FirstStartOnAnUnsupportedDeviceLanguageStoresEnglish()
    {
        // Portuguese is a language the detection can return but the manager has no table for, so
        // English must be both used and stored.
        DeviceLanguage.Override = SystemLanguage.Portuguese;
        Assert.Equal(SystemLanguage.English, LanguageManager.CurrentLanguage);
        Assert.Equal("English", Stored);
        Assert.Equal("Wrong password. Please try again.", LanguageManager.GetText("message_private_wrongpass"));
    }

    [Theory]
    [InlineData(SystemLanguage.Italian, "Password errata. Riprova.")]
    [InlineData(SystemLanguage.French, "Mot de passe incorrect. Veuillez réessayer.")]
    [InlineData(SystemLanguage.German, "Falsches Passwort. Bitte versuche es erneut.")]
    [InlineData(SystemLanguage.Spanish, "Contraseña incorrecta. Inténtalo de nuevo.")]
    public void FirstStartUsesTheDeviceLanguageAndStoresIt(SystemLanguage device, string wrongPassword)
    {
        DeviceLanguage.Override = device;
        Assert.Equal(device, LanguageManager.CurrentLanguage);
        Assert.Equal(device.ToString(), Stored);
        Assert.Equal(wrongPassword, LanguageManager.GetText("message_private_wrongpass"));
    }

    [Fact]
    public void ChosenLanguageSurvivesARestartEvenWhenTheDeviceLanguageChanges()
    {
        DeviceLanguage.Override = SystemLanguage.Italian;
        LanguageManager.SetLanguage(SystemLanguage.German);
        Restart();
        // Three different languages are in play, so German can only come from the stored
        // preference, not from the device before or after the restart.
        DeviceLanguage.Override = SystemLanguage.Spanish;
        Assert.Equal(SystemLanguage.German, LanguageManager.CurrentLanguage);
        Assert.Equal("Bücher", LanguageManager.GetText("categoryName_Libri"));
    }

    /// <summary>
    /// "21" is the numeric value of Italian, which a plain enum parse would accept, and "italian"
    /// differs only in case. "Portuguese" is a real enum name without a table.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("21")]
    [InlineData("italian")]
    [InlineData("")]
    [InlineData("Portuguese")]
    public void StoredNameThatIsNotASupportedLanguageFallsBackToEnglish(string stored)
    {
        host.Engine.Preferences.SetString(LanguageManager.PreferenceKey, stored);
        // The device says Italian, so an English result shows that a bad stored name does not lead
        // back to device detection. The bad name is also overwritten.
        DeviceLanguage.Override = SystemLanguage.Italian;
        Assert.Equal(SystemLanguage.English, LanguageManager.CurrentLanguage);
        Assert.Equal("English", Stored);
        Assert.Equal("Books", LanguageManager.GetText("categoryName_Libri"));
    }

    [Fact]
    public void UnsupportedLanguageChangesNothingAndRaisesNoRefresh()
    {
        LanguageManager.SetLanguage(SystemLanguage.Italian);
        int refreshes = 0;
        // Subscribed after the switch to Italian, so that switch's own refresh is not counted.
        LanguageManager.onRefresh += () => refreshes++;
        LanguageManager.SetLanguage(SystemLanguage.Portuguese);
        Assert.Equal(SystemLanguage.Italian, LanguageManager.CurrentLanguage);
        Assert.Equal("Italian", Stored);
        Assert.Equal(0, refreshes);
        Assert.False(LanguageManager.HasLanguage(SystemLanguage.Portuguese));
        Assert.True(LanguageManager.HasLanguage(SystemLanguage.Spanish));
    }

    [Fact]
    public void SetLanguageReloadsTheTableAndRaisesRefreshOnce()
    {
        // This query settles the starting language before the handler is attached, so the count
        // covers SetLanguage alone.
        Assert.Equal(SystemLanguage.English, LanguageManager.CurrentLanguage);
        int refreshes = 0;
        LanguageManager.onRefresh += () => refreshes++;
        LanguageManager.SetLanguage(SystemLanguage.French);
        Assert.Equal(1, refreshes);
        Assert.Equal("Jeux", LanguageManager.GetText("categoryName_Giochi"));
        Assert.Equal("French", Stored);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void EmptyKeyIsLoggedAndGivesNoText(string? key)
    {
        Assert.Equal("", LanguageManager.GetText(key));
        Assert.True(log.Contains("language key is empty", LogLevel.Error));
    }

    [Fact]
    public void MissingKeyGivesNoTextAndIsLoggedOncePerKey()
    {
        Assert.Equal("", LanguageManager.GetText("itemName_Nowhere"));
        Assert.Equal("", LanguageManager.GetText("itemName_Nowhere"));
        // Two lookups, one entry: a text requested again and again does not flood the log.
        Assert.Single(log.Entries, e => e.Message.Contains("itemName_Nowhere"));
    }

    [Fact]
    public void DuplicateKeyKeepsTheFirstEntryAndTheRestOfTheTable()
    {
        UseTables(("English", Table("English", ("a", "first"), ("b", "bee"), ("a", "second"), ("c", "sea"))));
        Assert.Equal("first", LanguageManager.GetText("a"));
        Assert.Equal("bee", LanguageManager.GetText("b"));
        Assert.Equal("sea", LanguageManager.GetText("c"));
        Assert.True(log.Contains("line 5: duplicate key a ignored, keeping the entry of line 3", LogLevel.Error));
    }

    [Fact]
    public void MalformedTableIsReportedWithFileAndLineAndEnglishIsShown()
    {
        DeviceLanguage.Override = SystemLanguage.Italian;
        UseTables(("English", Table("English", ("hello", "Hello"))),
                  ("Italian", "<Italian>\n  <hello>Ciao</hello>\n  <broken>oops</brokn>\n</Italian>\n"));
        // The language stays Italian although the texts come from English; only the table falls
        // back.
        Assert.Equal(SystemLanguage.Italian, LanguageManager.CurrentLanguage);
        // "Ciao" sits before the broken line, yet it is not used: one syntax error discards the
        // whole table, not just the entries after it.
        Assert.Equal("Hello", LanguageManager.GetText("hello"));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Italian.xml"));
        Assert.Contains("line 3", error.Message);
    }

    [Fact]
    public void TableWhoseRootIsMisnamedFallsBackToEnglish()
    {
        DeviceLanguage.Override = SystemLanguage.German;
        // The file is well formed and has the key, so the root name alone causes the fallback.
        UseTables(("English", Table("English", ("hello", "Hello"))), ("German", Table("Deutsch", ("hello", "Hallo"))));
        Assert.Equal("Hello", LanguageManager.GetText("hello"));
        Assert.True(log.Contains("expected <German>", LogLevel.Error));
    }

    [Fact]
    public void BrokenEnglishTableLeavesTextsEmptyWithoutFailing()
    {
        // English is itself the fallback, so nothing is left to fall back on and the text is
        // empty.
        UseTables(("English", "<English><a>x</English>"));
        Assert.Equal("", LanguageManager.GetText("a"));
        Assert.True(log.Contains("English.xml is not valid XML at line 1", LogLevel.Error));
    }

    [Fact]
    public void MissingConfigurationLeavesTextsEmptyWithoutFailing()
    {
        // The folder does not exist. The key is one the shipped tables contain, so the empty text
        // also shows that they are not used in place of the given source.
        LanguageManager.Reset(new FolderLocalisationSource(Path.Combine(dataPath, "nothing-here")));
        Assert.Equal("", LanguageManager.GetText("message_arwarning"));
        Assert.Equal(SystemLanguage.English, LanguageManager.CurrentLanguage);
        Assert.True(log.Contains("language configuration MultilanguageConfig not found", LogLevel.Error));
    }

    [Fact]
    public void ConfigurationCannotReachOutsideItsFolder()
    {
        var folder = Path.Combine(dataPath, "cfg");
        Directory.CreateDirectory(folder);
        // A valid table really exists at the path "../English" points to, so the empty text comes
        // from refusing the name and not from a missing file.
        File.WriteAllText(Path.Combine(dataPath, "English.xml"), Table("English", ("a", "outside")));
        File.WriteAllText(Path.Combine(folder, "MultilanguageConfig.xml"),
            "<MultilanguageConfig><MultiLanguageInfo Language=\"English\" TextSource=\"../English\" /></MultilanguageConfig>");
        LanguageManager.Reset(new FolderLocalisationSource(folder));
        Assert.Equal("", LanguageManager.GetText("a"));
        Assert.True(log.Contains("is not a plain file name", LogLevel.Error));
    }

    [Fact]
    public void TablesWithADocumentTypeAreRefused()
    {
        // Apart from its DOCTYPE this is an ordinary table with a declared entity. It must be
        // rejected as a whole, so the entity is never expanded into a text.
        UseTables(("English", "<!DOCTYPE English [<!ENTITY big \"xxxxxxxx\">]>\n<English><a>&big;</a></English>"));
        Assert.Equal("", LanguageManager.GetText("a"));
        Assert.True(log.Contains("English.xml is not valid XML", LogLevel.Error));
    }

    [Fact]
    public void InnerTextDropsMarkup()
    {
        UseTables(("English", Table("English", ("a", "one <b>two</b> three"))));
        Assert.Equal("one two three", LanguageManager.GetText("a"));
    }

    /// <summary>
    /// Options are trimmed and may be in either case, unlike LanguageCodes.TryFromCode, which takes
    /// upper case only.
    /// </summary>
    [Theory]
    [InlineData("FR", SystemLanguage.French)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData(" it ", SystemLanguage.Italian)]
    public void LanguageOptionOverridesTheStoredChoice(string option, SystemLanguage expected)
    {
        host.Engine.Preferences.SetString(LanguageManager.PreferenceKey, "Spanish");
        Assert.True(LanguageManager.ApplyLanguageOption(option));
        Assert.Equal(expected, LanguageManager.CurrentLanguage);
        // The option also replaces the device language and is written to the preferences, so it
        // outlasts this run.
        Assert.Equal(expected, DeviceLanguage.Current);
        Assert.Equal(expected.ToString(), Stored);
    }

    /// <summary>
    /// Only codes count: "English" is a language name and is refused as well.
    /// </summary>
    [Theory]
    [InlineData("PT")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("English")]
    public void UnknownLanguageOptionIsRefused(string? option)
    {
        Assert.False(LanguageManager.ApplyLanguageOption(option));
        Assert.Equal(SystemLanguage.English, LanguageManager.CurrentLanguage);
    }

    [Fact]
    public void OneFailingSubscriberDoesNotStopTheOthers()
    {
        bool reached = false;
        // The throwing handler is attached first. A plain event call would stop there and never
        // reach the second one, so each handler has to be called under its own guard.
        LanguageManager.onRefresh += () => throw new InvalidOperationException("boom");
        LanguageManager.onRefresh += () => reached = true;
        LanguageManager.SetLanguage(SystemLanguage.Italian);
        Assert.True(reached);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }
}
