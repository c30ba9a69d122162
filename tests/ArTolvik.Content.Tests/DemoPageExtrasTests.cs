/*
 * Compares what the demo's source files ask for with what the built folder holds. Handlers reads
 * the pages from the sources and ModelTemplate opens the built bundle of each, so the first test
 * can tell a model removed on purpose from one lost by accident. The second test follows one
 * item's recognition database from the manifest to the picture packed in its data file. Both read
 * the shared BuiltDemo output without changing it.
 */
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Tests;

/// <summary>What the built demo publishes for its pages' extras, read back from the built folder.</summary>
[Collection("demo")]
public sealed class DemoPageExtrasTests
{
    // Games whose own board, pieces or panels fill the page: nothing else may stand there.
    private static readonly string[] PageFillingGames = { "Tabula", "Tris", "Fifteen", "Quiz", "HeadBumper", "TextWriter" };

    private readonly BuiltDemo demo;

    public DemoPageExtrasTests(BuiltDemo demo) => this.demo = demo;

    /// <summary>
    /// Parsed from the source folder rather than from the build, so the expectation does not depend
    /// on the output being tested.
    /// </summary>
    private static IEnumerable<(string Edition, DemoItem Item, DemoHandler Handler)> Handlers() =>
        ContentAddress.Editions.SelectMany(e =>
            DemoEdition.Parse(File.ReadAllText(Path.Combine(BuiltDemo.SourceFolder, e + ".json")), e).Categories
                .SelectMany(c => c.Items).SelectMany(i => i.Handlers.Select(h => (e, i, h))));

    /// <summary>
    /// Finds the bundle by path, models/ plus the model's name, without going through the manifest.
    /// The template is used after the bundle is closed.
    /// </summary>
    private Template ModelTemplate(string edition, DemoHandler h)
    {
        using var bundle = AssetBundle.LoadFromFile(Path.Combine(demo.Edition(edition), "models", h.Model + ".bundle"));
        return bundle.LoadAsset<Template>(h.Model)!;
    }

    [Fact]
    public void GamePagesStandOnlyTheirGameWhileOtherPagesKeepTheirModel()
    {
        var checkedGames = 0;
        foreach (var (edition, _, h) in Handlers())
        {
            // Collects component types from the whole tree, so a renderer or collider on a nested
            // child is found as well.
            var named = ModelTemplate(edition, h).Root.DepthFirst().SelectMany(n => n.Components).Select(c => c.Type).ToList();
            if (h.Game is not null && PageFillingGames.Contains(h.Game))
            {
                checkedGames++;
                Assert.True(!named.Contains("ModelRenderer") && !named.Contains("BoxCollider"), $"{h.Model} still stands on the {h.Game} page");
            }
            else
            {
                // Covers pages without a game and also games missing from the list above, whose
                // model must stay.
                Assert.True(named.Contains("ModelRenderer"), $"{h.Model} lost its model");
            }
        }
        // Guards against an empty pass: without it, renamed games would send every page to the
        // other branch.
        Assert.True(checkedGames >= 8, $"only {checkedGames} game pages");
    }

    [Fact]
    public void TheRecognitionDatabaseDescribesTheBackCoverInsideItsDataFile()
    {
        var manifest = ManifestFile.ReadFile(Path.Combine(demo.Edition("ARTolvik"), "manifest.bin"));
        var orto = manifest.SelectMany(c => c.items).Single(i => i.Name == "OrtoBotanico");
        var xml = orto.resourceHandler.TryGetResource("OrtoBotanico_Oggetti.xml")!;
        var dat = orto.resourceHandler.TryGetResource("OrtoBotanico_Oggetti.dat")!;
        var folder = Directory.CreateTempSubdirectory("artolvik-objects").FullName;
        try
        {
            // Cached under their resource names, side by side, as the download manager keeps them.
            File.Copy(Path.Combine(demo.Edition("ARTolvik"), xml.Url), Path.Combine(folder, "OrtoBotanico_Oggetti.xml"));
            File.Copy(Path.Combine(demo.Edition("ARTolvik"), dat.Url), Path.Combine(folder, "OrtoBotanico_Oggetti.dat"));
            // Only the XML path is passed, so the data file has to lie beside it under the
            // matching name.
            var database = ObjectTargetDatabase.Read(Path.Combine(folder, "OrtoBotanico_Oggetti.xml"));
            var entry = Assert.Single(database.Entries);
            Assert.Equal("OrtoBotanico_Retrocopertina", entry.Name);
            // Decoding shows that the entry's bytes are a complete picture, not just that
            // something was found.
            var picture = Platform.Assets.Texture2D.Decode(entry.Picture);
            Assert.Equal((1240, 1754), (picture.Width, picture.Height));
            // Listed nowhere else: not among the pages the item's menu pictures show.
            Assert.DoesNotContain(orto.resourceHandler.ResourcesEnumerator, r => r.Url.Contains("Retrocopertina", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
