/*
 * Turns letters and text into strings of phones parted by spaces. LetterName reads a ready table
 * and hands a letter it lacks to Word; Word cuts a text into words, takes English ones from a list
 * and sends the others through Spell, which walks the letters by the rules of one language. Split
 * breaks affricates in two on both paths, so a result holds "t S" and not "tS". The tables are
 * built once and only read afterwards. A new language needs an entry in Names, a case in Spell and
 * its own Phrases, since a locale missing from Names is handled as English.
 */
using ArTolvik.Content.Media;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// What the alphabet game's voice says in each language, as phones for <see cref="FormantVoice"/>: every letter's
/// name, any word by a few spelling rules per language (English by a word list, its spelling having too few
/// rules), the praise after a right picture, the gentle no after a wrong one, and the page's instruction.
/// </summary>
public static class AlphabetVoice
{
    /// <summary>Each language's voice pitch, so the same word in two languages still sounds of its own.</summary>
    public static FormantVoice Voice(string locale) => new()
    {
        Pitch = locale switch { "IT" => 225, "FR" => 240, "DE" => 195, "ES" => 212, _ => 205 },
    };

    /// <summary>
    /// Keyed by locale, then by capital letter. Capitals serve both as keys and as phones, and only
    /// the colon tells them apart: in "E:e F:E f f e" the second E is a phone of F. Word also reads
    /// the keys to decide whether a locale has spelling rules of its own.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<char, string>> Names = new()
    {
        ["IT"] = Table("A:a B:b i C:tS i D:d i E:e F:E f f e G:dZ i H:a k k a I:i L:E l l e M:E m m e N:E n n e O:O P:p i Q:k u " +
                       "R:E r r e S:E s s e T:t i U:u V:v u Z:dz E t a"),
        ["EN"] = Table("A:e i B:b i C:s i D:d i E:i F:E f G:dZ i H:e i tS I:a i J:dZ e i K:k e i L:E l M:E m N:E n O:o u P:p i " +
                       "Q:k j u R:a r S:E s T:t i U:j u V:v i W:d a b @ l j u X:E k s Y:w a i Z:z E d"),
        ["FR"] = Table("A:a B:b e C:s e D:d e E:@ F:E f G:Z e H:a S I:i J:Z i K:k a L:E l M:E m N:E n O:o P:p e Q:k y R:E r " +
                       "S:E s T:t e U:y V:v e W:d u b l @ v e X:i k s Y:i g r E k Z:z E d È:E É:e"),
        ["DE"] = Table("A:a B:b e C:ts e D:d e E:e F:E f G:g e H:h a I:i J:j O t K:k a L:E l M:E m N:E n O:o P:p e Q:k u " +
                       "R:E r S:E s T:t e U:u V:f a u W:v e X:i k s Y:y p s i l O n Z:ts E t Ä:E Ö:2 Ü:y"),
        ["ES"] = Table("A:a B:b e C:s e D:d e E:e F:e f e G:x e H:a tS e I:i J:x o t a K:k a L:e l e M:e m e N:e n e Ñ:e N e " +
                       "O:o P:p e Q:k u R:e r r e S:e s e T:t e U:u V:u b e W:u b e d o b l e X:e k i s Y:i g r j e g a " +
                       "Z:s e t a Ó:o Ú:u"),
    };

    /// <summary>
    /// Values may hold whole affricates such as "tS u z", because Word splits them on lookup. A
    /// word missing here is still said, but by the Italian rules, so any new English animal or
    /// phrase needs its entry.
    /// </summary>
    private static readonly Dictionary<string, string> English = new(StringComparer.OrdinalIgnoreCase)
    {
        ["CAT"] = "k E t", ["DOG"] = "d O g", ["COW"] = "k a u", ["HORSE"] = "h O r s", ["PIG"] = "p i g", ["SHEEP"] = "S i p",
        ["DUCK"] = "d a k", ["FISH"] = "f i S", ["LION"] = "l a i @ n", ["TIGER"] = "t a i g @ r", ["BEAR"] = "b E @ r",
        ["FROG"] = "f r O g", ["OWL"] = "a u l", ["BEE"] = "b i", ["RABBIT"] = "r E b i t", ["ZEBRA"] = "z E b r @",
        ["WELL"] = "w E l", ["DONE"] = "d a n", ["TRY"] = "t r a i", ["AGAIN"] = "@ g E n", ["CHOOSE"] = "tS u z", ["A"] = "@",
        ["LANGUAGE"] = "l E N g w i dZ", ["AND"] = "E n d", ["PLAY"] = "p l e i", ["WITH"] = "w i d", ["THE"] = "d @",
        ["LETTERS"] = "l E t @ z",
    };

