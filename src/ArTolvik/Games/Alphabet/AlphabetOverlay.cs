/*
 * Builds the panels of the alphabet games once, in the constructor, then moves between screens by
 * switching those panels on and off. Taps go straight to methods of AlphabetGame, while the Show
 * methods bring up the matching screen. Most screens pass through Only, which hides whatever is
 * not listed; spelling and the picture win are instead laid over the pictures, so they must follow
 * ShowPictures. Word tiles, spelling tiles and letter buttons vary with their content and are
 * destroyed and rebuilt when their screen is set up. The Fill methods address tiles by index, so
 * they need the tiles of the current word to exist first.
 */
using System.Globalization;
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Alphabet;

/// <summary>
/// The alphabet games' screens over the AR view: language and mode choice, the word row with its picture, clock
/// and progress, the letter choice, the picture game's pictures, the result cards, and home and back buttons.
/// </summary>
public sealed class AlphabetOverlay
{
    /// <summary>
    /// Sizes both picture arrays and the loops over them. The card positions in the constructor are
    /// centred for four, so a change here needs the 1.5 there changed too.
    /// </summary>
    public const int PictureCount = 4;
    public const string WordsKey = "abc_mode_words";
    public const string LettersKey = "abc_mode_letters";
    public const string PicturesKey = "abc_mode_pictures";
    public const string WonKey = "abc_word_won";
    public const string LostKey = "abc_word_lost";
    public const string RetryKey = "abc_retry";
    public const string NewWordKey = "abc_new_word";
    public const string ContinueKey = "abc_continue";

    public enum Screen { Languages, Modes, WordGame, WordResult, Letters, Discovery, Pictures, PictureWin }

    private readonly AlphabetGame game;
    private readonly Canvas canvas;
    private readonly GameObject languages;
    private readonly GameObject modes;
    private readonly GameObject wordRow;
    private readonly RectTransform slotsRow;
    private readonly Image wordPicture;
    private readonly Text timer;
    private readonly Image progressFill;
    private readonly GameObject wordResult;
    private readonly Text wordResultText;
    /// <summary>
    /// The image of the same card whose object is wordResult, kept so that ShowWordResult can
    /// recolour it.
    /// </summary>
    private readonly Image wordResultCard;
    private readonly GameObject letters;
    private readonly RectTransform letterGrid;
    private readonly GameObject discovery;
    private readonly Text discoveryLetter;
    private readonly GameObject picturesPanel;
    private readonly Image[] pictureImages = new Image[PictureCount];
    /// <summary>
    /// Runs parallel to pictureImages; null marks a card that has no word and is hidden.
    /// </summary>
    private readonly string?[] pictureWords = new string?[PictureCount];
    private readonly RectTransform spellRow;
    private readonly GameObject pictureWin;
    private readonly GameObject home;
    private readonly GameObject back;
    /// <summary>
    /// One label per character of the word, spaces included, so a tile's index equals the
    /// character's position in the word.
    /// </summary>
    private readonly List<Text> slots = new();
    private readonly List<Text> spelled = new();

    /// <summary>
    /// Set by Only and ShowPictureWin; BeginSpelling leaves it at its current value. Until the
    /// first Show call it reads Languages, the enum's zero value, although no panel has been
    /// switched yet.
    /// </summary>
    public Screen Showing { get; private set; }

