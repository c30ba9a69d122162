/*
 * Answers, cell by cell, whether a small letter is inked in a grid five wide and eight high. Plain
 * letters are read straight from a table of bitmaps; an accented letter has no bitmap of its own
 * and is put together at each lookup from a base letter and a mark. The mark fills the two top
 * rows and the base the rows below, while the cedilla instead adds one cell underneath. Callers
 * learn from Has or Characters which letters exist, then ask IsSet for the cells.
 */
namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// Small letters in the 5×7 block style of the capitals, for the 3D text: x-height letters use the lower five
/// rows so accents fit above them; an eighth row sits under the baseline (the cedilla).
/// </summary>
public static class LowerCaseGlyphs
{
    public const int Width = 5;
    /// <summary>
    /// Callers have to walk all eight rows although the bitmaps hold seven: row 7 is inked for ç
    /// alone, in its middle column.
    /// </summary>
    public const int Rows = 8;

    /// <summary>
    /// Row 0 is the top row and '#' is ink. A bitmap needs seven strings of five characters, since
    /// a shorter one would make IsSet throw for a cell that passes its bounds check.
    /// </summary>
    private static readonly Dictionary<char, string[]> Bases = new()
    {
        ['a'] = new[] { ".....", ".....", ".###.", "....#", ".####", "#...#", ".####" },
        ['b'] = new[] { "#....", "#....", "####.", "#...#", "#...#", "#...#", "####." },
        ['c'] = new[] { ".....", ".....", ".####", "#....", "#....", "#....", ".####" },
        ['d'] = new[] { "....#", "....#", ".####", "#...#", "#...#", "#...#", ".####" },
        ['e'] = new[] { ".....", ".....", ".###.", "#...#", "#####", "#....", ".###." },
        ['f'] = new[] { "..##.", ".#...", ".#...", "###..", ".#...", ".#...", ".#..." },
        ['g'] = new[] { ".....", ".####", "#...#", "#...#", ".####", "....#", ".###." },
        ['h'] = new[] { "#....", "#....", "####.", "#...#", "#...#", "#...#", "#...#" },
        ['i'] = new[] { "..#..", ".....", ".##..", "..#..", "..#..", "..#..", ".###." },
        ['j'] = new[] { "...#.", ".....", "..##.", "...#.", "...#.", "#..#.", ".##.." },
        ['k'] = new[] { "#....", "#....", "#..#.", "#.#..", "##...", "#.#..", "#..#." },
        ['l'] = new[] { ".##..", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['m'] = new[] { ".....", ".....", "##.#.", "#.#.#", "#.#.#", "#.#.#", "#.#.#" },
        ['n'] = new[] { ".....", ".....", "####.", "#...#", "#...#", "#...#", "#...#" },
        ['o'] = new[] { ".....", ".....", ".###.", "#...#", "#...#", "#...#", ".###." },
        ['p'] = new[] { ".....", "####.", "#...#", "#...#", "####.", "#....", "#...." },
        ['q'] = new[] { ".....", ".####", "#...#", "#...#", ".####", "....#", "....#" },
        ['r'] = new[] { ".....", ".....", "#.##.", "##..#", "#....", "#....", "#...." },
        ['s'] = new[] { ".....", ".....", ".####", "#....", ".###.", "....#", "####." },
        ['t'] = new[] { ".#...", ".#...", "###..", ".#...", ".#...", ".#..#", "..##." },
        ['u'] = new[] { ".....", ".....", "#...#", "#...#", "#...#", "#..##", ".##.#" },
        ['v'] = new[] { ".....", ".....", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['w'] = new[] { ".....", ".....", "#...#", "#...#", "#.#.#", "#.#.#", ".#.#." },
        ['x'] = new[] { ".....", ".....", "#...#", ".#.#.", "..#..", ".#.#.", "#...#" },
        ['y'] = new[] { ".....", "#...#", "#...#", "#...#", ".####", "....#", ".###." },
        ['z'] = new[] { ".....", ".....", "#####", "...#.", "..#..", ".#...", "#####" },
        ['ß'] = new[] { ".##..", "#..#.", "#..#.", "#.#..", "#..#.", "#..#.", "#.##." },
        // The dotless i carries the accents of ì, í, î, ï.
        ['ı'] = new[] { ".....", ".....", ".##..", "..#..", "..#..", "..#..", ".###." },
    };

    /// <summary>The two rows above an x-height letter for each accent.</summary>
    private static readonly Dictionary<char, string[]> Marks = new()
    {
        ['`'] = new[] { ".#...", "..#.." },
        ['´'] = new[] { "...#.", "..#.." },
        ['^'] = new[] { "..#..", ".#.#." },
        ['¨'] = new[] { ".#.#.", "....." },
        ['~'] = new[] { ".##.#", "#..#." },
    };

    /// <summary>
    /// A base must be a key of Bases and a mark a key of Marks, except the comma, which IsSet
    /// handles before it looks in Marks. The bases that take a mark from Marks have rows 0 and 1
    /// empty, so the mark hides no ink.
    /// </summary>
    private static readonly Dictionary<char, (char Base, char Mark)> Accented = new()
    {
        ['à'] = ('a', '`'), ['á'] = ('a', '´'), ['â'] = ('a', '^'), ['ä'] = ('a', '¨'),
        ['è'] = ('e', '`'), ['é'] = ('e', '´'), ['ê'] = ('e', '^'), ['ë'] = ('e', '¨'),
        ['ì'] = ('ı', '`'), ['í'] = ('ı', '´'), ['î'] = ('ı', '^'), ['ï'] = ('ı', '¨'),
        ['ò'] = ('o', '`'), ['ó'] = ('o', '´'), ['ô'] = ('o', '^'), ['ö'] = ('o', '¨'),
        ['ù'] = ('u', '`'), ['ú'] = ('u', '´'), ['û'] = ('u', '^'), ['ü'] = ('u', '¨'),
        ['ñ'] = ('n', '~'), ['ç'] = ('c', ','),
    };

    /// <summary>Every small letter there is a glyph for, accented ones included.</summary>
    public static IEnumerable<char> Characters => Bases.Keys.Where(c => c != 'ı').Concat(Accented.Keys);

    /// <summary>
    /// The dotless i is a building part, so it is denied here, yet IsSet still draws it because ì,
    /// í, î and ï look it up there.
    /// </summary>
    public static bool Has(char c) => c != 'ı' && (Bases.ContainsKey(c) || Accented.ContainsKey(c));

    /// <summary>Whether the cell at (x, y) of <paramref name="c"/> is inked; row 7 is under the baseline.</summary>
    public static bool IsSet(char c, int x, int y)
    {
        // Cells outside the grid count as blank, so a caller may probe the neighbours of an edge
        // cell.
        if (x < 0 || x >= Width || y < 0 || y >= Rows) return false;
        // The test on y comes first because row 7 lies past the end of the seven strings.
        if (Bases.TryGetValue(c, out var rows)) return y < 7 && rows[y][x] == '#';
        if (!Accented.TryGetValue(c, out var a)) return false;
        if (a.Mark == ',') return y == 7 ? x == 2 : IsSet(a.Base, x, y);
        // For é, cell (3, 0) reads "...#." from the mark and is inked; cell (3, 4) goes on to the
        // base e, where "#####" is inked too.
        if (y < 2) return Marks[a.Mark][y][x] == '#';
        return IsSet(a.Base, x, y);
    }
}