    /// <summary>The phones of a letter's name; the letter itself said as a vowel when the language has no name for it.</summary>
    public static string LetterName(char letter, string locale)
    {
        // An unknown locale gets the English names, as it gets the English word path in Word.
        var table = Names.TryGetValue(locale, out var t) ? t : Names["EN"];
        // Keys are capitals, so the letter is raised first. Italian has no entry for K, for
        // example, so K goes through Word and Spell and comes out as the bare "k".
        return table.TryGetValue(char.ToUpperInvariant(letter), out var name) ? name : Word(letter.ToString(), locale);
    }

    /// <summary>
    /// Texts are written to be passed through Word: punctuation is dropped there and accents choose
    /// the phone. The English words used here are all in the English list, which keeps them off the
    /// Italian fallback.
    /// </summary>
    public static (string Correct, string Wrong, string Instruction) Phrases(string locale) => locale switch
    {
        "IT" => ("BRAVO!", "NO, RIPROVA", "SCEGLI UNA LINGUA E GIOCA CON LE LETTERE"),
        "FR" => ("BRAVO!", "ESSAIE ENCORE", "CHOISIS UNE LANGUE ET JOUE AVEC LES LETTRES"),
        "DE" => ("SUPER!", "NOCH EINMAL", "WÄHLE EINE SPRACHE UND SPIEL MIT DEN BUCHSTABEN"),
        "ES" => ("¡MUY BIEN!", "OTRA VEZ", "ELIGE UN IDIOMA Y JUEGA CON LAS LETRAS"),
        _ => ("WELL DONE!", "TRY AGAIN", "CHOOSE A LANGUAGE AND PLAY WITH THE LETTERS"),
    };

    /// <summary>The phones of a text (words apart by a short pause) by the spelling rules of its language.</summary>
    public static string Word(string text, string locale)
    {
        // Capitals are what the rules in Spell compare against. The apostrophe and hyphen part
        // words too, and removing empty entries keeps "NO, RIPROVA" at two words although a comma
        // and a space stand between them.
        var words = text.ToUpperInvariant().Split(new[] { ' ', ',', '!', '¡', '?', '¿', '.', '\'', '-' }, StringSplitOptions.RemoveEmptyEntries);
        // A word with no sound, such as a number, gives an empty string and is filtered out, so it
        // leaves no doubled pause behind.
        var said = words.Select(w => locale == "EN" || !Names.ContainsKey(locale)
            ? English.TryGetValue(w, out var known) ? string.Join(" ", known.Split(' ').SelectMany(Split)) : Spell(w, "IT")
            : Spell(w, locale)).Where(p => p.Length > 0);
        // "WELL DONE!" becomes "w E l _ d a n"; a text without any sayable word becomes an empty
        // string.
        return string.Join(" _ ", said);
    }