    public AlphabetOverlay(AlphabetGame game)
    {
        this.game = game;
        canvas = GameUi.Overlay("AlphabetOverlay", game.Transform);
        var root = canvas.Transform;

        var langCard = GameUi.Card(root, "Languages", new Vector2(1, 0.5f), new Vector2(300, 520), new Vector2(-24, 0), GameUi.CardWhite, 34);
        var codes = new[] { ("IT", "Italiano"), ("EN", "English"), ("FR", "Français"), ("DE", "Deutsch"), ("ES", "Español") };
        var colours = new[] { GameUi.Green, GameUi.Blue, GameUi.Purple, GameUi.Orange, GameUi.Red };
        for (var i = 0; i < codes.Length; i++)
        {
            // Copied inside the loop so that each button keeps its own code. A lambda using i
            // itself would share one variable, which is 5 by the time anyone taps.
            var code = codes[i].Item1;
            // Buttons 80 high placed every 96 units leave gaps of 16.
            GameUi.Button(langCard.Transform, "Language" + code, codes[i].Item2, () => game.SetLocale(code), colours[i], new Vector2(0.5f, 1), new Vector2(250, 80), new Vector2(0, -24 - i * 96), 28);
        }
        languages = langCard.GameObject;

        var modeCard = GameUi.Card(root, "Modes", new Vector2(1, 0.5f), new Vector2(300, 330), new Vector2(-24, 0), GameUi.CardWhite, 34);
        GameUi.KeyButton(modeCard.Transform, "ModeWords", WordsKey, game.BeginJumpingLettersGame, GameUi.Green, new Vector2(0.5f, 1), new Vector2(250, 84), new Vector2(0, -24), 28);
        GameUi.KeyButton(modeCard.Transform, "ModeLetters", LettersKey, game.SetLetterDiscoveryGame, GameUi.Blue, new Vector2(0.5f, 1), new Vector2(250, 84), new Vector2(0, -123), 28);
        GameUi.KeyButton(modeCard.Transform, "ModePictures", PicturesKey, game.SetImageGame, GameUi.Purple, new Vector2(0.5f, 1), new Vector2(250, 84), new Vector2(0, -222), 28);
        modes = modeCard.GameObject;

        var row = GameUi.Card(root, "WordRow", new Vector2(0.5f, 1), new Vector2(900, 150), new Vector2(0, -96), GameUi.CardWhite, 30);
        wordRow = row.GameObject;
        wordPicture = GameUi.Picture(row.Transform, "WordPicture", null, new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(80, 0));
        slotsRow = UiKit.Anchored(row.Transform, "Slots", new Vector2(0.5f, 0.5f), new Vector2(560, 110), new Vector2(10, 0));
        var clock = GameUi.Card(row.Transform, "Clock", new Vector2(1, 0.5f), new Vector2(130, 70), new Vector2(-20, 18), GameUi.Yellow, 30);
        timer = GameUi.Label(clock.Transform, "Timer", "00.0", 32, GameUi.Ink);
        timer.RectTransform.Stretch();
        var bar = GameUi.Card(row.Transform, "Progress", new Vector2(1, 0.5f), new Vector2(130, 22), new Vector2(-20, -40), new Color(0.85f, 0.87f, 0.93f), 11);
        // Starts with no width; SetProgress widens it up to the 130 of the bar behind it.
        progressFill = UiKit.Panel(UiKit.Anchored(bar.Transform, "Fill", new Vector2(0, 0.5f), new Vector2(0, 22), Vector2.Zero, new Vector2(0, 0.5f)), GameUi.Green, 11);

        var result = GameUi.Card(root, "WordResult", new Vector2(0.5f, 0.55f), new Vector2(620, 300), Vector2.Zero, GameUi.Green, 40);
        wordResultCard = result;
        wordResult = result.GameObject;
        wordResultText = GameUi.Label(result.Transform, "Text", "", 46, Color.White);
        wordResultText.RectTransform.Stretch(20, 150, 20, 20);
        // With the pivot in the lower left corner, the offset is the margin from the card's
        // corner. Retry covers 30 to 300 across and the mirrored NewWord 320 to 590, leaving 20
        // between them on the 620 wide card.
        GameUi.KeyButton(result.Transform, "Retry", RetryKey, game.RetryJumpingLettersGame, GameUi.Blue, new Vector2(0, 0), new Vector2(270, 90), new Vector2(30, 30), 28)
            .GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        GameUi.KeyButton(result.Transform, "NewWord", NewWordKey, game.BeginJumpingLettersGame, GameUi.Purple, new Vector2(1, 0), new Vector2(270, 90), new Vector2(-30, 30), 28)
            .GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0);

        var letterCard = GameUi.Card(root, "Letters", new Vector2(1, 0.5f), new Vector2(420, 560), new Vector2(-24, -10), GameUi.CardWhite, 34);
        letters = letterCard.GameObject;
        letterGrid = UiKit.Stretched(letterCard.Transform, "Grid", 14, 14, 14, 14);

        var disc = GameUi.Card(root, "Discovery", new Vector2(1, 0.5f), new Vector2(240, 240), new Vector2(-24, 0), GameUi.Yellow, 40);
        discovery = disc.GameObject;
        discoveryLetter = GameUi.Label(disc.Transform, "Letter", "", 150, GameUi.Ink);
        discoveryLetter.RectTransform.Stretch();

        var pics = UiKit.Anchored(root, "Pictures", new Vector2(0.5f, 0), new Vector2(1000, 230), new Vector2(0, 96));
        picturesPanel = pics.GameObject;
        for (var i = 0; i < PictureCount; i++)
        {
            // A copy per pass, so a tap reports its own card and not the loop's final value.
            var index = i;
            // Centres fall at -360, -120, 120 and 360; 1.5 is the middle of the indices 0 to 3.
            var card = GameUi.Card(pics, "Picture" + i, new Vector2(0.5f, 0.5f), new Vector2(210, 210), new Vector2((i - 1.5f) * 240, 0), Color.White, 30);
            UiKit.Clickable(card, () => game.ImageGameClicked(index));
            pictureImages[i] = GameUi.Picture(card.Transform, "Image", null, new Vector2(0.5f, 0.5f), new Vector2(180, 180), Vector2.Zero);
            // Keeps the picture out of hit testing, so a tap on it reaches the card underneath,
            // which holds the click handler.
            pictureImages[i].RaycastTarget = false;
        }
        var spell = GameUi.Card(root, "Spelling", new Vector2(0.5f, 1), new Vector2(700, 120), new Vector2(0, -96), GameUi.CardWhite, 30);
        spellRow = (RectTransform)spell.Transform;
        var win = GameUi.Card(root, "PictureWin", new Vector2(1, 0.5f), new Vector2(300, 140), new Vector2(-24, 0), GameUi.Green, 34);
        pictureWin = win.GameObject;
        GameUi.KeyButton(win.Transform, "Continue", ContinueKey, game.ContinueImageGame, GameUi.Blue, new Vector2(0.5f, 0.5f), new Vector2(250, 86), Vector2.Zero, 28);

