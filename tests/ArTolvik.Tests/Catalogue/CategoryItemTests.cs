/*
 * Covers what a catalogue item derives from its fields, how its password is kept out of text
 * output, and how its cached files are found and deleted. Many tests build an item with
 * CatalogueSamples and send it through ManifestFile, ManifestJson or ManifestText. The cache tests
 * give the item a FolderCache over a temporary folder, store files in it and ask the item about
 * them. The two rules at the end decide which names and folders from content may be used on disk.
 */
using System.Text;
using ArTolvik.Catalogue;

namespace ArTolvik.Tests.Catalogue;

public class CategoryItemTests
{
    [Fact]
    public void DerivedNamesFollowTheItemName()
    {
        var item = ManifestFile.Read(CatalogueSamples.Bytes(CatalogueSamples.Category("C", CatalogueSamples.Item("Dino"))))[0].items[0];
        // The order of these three checks matters: the field is empty after reading, and reading
        // the CategoryCoverId property fills it with the derived name. An explicit value set later
        // is kept.
        Assert.Equal("", item.categoryCoverId);
        Assert.Equal("Dino_Copertina", item.CategoryCoverId);
        Assert.Equal("Dino_Copertina", item.categoryCoverId);
        item.categoryCoverId = "Special";
        Assert.Equal("Special", item.CategoryCoverId);
        // The key is the name followed directly by "is_fav", with no separator between them.
        Assert.Equal("Dinois_fav", item.FavouriteKey);
        Assert.Equal("DinoHandler", item.HandlerPrefabName);
        Assert.Equal("categoryName_C", new ArCategory { Name = "C" }.LocalizationKey);
    }

    [Fact]
    public void AuthoredTemplateNameWinsAndIsWritten()
    {
        using var host = new ArTolvik.Platform.HeadlessHost();
        var item = CatalogueSamples.Item("Dino");
        item.handlerPrefab = new ArTolvik.Platform.GameObject("DinoTemplate");
        Assert.Equal("DinoTemplate", item.HandlerPrefabName);
        // The writer stores the template's name in place of "DinoHandler". The object itself does
        // not travel through the manifest, so handlerPrefab comes back null.
        var back = ManifestFile.Read(CatalogueSamples.Bytes(CatalogueSamples.Category("C", item)))[0].items[0];
        Assert.Equal("DinoTemplate", back.handlerPrefabName);
        Assert.Null(back.handlerPrefab);
    }

    [Theory]
    [InlineData(null, "Dino_name")]
    [InlineData("", "Dino_name")]
    [InlineData("Il dinosauro", "Il dinosauro")]
    public void LocalizedNameFallsBackToTheKey(string? translation, string expected)
    {
        // The translator ignores the key it is given and returns the row's value; null and an
        // empty string both count as no translation and yield categoryItemName.
        Assert.Equal(expected, CatalogueSamples.Item("Dino").GetLocalizedCategoryItemName(_ => translation));
    }

    [Fact]
    public void PasswordIsHiddenUnlessAskedFor()
    {
        var catalogue = new[] { CatalogueSamples.Category("C", CatalogueSamples.FullItem("Uno")) };
        Assert.DoesNotContain("open sesame", ManifestJson.Serialize(catalogue));
        Assert.DoesNotContain("open sesame", ManifestText.Format(catalogue));
        Assert.DoesNotContain("open sesame", catalogue[0].items[0].ToString());
        Assert.Contains("\"acessPassword\": null", ManifestJson.Serialize(catalogue));
        Assert.Contains("open sesame", ManifestJson.Serialize(catalogue, showSecrets: true));
        Assert.Contains("open sesame", ManifestText.Format(catalogue, showSecrets: true));

        // Output with the password hidden holds null in that field, and the parser refuses it
        // rather than reading it as an item without a password. Such a listing therefore cannot be
        // taken back in with the password silently lost. The error path gives both the index and
        // the item's name.
        var e = Assert.Throws<ManifestJsonException>(() => ManifestJson.Parse(ManifestJson.Serialize(catalogue)));
        Assert.Equal("$[0].items[0] (\"Uno\").acessPassword", e.JsonPath);
    }

    [Fact]
    public void TextListingEscapesControlCharacters()
    {
        var text = ManifestText.Format(new[] { CatalogueSamples.Category("a\u001b[2Jb") });
        Assert.DoesNotContain("\u001b", text, StringComparison.Ordinal);
        Assert.Contains("a\\u001b[2Jb", text);
    }

    // A cache laid out the way the bundle cache stores files: resource entries under the Base64
    // of their id, named files under their name, in any sub-folder.
    private sealed class FolderCache(string root) : IResourceCacheIndex
    {
        /// <summary>
        /// Standard Base64 may contain "/", which would act as a folder separator in Store, so ids
        /// used here must encode without one.
        /// </summary>
        public static string Base64(string id) => Convert.ToBase64String(Encoding.UTF8.GetBytes(id));

