/*
 * Takes the demo's texts.json as the reference and looks up each of its keys in the language table
 * embedded in the app, once per language. Keys that exist only in the app's table are not
 * examined.
 */
using System.Text.Json;
using ArTolvik.Localisation;

namespace ArTolvik.Content.Tests;

/// <summary>The demo catalogue's texts must be the ones the app shows: every key, in every language, the same words.</summary>
public sealed class DemoTextsInAppTablesTests
{
    [Theory]
    [InlineData("IT", "Italian")]
    [InlineData("EN", "English")]
    [InlineData("FR", "French")]
    [InlineData("DE", "German")]
    [InlineData("ES", "Spanish")]
    public void EveryDemoKeyIsInTheShippedTable(string code, string table)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(BuiltDemo.SourceFolder, "texts.json")));
        var source = new EmbeddedLocalisationSource();
        var entries = LanguageTable.Parse(source.Load(table)!, table);
        var missing = new List<string>();
        foreach (var key in doc.RootElement.GetProperty("texts").EnumerateObject())
        {
            var expected = key.Value.GetProperty(code).GetString();
            // An absent key and a differing text count alike, and the comparison is exact,
            // including case, accents and spaces.
            if (!entries.TryGetValue(key.Name, out var actual) || actual != expected)
                missing.Add(key.Name);
        }
        // Failures are gathered first so that one run names all the keys to correct.
        Assert.True(missing.Count == 0, $"{table}.xml lacks or differs on: {string.Join(", ", missing)} (add with Localisation/Tables/add_key.py)");
    }
}
