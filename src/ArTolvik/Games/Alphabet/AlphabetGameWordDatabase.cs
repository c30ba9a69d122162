using ArTolvik.Platform.Assets;

namespace ArTolvik.Games.Alphabet;

/// <summary>
/// The words of the alphabet games in five languages, each language's letters, and the words not given out yet.
/// Every lookup by locale falls back the same way: "IT", "DE", "ES", "FR" have their own forms and letters, any
/// other value (none included) is English.
/// </summary>
public sealed class AlphabetGameWordDatabase
{
    public sealed class Word
    {
        public string english = "";
        public string italian = "";
        public string french = "";
        public string german = "";
        public string spanish = "";

        public string In(string? locale) => Locale(locale) switch
        {
            "IT" => italian,
            "DE" => german,
            "ES" => spanish,
            "FR" => french,
            _ => english,
        };
    }

    public sealed class Language
    {
        public string languageId = "";
        public string[] letters = Array.Empty<string>();

        /// <summary>The first character of each entry, in order.</summary>
        public List<char> GetLetters() => letters.Where(l => l.Length > 0).Select(l => l[0]).ToList();
    }

    /// <summary>One language's spoken clips: letter names (named after the letters) and words (named after the words).</summary>
    public sealed class LocalizedAudioClip
    {
        public string locale = "";
        public AudioClip? whichImageBeginsWithThisLetter;
        public AudioClip? imageGameWrong;
        public AudioClip? imageGameCorrect;
        public List<AudioClip> whatBeginsWithClips = new();
        public List<AudioClip> lettersClips = new();
    }

    public Word[] words = Array.Empty<Word>();
    public LocalizedAudioClip[] localizedClips = Array.Empty<LocalizedAudioClip>();
    public Language[] languages = Array.Empty<Language>();
    public List<Word> unusedWords = new();

    private readonly Func<int, int, int> range;

    /// <param name="range">An integer draw in [min, max).</param>
    public AlphabetGameWordDatabase(Func<int, int, int> range) => this.range = range;

    /// <summary>"IT", "DE", "ES" or "FR" as given; anything else is "EN".</summary>
    public static string Locale(string? locale) => locale is "IT" or "DE" or "ES" or "FR" ? locale : "EN";

    public void Load() => unusedWords = words.ToList();

    /// <summary>
    /// A word as (English, localised): any word when <paramref name="startChar"/> is blank (taken from the unused
    /// ones), one not beginning with it when <paramref name="exclude"/>, else an unused one beginning with it
    /// (case matters). Null when no word fits, rather than a pick from an empty list.
    /// </summary>
    public (string English, string Localised)? GetRandomWord(string? wordLocale, char startChar, bool exclude)
    {
        if (words.Length == 0) return null;
        if (unusedWords.Count == 0) Load();
        Word chosen;
        if (char.IsWhiteSpace(startChar) || startChar == '\0')
        {
            chosen = unusedWords[range(0, unusedWords.Count)];
            unusedWords.Remove(chosen);
        }
        else if (exclude)
        {
            var others = words.Where(w => !Begins(w, wordLocale, startChar)).ToList();
            if (others.Count == 0) return null;
            chosen = others[range(0, others.Count)];
        }
        else
        {
            if (!unusedWords.Any(w => Begins(w, wordLocale, startChar))) Load();
            var fitting = unusedWords.Where(w => Begins(w, wordLocale, startChar)).ToList();
            if (fitting.Count == 0) return null;
            chosen = fitting[range(0, fitting.Count)];
            unusedWords.Remove(chosen);
        }
        return (chosen.english, chosen.In(wordLocale));
    }

    public List<Word> GetWordsWithStartingLetter(char startChar, char excludeChar, string? locale, IEnumerable<Word> wordPool) =>
        wordPool.Where(w => Begins(w, locale, startChar) && !Begins(w, locale, excludeChar)).ToList();

    /// <summary>The language entry of a locale, falling back to English like the words do; null without one.</summary>
    public Language? GetLanguageDetails(string? languageId)
    {
        var id = Locale(languageId);
        return languages.FirstOrDefault(l => l.languageId == id) ?? languages.FirstOrDefault(l => l.languageId == "EN");
    }

    /// <summary>The clips of a locale, falling back to English like the words do; null without any.</summary>
    public LocalizedAudioClip? GetClips(string? locale)
    {
        var id = Locale(locale);
        return localizedClips.FirstOrDefault(c => c.locale == id) ?? localizedClips.FirstOrDefault(c => c.locale == "EN");
    }

    /// <summary>The "what begins with" clip named after <paramref name="id"/> (a word in that language), case aside.</summary>
    public AudioClip? GetImageGameAudioClip(string? locale, string id) =>
        GetClips(locale)?.whatBeginsWithClips.FirstOrDefault(c => c is not null && string.Equals(c.Name.ToLowerInvariant(), id.ToLowerInvariant(), StringComparison.Ordinal));

    /// <summary>
    /// The clip that says <paramref name="letter"/>: the last letter clip with its name. Both sides are lower-cased,
    /// so the upper-case letters of the buttons find the clips whatever case the clips are named in.
    /// </summary>
    public AudioClip? GetLetterClip(string? locale, string letter) =>
        GetClips(locale)?.lettersClips.LastOrDefault(c => c is not null && string.Equals(c.Name.ToLowerInvariant(), letter.ToLowerInvariant(), StringComparison.Ordinal));

    /// <summary>The letters of the language that some word begins with: the only ones worth offering.</summary>
    public List<char> LettersWithWords(string? locale)
    {
        var letters = GetLanguageDetails(locale)?.GetLetters() ?? new List<char>();
        return letters.Where(c => words.Any(w => Begins(w, locale, c))).ToList();
    }

    private static bool Begins(Word w, string? locale, char c)
    {
        var form = w.In(locale);
        return form.Length > 0 && form[0] == c;
    }
}
