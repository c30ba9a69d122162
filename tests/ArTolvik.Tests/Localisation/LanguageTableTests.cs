/*
 * Reads the embedded language tables through the same parsers the app uses and compares them with
 * the configuration, with each other and with the keys listed here. Load turns a table name into a
 * key-to-text dictionary, and the tests work on those. A failed key check names the table and the
 * keys, so the message says what to add.
 */
using ArTolvik.Localisation;

namespace ArTolvik.Tests.Localisation;

/// <summary>The shipped tables: complete, in step with each other, and actually translated.</summary>
public class LanguageTableTests
{
    /// <summary>
    /// Table names, which must match the SystemLanguage names. A new language has to be added here
    /// and to the expected configuration below.
    /// </summary>
    private static readonly string[] Languages = { "Italian", "English", "French", "German", "Spanish" };

    // Keys the app itself asks for; content keys are checked only for parity.
    private static readonly string[] AppKeys =
    {
        "message_downloadManifest", "message_DownloadingMenuTextures", "message_DownloadingModels",
        "message_arwarning", "message_printtracker", "message_clearcachewarning", "message_private_category",
        "message_private_wrongpass", "message_promptuserfacebooklogin", "message_gpsuserdisabled",
        "message_imagesavedtogallery", "message_trackersavedtogallery", "message_videoToGallery",
        "categoryName_Libri", "categoryName_Natura", "categoryName_Giochi",
        "categoryName_Fiabe", "categoryName_Animali", "categoryName_Colora",
        "button_store_start", "tutorial_abort_warning", "tris_gameover1", "tris_gameover2", "tris_tie",
        "puzzlegame_lost_message", "puzzlegame_won_message", "puzzlegame_nextlevel_message", "puzzlegame_endlevel_message",
    };

    private static readonly EmbeddedLocalisationSource Source = new();

    /// <summary>
    /// A table that is not embedded throws here, so it cannot pass as an empty one.
    /// </summary>
    private static Dictionary<string, string> Load(string language) =>
        LanguageTable.Parse(Source.Load(language) ?? throw new FileNotFoundException(language), language);

    [Fact]
    public void ConfigurationOffersTheFiveLanguagesWithTheirTables()
    {
        var config = MultilanguageConfiguration.Parse(Source.Load(LanguageManager.ConfigResourceName)!);
        Assert.Equal(new[] { SystemLanguage.Italian, SystemLanguage.English, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Spanish },
                     config.SupportedLanguages.Select(i => i.Language));
        // TableNames returns ordinal order, so the expected list is sorted the same way before
        // comparing.
        Assert.Equal(Languages.OrderBy(l => l, StringComparer.Ordinal), Source.TableNames());
        Assert.All(config.SupportedLanguages, i => Assert.Equal(i.Language.ToString(), i.TextSource));
    }

    [Fact]
    public void EveryTableHasExactlyTheSameKeys()
    {
        var tables = Languages.ToDictionary(l => l, Load);
        // The union of keys is the yardstick, so no table is the reference: a key found only in
        // Italian is reported as a gap in the other four.
        var allKeys = tables.Values.SelectMany(t => t.Keys).ToHashSet(StringComparer.Ordinal);
        var gaps = tables
            .Select(t => (Table: t.Key, Missing: allKeys.Where(k => !t.Value.ContainsKey(k)).OrderBy(k => k).ToArray()))
            .Where(g => g.Missing.Length > 0)
            .Select(g => $"{g.Table}.xml lacks {string.Join(", ", g.Missing)} (found in {string.Join(", ", tables.Where(t => g.Missing.Any(t.Value.ContainsKey)).Select(t => t.Key + ".xml"))})")
            .ToArray();
        Assert.True(gaps.Length == 0, "Add the missing keys (Localisation/Tables/add_key.py):\n" + string.Join("\n", gaps));
    }

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void EveryTableHasEveryAppKeyWithARealText(string language)
    {
        var table = Load(language);
        var missing = AppKeys.Where(k => !table.ContainsKey(k)).ToArray();
        Assert.True(missing.Length == 0, $"{language}.xml lacks {string.Join(", ", missing)}");
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), $"{language}.xml: {e.Key} is empty"));
        // U+FFFD is what a decoder puts in place of bytes it cannot read, so finding it means a
        // table was saved or read in the wrong encoding.
        Assert.All(table, e => Assert.DoesNotContain('\uFFFD', e.Value));
    }

    [Theory]
    [InlineData("Italian")]
    [InlineData("French")]
    [InlineData("German")]
    [InlineData("Spanish")]
    public void MessagesAreTranslatedNotCopied(string language)
    {
        var english = Load("English");
        var table = Load(language);
        // Only message_ keys are compared, so a short label may equal its English text. The
        // indexer throws if English lacks the key, so this check relies on the tables having the
        // same keys.
        var copied = table.Where(e => e.Key.StartsWith("message_", StringComparison.Ordinal) && english[e.Key] == e.Value)
                          .Select(e => e.Key).ToArray();
        Assert.True(copied.Length == 0, $"{language}.xml repeats the English text of {string.Join(", ", copied)}");
    }

    [Fact]
    public void AccentedTextsSurviveTheRoundTrip()
    {
        // Accented letters and "¡" would come out changed if the encoding were wrong anywhere
        // between the file and the dictionary.
        Assert.Equal("Märchen", Load("German")["categoryName_Fiabe"]);
        Assert.Equal("¡Empate!", Load("Spanish")["tris_tie"]);
        Assert.Equal("Il video è stato salvato nella galleria.", Load("Italian")["message_videoToGallery"]);
    }

    /// <summary>
    /// Supplies one test case per table; MemberData needs it public and static.
    /// </summary>
    public static TheoryData<string> LanguageNames() => new(Languages);
}
