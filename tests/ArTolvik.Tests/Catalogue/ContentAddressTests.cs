/*
 * Pins down how ContentAddress builds the manifest and texts addresses, and which editions and
 * roots it accepts. The manifest sits in a folder named after the edition while the texts sit
 * beside those folders, so changing the edition moves the manifest alone.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;

namespace ArTolvik.Tests.Catalogue;

/// <summary>Every content address comes from the server root and the edition, whatever shape the root was given in.</summary>
public sealed class ContentAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080", "ARTolvik", "http://127.0.0.1:8080/ARTolvik/manifest.bin", "http://127.0.0.1:8080/texts/")]
    [InlineData("http://127.0.0.1:8080/", "ARTolvikKids", "http://127.0.0.1:8080/ARTolvikKids/manifest.bin", "http://127.0.0.1:8080/texts/")]
    [InlineData("https://cdn.example/books/v2", "ARTolvik", "https://cdn.example/books/v2/ARTolvik/manifest.bin", "https://cdn.example/books/v2/texts/")]
    [InlineData("https://cdn.example/books/v2/", "ARTolvikKids", "https://cdn.example/books/v2/ARTolvikKids/manifest.bin", "https://cdn.example/books/v2/texts/")]
    public void ManifestAndTextsSitBelowTheRoot(string root, string edition, string manifest, string texts)
    {
        // Plain relative resolution against "books/v2" without a final slash would replace "v2";
        // the expected addresses keep it, so both spellings of the root must give the same result.
        var address = new ContentAddress(new Uri(root), edition);

        Assert.Equal(manifest, address.Manifest.AbsoluteUri);
        Assert.Equal(texts, address.Texts.AbsoluteUri);
        Assert.Equal(edition == ContentAddress.KidsEdition, address.IsKids);
    }

    [Fact]
    public void TheOtherEditionIsOnTheSameServer()
    {
        var general = new ContentAddress(new Uri("http://127.0.0.1:9/sub"), ContentAddress.GeneralEdition);

        var kids = general.WithEdition(ContentAddress.KidsEdition);

        Assert.Equal("http://127.0.0.1:9/sub/ARTolvikKids/manifest.bin", kids.Manifest.AbsoluteUri);
        Assert.Equal(general.Texts, kids.Texts);
    }

    [Theory]
    [InlineData("kids")]
    [InlineData("general")]
    [InlineData("artolvik")]
    [InlineData("../ARTolvik")]
    [InlineData("")]
    public void AnyOtherSpellingOfAnEditionIsRefused(string edition)
    {
        // The match is exact, so "artolvik" fails on letter case alone. Assert.Throws also wants
        // exactly ArgumentException, not a type derived from it.
        Assert.Throws<ArgumentException>(() => new ContentAddress(new Uri("http://127.0.0.1:9/"), edition));
        Assert.Throws<ArgumentException>(() => new AppStartOptions { Edition = edition, ContentBaseUrl = new Uri("http://127.0.0.1:9/") }.Content);
    }

    [Fact]
    public void ARelativeRootIsRefused()
    {
        // UriKind.Relative lets the Uri itself be built, so the exception comes from
        // ContentAddress.
        Assert.Throws<ArgumentException>(() => new ContentAddress(new Uri("content/", UriKind.Relative), ContentAddress.GeneralEdition));
    }
}
