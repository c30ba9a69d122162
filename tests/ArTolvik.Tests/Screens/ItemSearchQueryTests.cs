using ArTolvik.Screens;

namespace ArTolvik.Tests.Screens;

public class ItemSearchQueryTests
{
    [Theory]
    [InlineData("castle tour", "The Castle Tour guide", new string[0], true)]   // whole text in the name, any case
    [InlineData("castle tour", "Museum", new[] { "tour" }, true)]              // one word equals a tag
    [InlineData("castle tour", "castles", new string[0], false)]               // neither
    [InlineData("castle tour", "castles", new[] { "tours" }, false)]           // tags match whole words only
    [InlineData("TOUR", "Museum", new[] { "Tour" }, true)]
    [InlineData("citta", "La Città dei Bambini", new string[0], true)]          // accents fold away
    [InlineData("CHÂTEAU", "Le chateau", new string[0], true)]
    [InlineData("strasse", "Große Straße", new string[0], true)]
    [InlineData("animali", "Zoo", new[] { "Animàli" }, true)]
    [InlineData("", "anything", new string[0], true)]                           // empty search shows all
    [InlineData("a  b", "xyz", new[] { "" }, false)]                            // empty words never match empty tags
    [InlineData("dino", "Dinosaurs", null, true)]
    public void Matches_by_name_or_tag(string search, string name, string[]? tags, bool expected)
    {
        Assert.Equal(expected, ItemSearchQuery.Parse(search).Matches(name, tags));
    }

    [Fact]
    public void Fold_is_lower_case_without_marks()
    {
        Assert.Equal("perche e cosi", SearchText.Fold("Perché È Così"));
        Assert.Equal(string.Empty, SearchText.Fold(null));
    }
}