        home = GameUi.Button(root, "Home", "⌂", game.HomeButton, GameUi.Orange, new Vector2(0, 1), new Vector2(76, 76), new Vector2(20, -96), 34).GameObject;
        ((RectTransform)home.Transform).Pivot = new Vector2(0, 1);
        // Replaces the glyph given at creation, so the button shows this arrow.
        home.GetComponentInChildren<Text>()!.Value = "←";
        back = GameUi.Button(root, "Back", "‹", game.BackButton, GameUi.Purple, new Vector2(0, 1), new Vector2(76, 76), new Vector2(110, -96), 40).GameObject;
        ((RectTransform)back.Transform).Pivot = new Vector2(0, 1);
    }

    /// <summary>
    /// Switches on the panels passed in and switches off the rest of the array, so a new panel must
    /// be added to that array or it stays on across screens. No caller passes the spelling row, so
    /// each call here hides it.
    /// </summary>
    private void Only(Screen screen, params GameObject[] shown)
    {
        Showing = screen;
        foreach (var go in new[] { languages, modes, wordRow, wordResult, letters, discovery, picturesPanel, spellRow.GameObject, pictureWin, home, back })
            go.SetActive(shown.Contains(go));
    }

    public void ShowLanguages() => Only(Screen.Languages, languages);

    public void ShowModes() => Only(Screen.Modes, modes, home);

    /// <summary>
    /// Needs game.Rules.wordToComplete to be set for this word beforehand and to be at least as
    /// long, because the loop at the end reads it by the same index.
    /// </summary>
    public void ShowWordGame(string word, Texture2D? picture, string timerText)
    {
        Only(Screen.WordGame, wordRow, home, back);
        GameUi.SetPicture(wordPicture, picture);
        // The list holds labels, so the parent is destroyed to remove the whole tile with its
        // letter.
        foreach (var s in slots) Platform.Object.Destroy(s.Transform.Parent!.GameObject);
        slots.Clear();
        // Tiles shrink once the word no longer fits in 540 units: 8 letters keep the full 64, 12
        // letters get 45.
        var size = Math.Min(64f, 540f / Math.Max(1, word.Length));
        for (var i = 0; i < word.Length; i++)
        {
            var c = word[i];
            // Centres the tiles on the row: three letters at size 64 sit at -64, 0 and 64. A space
            // gets an invisible tile, which keeps the gap and the index.
            var slot = GameUi.Card(slotsRow, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2(size - 6, 86), new Vector2((i - (word.Length - 1) / 2f) * size, 0),
                char.IsWhiteSpace(c) ? new Color(1, 1, 1, 0) : new Color(0.9f, 0.92f, 0.98f), 14);
            var text = GameUi.Label(slot.Transform, "Letter", "", (int)Math.Min(52, size * 0.8f), GameUi.Blue);
            text.RectTransform.Stretch();
            slots.Add(text);
        }
        // Characters that need no placing (no letter model) show from the start.
        for (var i = 0; i < word.Length; i++)
            if (game.Rules.wordToComplete[i] is not ('\0' or ' ')) FillSlot(i, word[i]);
        SetTimer(timerText, 1);
        // The bar outlives the round and would otherwise still show the previous word's width.
        // Letters revealed above do not count towards it.
        SetProgress(0);
    }

    public void FillSlot(int index, char letter)
    {
        // An index past the end is ignored; a negative one throws.
        if (index < slots.Count) slots[index].Value = letter.ToString();
    }

    public void SetTimer(string text, float fraction) => timer.Value = text;

    /// <summary>
    /// Values outside 0 to 1 are clamped, so the fill stays within its bar; 0.25 gives a width of
    /// 32.5.
    /// </summary>
    public void SetProgress(float fraction) => ((RectTransform)progressFill.Transform).SizeDelta = new Vector2(130 * Math.Clamp(fraction, 0, 1), 22);

    /// <summary>The pointer (screen pixels, from the bottom) is at or above the bottom of the word row.</summary>
    public bool IsOverWordRow(Vector2 screen)
    {
        var rt = (RectTransform)wordRow.Transform;
        // The layout rectangle is in canvas units, so it is scaled to pixels: a bottom edge of 500
        // at scale 2 is compared as 1000.
        var bottom = rt.WorldRect.Y * canvas.ResolvedScale;
        // Compares height alone, so a pointer beside the row also counts.
        return screen.Y >= bottom;
    }

    public void ShowWordResult(bool won)
    {
        Only(Screen.WordResult, wordResult, home, back);
        wordResultCard.Color = won ? GameUi.Green : GameUi.Orange;
        // Looked up at each call, so the text follows the language in use when the card appears.
        wordResultText.Value = Localisation.LanguageManager.GetText(won ? WonKey : LostKey);
    }

    public void ShowLetters(IReadOnlyList<char> offered)
    {
        Only(Screen.Letters, letters, home, back);
        // Rounds up to full rows of six, with at least one: 21 letters give 26 / 6 = 4 rows and a
        // card 28 + 4 * 65 = 288 high. The 6 must match columns below, and 28 covers the grid's
        // two insets of 14.
        var rowsNeeded = Math.Max(1, (offered.Count + 5) / 6);
        ((RectTransform)letters.Transform).SizeDelta = new Vector2(420, 28 + rowsNeeded * 65);
        // Iterates over a copy, so removing children cannot disturb the loop.
        foreach (var child in letterGrid.Children.ToList()) Platform.Object.Destroy(child.GameObject);
        var columns = 6;
        var colours = new[] { GameUi.Red, GameUi.Orange, GameUi.Green, GameUi.Blue, GameUi.Purple };
        for (var i = 0; i < offered.Count; i++)
        {
            var c = offered[i].ToString();
            // Fills row by row: index 7 is column 1 of row 1, at (69, -69). Colours repeat after
            // five buttons.
            var button = GameUi.Button(letterGrid, c + "_Letter", c, () => game.SetChosenLetter(c), colours[i % colours.Length],
                new Vector2(0, 1), new Vector2(58, 58), new Vector2(4 + (i % columns) * 65, -4 - (i / columns) * 65), 30);
            ((RectTransform)button.Transform).Pivot = new Vector2(0, 1);
        }
    }

    public void ShowDiscovery(char letter)
    {
        Only(Screen.Discovery, discovery, home, back);
        discoveryLetter.Value = letter.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Entries beyond the fourth are ignored. This also hides the spelling row, so BeginSpelling
    /// has to come afterwards.
    /// </summary>
    public void ShowPictures((string? English, Texture2D? Picture)[] dealt)
    {
        Only(Screen.Pictures, picturesPanel, home, back);
        for (var i = 0; i < PictureCount; i++)
        {
            // A place without a word of this round shows nothing, not a picture of an earlier round.
            pictureWords[i] = i < dealt.Length ? dealt[i].English : null;
            GameUi.SetPicture(pictureImages[i], i < dealt.Length ? dealt[i].Picture : null);
            // The parent is the card with the click handler, so hiding it removes the tap target
            // as well as the picture.
            pictureImages[i].Transform.Parent!.GameObject.SetActive(pictureWords[i] is not null);
        }
    }

    /// <summary>
    /// Null covers both an index out of range and a card without a word.
    /// </summary>
    public string? PictureWord(int index) => index >= 0 && index < PictureCount ? pictureWords[index] : null;

    public void BeginSpelling(int length)
    {
        // Switched on directly because going through Only would hide the pictures.
        spellRow.GameObject.SetActive(true);
        foreach (var s in spelled) Platform.Object.Destroy(s.Transform.Parent!.GameObject);
        spelled.Clear();
        // Same scheme as the word row with 660 units: 10 letters keep 64, 12 get 55.
        var size = Math.Min(64f, 660f / Math.Max(1, length));
        for (var i = 0; i < length; i++)
        {
            var slot = GameUi.Card(spellRow, "Spell" + i, new Vector2(0.5f, 0.5f), new Vector2(size - 6, 86), new Vector2((i - (length - 1) / 2f) * size, 0), new Color(0.9f, 0.92f, 0.98f), 14);
            var text = GameUi.Label(slot.Transform, "Letter", "", (int)Math.Min(52, size * 0.8f), GameUi.Purple);
            text.RectTransform.Stretch();
            spelled.Add(text);
        }
    }

    public void FillSpelling(int index, char letter)
    {
        // Ignores an index past the length given to BeginSpelling; a negative one throws.
        if (index < spelled.Count) spelled[index].Value = letter.ToString();
    }

    /// <summary>
    /// Bypasses Only so that the pictures and the spelled word stay visible beside the Continue
    /// card. The next screen shown through Only hides it again.
    /// </summary>
    public void ShowPictureWin()
    {
        Showing = Screen.PictureWin;
        pictureWin.SetActive(true);
    }
}