    /// <summary>
    /// Walks one capitalised word from left to right, taking the first rule that fits at the
    /// current position. Inside a case, continue goes on to the next position, while break leaves
    /// the switch for the one-letter default at the bottom. Rules are therefore ordered: longer
    /// spellings stand before the shorter ones they contain, and a rule moved up can hide those
    /// after it.
    /// </summary>
    private static string Spell(string w, string lang)
    {
        var phones = new List<string>();
        // Compares in place by character code, without culture rules; a spelling that would run
        // past the end of the word simply doesn't match.
        bool At(int i, string s) => string.CompareOrdinal(w, i, s, 0, s.Length) == 0;
        // The vowels that soften a C or G before them; false past the end, so a final C stays
        // hard.
        bool Front(int i) => i < w.Length && "EIÈÉÊYÌÍ".Contains(w[i]);
        // False on both sides of the word, which lets rules ask about i - 1 and i + 1 without
        // checking bounds.
        bool Vowel(int i) => i >= 0 && i < w.Length && "AEIOUYÀÈÉÌÒÙÁÍÓÚÄÖÜÊ".Contains(w[i]);
        // The loop has no step of its own: Add moves i, so each path through the body must call it
        // with at least 1 or the loop never ends.
        for (var i = 0; i < w.Length;)
        {
            var c = w[i];
            // Takes the number of letters used up and the phones they give; with no phones the
            // letters are silent.
            void Add(int used, params string[] ps)
            {
                phones.AddRange(ps);
                i += used;
            }
            // A doubled consonant is held, not said twice.
            if (i > 0 && w[i - 1] == c && !Vowel(i))
            {
                // GATTO gives "g a t o". Pairs with a sound of their own, such as Spanish LL and
                // RR, are taken whole at their first letter, so they don't reach this check.
                Add(1);
                continue;
            }
            switch (lang)
            {
                case "IT":
                    if (At(i, "SC") && Front(i + 2)) { Add(At(i + 2, "I") && Vowel(i + 3) ? 3 : 2, "S"); continue; }
                    if (At(i, "CH")) { Add(2, "k"); continue; }
                    if (At(i, "GH")) { Add(2, "g"); continue; }
                    if (At(i, "GN")) { Add(2, "N"); continue; }
                    if (At(i, "GLI")) { Add(3, "l", "j", "i"); continue; }
                    if (At(i, "QU")) { Add(2, "k", "w"); continue; }
                    // The same silent I: CIAO uses up CI and gives "t S a o", while CANE keeps a
                    // hard "k". G below works alike, so GIOCA begins with "d Z o".
                    if (c == 'C') { if (Front(i + 1)) Add(At(i + 1, "I") && Vowel(i + 2) ? 2 : 1, "tS"); else Add(1, "k"); continue; }
                    if (c == 'G') { if (Front(i + 1)) Add(At(i + 1, "I") && Vowel(i + 2) ? 2 : 1, "dZ"); else Add(1, "g"); continue; }
                    if (c == 'Z') { Add(1, "ts"); continue; }
                    if (c == 'H') { Add(1); continue; }
                    break;
                case "FR":
                    if (At(i, "EAU")) { Add(3, "o"); continue; }
                    if (At(i, "AU")) { Add(2, "o"); continue; }
                    if (At(i, "OU")) { Add(2, "u"); continue; }
                    if (At(i, "OI")) { Add(2, "w", "a"); continue; }
                    if (At(i, "EU")) { Add(2, "2"); continue; }
                    // Must stand before ILLE and EI: ABEILLE gives "a b E j", but with EI taken
                    // first the L would be sounded.
                    if (At(i, "EILLE")) { Add(5, "E", "j"); continue; }
                    if (At(i, "ILLE")) { Add(4, "i", "j"); continue; }
                    if (At(i, "AI") || At(i, "EI")) { Add(2, "E"); continue; }
                    if (At(i, "CH")) { Add(2, "S"); continue; }
                    if (At(i, "GN")) { Add(2, "N"); continue; }
                    if (At(i, "QU")) { Add(2, "k"); continue; }
                    // The N closes the syllable only when no vowel follows. COCHON ends in "O n",
                    // whereas the EN in GRENOUILLE stands before O and is read letter by letter.
                    if ((At(i, "ON") || At(i, "AN") || At(i, "EN")) && !Vowel(i + 2)) { Add(2, c == 'O' ? "O" : "a", "n"); continue; }
                    if (c == 'C') { Add(1, Front(i + 1) ? "s" : "k"); continue; }
                    if (c == 'G') { Add(1, Front(i + 1) ? "Z" : "g"); continue; }
                    if (c == 'J') { Add(1, "Z"); continue; }
                    if (c == 'H') { Add(1); continue; }
                    if (c == 'U') { Add(1, "y"); continue; }
                    // A final E is silent, but a word of the single letter E keeps its sound.
                    if (c == 'E' && i == w.Length - 1 && i > 0) { Add(1); continue; }
                    // Takes the silent S or Z along with the E, so LES gives "l E".
                    if (c == 'E' && i + 2 == w.Length && "SZ".Contains(w[^1])) { Add(2, "E"); continue; }
                    // Most final consonants are not said; c, r, f and l are.
                    if (i == w.Length - 1 && !Vowel(i) && !"CRFL".Contains(c) && i > 0) { Add(1); continue; }
                    // Comes after the final-consonant rule; in CHOISIS the middle S turns to "z"
                    // and the last is already gone, giving "S w a z i".
                    if (c == 'S' && Vowel(i - 1) && Vowel(i + 1)) { Add(1, "z"); continue; }
                    break;
                case "DE":
                    // Before CH, or FISCH would end in "s x" instead of "S".
                    if (At(i, "SCH")) { Add(3, "S"); continue; }
                    if (At(i, "CH")) { Add(2, "x"); continue; }
                    if (At(i, "EI") || At(i, "AI")) { Add(2, "a", "i"); continue; }
                    if (At(i, "IE")) { Add(2, "i"); continue; }
                    if (At(i, "EU") || At(i, "ÄU")) { Add(2, "O", "j"); continue; }
                    if (At(i, "PF")) { Add(2, "p", "f"); continue; }
                    // Only at the start of a word: SPIEL gives "S p i l", while an ST or SP
                    // further in is read as two plain letters.
                    if (At(i, "ST") && i == 0) { Add(2, "S", "t"); continue; }
                    if (At(i, "SP") && i == 0) { Add(2, "S", "p"); continue; }
                    if (At(i, "ER") && i + 2 == w.Length) { Add(2, "@", "r"); continue; }
                    // KUH gives "k u". The H of CH has been used up by the rule above, so NOCH
                    // keeps its "x".
                    if (c == 'H' && Vowel(i - 1)) { Add(1); continue; }
                    if (c == 'W') { Add(1, "v"); continue; }
                    if (c == 'V') { Add(1, "f"); continue; }
                    if (c == 'Z') { Add(1, "ts"); continue; }
                    if (c == 'ß') { Add(1, "s"); continue; }
                    // Voiced before a vowel when it opens the word or follows another vowel: HASE
                    // gives "h a z @".
                    if (c == 'S' && Vowel(i + 1) && (i == 0 || Vowel(i - 1))) { Add(1, "z"); continue; }
                    if (c == 'E' && i == w.Length - 1) { Add(1, "@"); continue; }
                    if (c == 'J') { Add(1, "j"); continue; }
                    break;
                case "ES":
                    if (At(i, "LL")) { Add(2, "j"); continue; }
                    if (At(i, "CH")) { Add(2, "tS"); continue; }
                    if (At(i, "QU")) { Add(2, "k"); continue; }
                    // The U only keeps the G hard and is not said: GUISO gives "g i s o". Before A
                    // or O this rule fails and the U is read on its own.
                    if (At(i, "GU") && Front(i + 2)) { Add(2, "g"); continue; }
                    // Three taps make the roll, against one for a single R: PERRO gives "p e r r r
                    // o".
                    if (At(i, "RR")) { Add(2, "r", "r", "r"); continue; }
                    if (c == 'C') { Add(1, Front(i + 1) ? "s" : "k"); continue; }
                    if (c == 'G') { Add(1, Front(i + 1) ? "x" : "g"); continue; }
                    if (c == 'J') { Add(1, "x"); continue; }
                    if (c == 'Z') { Add(1, "s"); continue; }
                    if (c == 'V') { Add(1, "b"); continue; }
                    if (c == 'H') { Add(1); continue; }
                    if (c == 'Y' && !Vowel(i + 1)) { Add(1, "i"); continue; }
                    if (c == 'Y') { Add(1, "j"); continue; }
                    // An unstressed glide: BIEN gives "b j e n". The U rule below does the same
                    // with "w", except on the first letter of a word.
                    if (c == 'I' && Vowel(i + 1)) { Add(1, "j"); continue; }
                    if (c == 'U' && Vowel(i + 1) && i > 0) { Add(1, "w"); continue; }
                    break;
            }
            // Reached when no rule took the letter. X gives two phones, and a character Plain
            // doesn't know gives none but is still stepped over.
            Add(1, Plain(c).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
        return string.Join(" ", phones.Where(p => p.Length > 0).SelectMany(Split));
    }

    // Affricates are a stop and a hiss.
    private static IEnumerable<string> Split(string p) => p switch
    {
        "tS" => new[] { "t", "S" },
        "dZ" => new[] { "d", "Z" },
        "ts" => new[] { "t", "s" },
        "dz" => new[] { "d", "z" },
        _ => new[] { p },
    };

    /// <summary>
    /// The sound of a letter standing alone, shared by the languages, so a rule in Spell is needed
    /// only where a language differs. Affricates may be returned whole, as for J, because Spell
    /// splits them at the end.
    /// </summary>
    private static string Plain(char c) => c switch
    {
        'A' or 'À' or 'Á' => "a",
        'E' or 'É' or 'Ê' => "e",
        'È' => "E",
        'I' or 'Ì' or 'Í' or 'Y' => "i",
        'O' or 'Ò' or 'Ó' => "o",
        'U' or 'Ù' or 'Ú' => "u",
        'Ä' => "E",
        'Ö' => "2",
        'Ü' => "y",
        'Ñ' => "N",
        'Ç' => "s",
        'B' => "b", 'C' => "k", 'D' => "d", 'F' => "f", 'G' => "g", 'H' => "h", 'J' => "dZ", 'K' => "k", 'L' => "l", 'M' => "m",
        'N' => "n", 'P' => "p", 'Q' => "k", 'R' => "r", 'S' => "s", 'T' => "t", 'V' => "v", 'W' => "w", 'X' => "k s", 'Z' => "z",
        _ => "",
    };

    /// <summary>
    /// Reads entries of the form "letter:phones" into a lookup; a letter given twice keeps its last
    /// entry.
    /// </summary>
    private static Dictionary<char, string> Table(string entries)
    {
        var table = new Dictionary<char, string>();
        // Cuts at a space only when a capital and a colon follow, and the lookahead leaves both in
        // the next entry. The spaces between phones, capital ones included, stay uncut.
        foreach (var entry in System.Text.RegularExpressions.Regex.Split(entries, @" (?=\p{Lu}:)"))
        {
            var colon = entry.IndexOf(':');
            table[entry[0]] = string.Join(" ", entry[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).SelectMany(Split));
        }
        return table;
    }
}
