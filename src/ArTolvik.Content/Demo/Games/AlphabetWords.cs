/*
 * Holds the animal words and the letters of five languages as fixed tables. In picks an animal's
 * word for a language, and AllCharacters runs it over each pairing of animal and language, adds
 * the offered letters and returns the distinct characters in code order, accented ones after Z. A
 * word or letter added to the tables therefore reaches that set by itself.
 */
namespace ArTolvik.Content.Demo.Games;

/// <summary>The animals of the alphabet game in IT, EN, FR, DE, ES, with what their pictures look like.</summary>
public static class AlphabetWords
{
    /// <summary>
    /// English is kept in lower case and the other words in capitals; In evens this out. The five
    /// words are plain strings in a fixed order, so swapping two languages still compiles.
    /// </summary>
    public sealed record Animal(string English, string Italian, string French, string German, string Spanish, (byte R, byte G, byte B) Colour, string Feature);

    /// <summary>
    /// Each English word here also has its phones in AlphabetVoice; one added without them would be
    /// spoken by the Italian rules. Features are not unique: "ears" serves both cat and bear.
    /// </summary>
    public static readonly Animal[] Animals =
    {
        new("cat", "GATTO", "CHAT", "KATZE", "GATO", (245, 160, 60), "ears"),
        new("dog", "CANE", "CHIEN", "HUND", "PERRO", (170, 110, 60), "floppy"),
        new("cow", "MUCCA", "VACHE", "KUH", "VACA", (250, 250, 250), "spots"),
        new("horse", "CAVALLO", "CHEVAL", "PFERD", "CABALLO", (140, 85, 45), "mane"),
        new("pig", "MAIALE", "COCHON", "SCHWEIN", "CERDO", (255, 170, 190), "snout"),
        new("sheep", "PECORA", "MOUTON", "SCHAF", "OVEJA", (235, 235, 225), "wool"),
        new("duck", "ANATRA", "CANARD", "ENTE", "PATO", (255, 215, 40), "beak"),
        new("fish", "PESCE", "POISSON", "FISCH", "PEZ", (70, 150, 255), "fins"),
        new("lion", "LEONE", "LION", "LÖWE", "LEÓN", (235, 175, 60), "mane"),
        new("tiger", "TIGRE", "TIGRE", "TIGER", "TIGRE", (250, 140, 30), "stripes"),
        new("bear", "ORSO", "OURS", "BÄR", "OSO", (120, 75, 40), "ears"),
        new("frog", "RANA", "GRENOUILLE", "FROSCH", "RANA", (90, 200, 80), "eyes"),
        new("owl", "GUFO", "HIBOU", "EULE", "BÚHO", (160, 120, 90), "beak"),
        new("bee", "APE", "ABEILLE", "BIENE", "ABEJA", (255, 210, 30), "stripes"),
        new("rabbit", "CONIGLIO", "LAPIN", "HASE", "CONEJO", (210, 210, 215), "long"),
        new("zebra", "ZEBRA", "ZÈBRE", "ZEBRA", "CEBRA", (240, 240, 240), "stripes"),
    };

    /// <summary>The letters each language offers, in alphabet order.</summary>
    public static readonly (string Id, string Letters)[] Languages =
    {
        ("IT", "ABCDEFGHILMNOPQRSTUVZ"),
        ("EN", "ABCDEFGHIJKLMNOPQRSTUVWXYZ"),
        ("FR", "ABCDEFGHIJKLMNOPQRSTUVWXYZÈÉ"),
        ("DE", "ABCDEFGHIJKLMNOPQRSTUVWXYZÄÖÜ"),
        ("ES", "ABCDEFGHIJKLMNÑOPQRSTUVWXYZÓÚ"),
    };

    public static string In(Animal a, string language) => language switch
    {
        "IT" => a.Italian,
        "FR" => a.French,
        "DE" => a.German,
        "ES" => a.Spanish,
        _ => a.English.ToUpperInvariant(),
    };

    /// <summary>Every character a letter model is needed for: every language's letters and every character of every word.</summary>
    public static IEnumerable<char> AllCharacters() =>
        Languages.SelectMany(l => l.Letters)
            .Concat(Animals.SelectMany(a => Languages.SelectMany(l => In(a, l.Id))))
            .Where(c => !char.IsWhiteSpace(c)).Distinct().OrderBy(c => c);
}