        /// <summary>
        /// Either form of the name counts as cached, while each delete method below removes one
        /// form. An item that picks the wrong delete for an entry therefore still reports it as
        /// cached.
        /// </summary>
        public bool IsCached(string resourceId) =>
            Files().Any(f => Path.GetFileName(f) == resourceId || Path.GetFileName(f) == Base64(resourceId));

        public void DeleteResource(string resourceId)
        {
            foreach (var f in Files().Where(f => Path.GetFileName(f) == Base64(resourceId))) File.Delete(f);
        }

        public void DeleteNamedFile(string fileName)
        {
            foreach (var f in Files().Where(f => Path.GetFileName(f) == fileName)) File.Delete(f);
        }

        public void Store(string folder, string name)
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
            File.WriteAllText(Path.Combine(root, folder, name), "data");
            // This companion file's name matches neither form of the id, so it does not make a
            // resource count as cached.
            File.WriteAllText(Path.Combine(root, folder, name + "_hash"), "v1");
        }

        /// <summary>
        /// GetFiles returns a finished array, so the delete methods can remove files while looping
        /// over it.
        /// </summary>
        private string[] Files() => Directory.GetFiles(root, "*", SearchOption.AllDirectories);
    }

    /// <summary>
    /// A row holds the reason shown on failure, the entry to add, the folder and the stored file
    /// name. An entry with bundle name "bookhandler" is stored under the Base64 of that name; with
    /// an empty bundle name the address is encoded instead.
    /// </summary>
    public static TheoryData<string, Action<CategoryItemResourceHandler>, string, string> StoredForms => new()
    {
        { "bundle under its bundle name", t => t.AddAssetBundleResource("H", "bookhandler", "http://h/x", "v", 1), "CategoryItemARHandlers", FolderCache.Base64("bookhandler") },
        { "bundle without a bundle name under its address", t => t.AddAssetBundleResource("M", "", "http://h/model", "v", 1), "ARObjects", FolderCache.Base64("http://h/model") },
        { "plain entry fetched as a bundle under its address", t => t.AddResource("Book_Copertina", "http://h/cover", "v", 1), "CategoryItemCovers", FolderCache.Base64("http://h/cover") },
        { "extra file under its resource name", t => t.AddResource("letter_a.jpg", "http://h/a.jpg", "v", 1), "Alphabet/Letters", "letter_a.jpg" },
        { "recognition database under its resource name", t => t.AddResource("toy.xml", "http://h/toy.xml", "v", 1), "ModelTargets", "toy.xml" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void CachedResourcesAreFoundAndDeletedTheWayTheyWereStored(string why, Action<CategoryItemResourceHandler> add, string folder, string storedName)
    {
        string root = Directory.CreateTempSubdirectory("artolvik-cache").FullName;
        try
        {
            var cache = new FolderCache(root);
            var item = CatalogueSamples.Item("Book");
            add(item.resourceHandler);
            // The cache is still empty here, so the later true result must come from the stored
            // file.
            Assert.False(item.HasCachedResources(cache), why);

            cache.Store(folder, storedName);
            // This file belongs to no entry of the item and has to survive, which rules out a
            // delete that simply empties the cache.
            cache.Store("Other", FolderCache.Base64("http://h/unrelated"));
            Assert.True(item.HasCachedResources(cache), why);

            item.DeleteCachedElements(cache);
            Assert.False(item.HasCachedResources(cache), why);
            Assert.False(File.Exists(Path.Combine(root, folder, storedName)), why);
            Assert.True(File.Exists(Path.Combine(root, "Other", FolderCache.Base64("http://h/unrelated"))), why);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void UnusableResourceNamesAreNeverUsedAsFileNames()
    {
        string root = Directory.CreateTempSubdirectory("artolvik-cache").FullName;
        try
        {
            var cache = new FolderCache(root);
            cache.Store("", "victim");
            var item = CatalogueSamples.Item("Book");
            // FolderCache compares bare file names, so the stored file would be lost if the item
            // cut "../victim" down to its last part before deleting.
            item.resourceHandler.AddResource("../victim", "http://h/v", "v", 1);
            item.DeleteCachedElements(cache);
            Assert.True(File.Exists(Path.Combine(root, "victim")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A usable name is a single path segment. Both slash directions and the drive form "C:x" are
    /// refused whatever system the tests run on.
    /// </summary>
    [Theory]
    [InlineData("page.jpg", true)]
    [InlineData("Uno_Copertina", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("nul\0byte", false)]
    public void FileNameRule(string name, bool usable) => Assert.Equal(usable, ResourceCacheIds.IsUsableFileName(name));

    /// <summary>
    /// Unlike a file name, a cache path may be nested, and null or empty is accepted. A "." or ".."
    /// segment is refused even where the result would stay inside, as in "a/../b".
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("ModelTargets", true)]
    [InlineData("Games/Alphabet/Pictures", true)]
    [InlineData("a//b", true)]
    [InlineData("/abs", false)]
    [InlineData("a/../b", false)]
    [InlineData("a/./b", false)]
    [InlineData("..", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:/x", false)]
    public void CachePathRule(string? cachePath, bool usable) => Assert.Equal(usable, ResourceCacheIds.IsUsableCachePath(cachePath));
}
