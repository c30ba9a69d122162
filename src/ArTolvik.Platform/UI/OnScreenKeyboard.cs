using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>
/// A keyboard drawn on the screen for touch use: a line showing the text with its caret, letter keys with a
/// shift, an accents page with the letters of Italian, French, German and Spanish, a space bar, a delete key,
/// and done and cancel. The physical keyboard types into the same line (Enter is done, Escape cancels), so a
/// desktop user can use either. Whoever opened it follows <see cref="Text"/> and <see cref="CurrentStatus"/>.
/// </summary>
public sealed class OnScreenKeyboard : Component
{
    public enum Status { Visible, Done, Canceled }

    public enum Page { Letters, Accents }

    public const string Backspace = "\u2190";
    public const string DoneLabel = "\u2713";
    public const string CancelLabel = "\u00D7";
    public const string AccentsLabel = "\u00E0\u00E9\u00DF";
    public const string LettersLabel = "abc";
    public const string ShiftLabel = "Aa";

    /// <summary>The rows of key characters of each page, lower case; shift gives the upper case of a letter.</summary>
    public static readonly string[] LetterRows = { "1234567890", "qwertyuiop", "asdfghjkl'", "zxcvbnm,.!" };

    public static readonly string[] AccentRows = { "\u00E0\u00E1\u00E2\u00E4\u00E6\u00E7\u00E8\u00E9\u00EA\u00EB", "\u00EC\u00ED\u00EE\u00EF\u00F1\u00F2\u00F3\u00F4\u00F6\u0153", "\u00F9\u00FA\u00FB\u00FC\u00FF\u00DF\u00A1\u00BF?-", ":;()\"&@#+*" };

    public static readonly Vector2 PanelSize = new(1040, 400);
    private const float KeyHeight = 58, Gap = 8;

    private readonly List<(Button Button, Text Label, int Row, int Column)> characterKeys = new();
    private InputField? input;
    private Text? shiftLabel;
    private Image? shiftFill;
    private Text? pageLabel;
    private string text = string.Empty;

    /// <summary>The text being edited; it changes with every key.</summary>
    public string Text => text;

    public Status CurrentStatus { get; private set; } = Status.Visible;

    /// <summary>Whether the keyboard is up and taking keys.</summary>
    public bool Visible => CurrentStatus == Status.Visible && GameObject.ActiveInHierarchy;

    public bool Shifted { get; private set; }

    public Page ShownPage { get; private set; } = Page.Letters;

    public InputField? Field => input;

    public UiEvent<string> OnTextChanged { get; } = new();

    public UiEvent<string> OnDone { get; } = new();

    public UiEvent OnCanceled { get; } = new();

    protected internal override bool WantsFrameCallbacks => true;

    /// <summary>
    /// Opens a keyboard with <paramref name="initialText"/> at the foot of <paramref name="parent"/> (a rectangle
    /// inside a canvas), with the caret at the end.
    /// </summary>
    public static OnScreenKeyboard Open(RectTransform parent, string initialText)
    {
        var rt = UiFactory.CreateRect("OnScreenKeyboard", parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = PanelSize;
        rt.AnchoredPosition = new Vector2(0, 36);
        var keyboard = rt.GameObject.AddComponent<OnScreenKeyboard>();
        keyboard.Build(initialText ?? string.Empty);
        return keyboard;
    }

    private void Build(string initialText)
    {
        var panel = GameObject.AddComponent<Image>();
        panel.Color = new Color(0.93f, 0.94f, 0.97f, 0.97f);
        panel.CornerRadius = 22;
        panel.ShadowColor = new Color(0.05f, 0.06f, 0.2f, 0.35f);
        panel.ShadowOffset = new Vector2(0, -6);
        panel.ShadowBlur = 18;
        panel.RaycastTarget = true;

        var lineRect = Place(Transform, "Line", new Vector2(PanelSize.X - 36, 58), new Vector2(18, -14));
        var lineImage = lineRect.GameObject.AddComponent<Image>();
        lineImage.Color = Color.White;
        lineImage.CornerRadius = 14;
        lineImage.BorderWidth = 3;
        lineImage.BorderColor = new Color(0.22f, 0.52f, 0.95f);
        var label = UiFactory.CreateText("Text", lineRect, string.Empty, 32, new Color(0.12f, 0.13f, 0.21f), TextAnchor.MiddleLeft, FontStyle.Bold);
        label.RectTransform.Stretch(18, 0, 18, 0);
        input = lineRect.GameObject.AddComponent<InputField>();
        input.TextComponent = label;
        input.TargetGraphic = lineImage;
        input.CharacterLimit = 60;
        input.SetTextWithoutNotify(initialText);
        input.MoveTextEnd();
        text = input.Text;
        input.OnValueChanged.AddListener(FieldChanged);
        input.OnSubmit.AddListener(_ => Finish(Status.Done));
        input.OnEndEdit.AddListener(_ =>
        {
            // Escape in the line: the line puts back what it held when it took the focus; the keyboard keeps
            // what was typed and closes as cancelled.
            if (input.WasCanceled && CurrentStatus == Status.Visible)
            {
                input.SetTextWithoutNotify(text);
                Finish(Status.Canceled);
            }
        });

        var keyWidth = (PanelSize.X - 36 - Gap * 9) / 10f;
        for (var row = 0; row < LetterRows.Length; row++)
            for (var column = 0; column < LetterRows[row].Length; column++)
            {
                var r = row;
                var c = column;
                var (button, keyLabel) = Key("Key" + row + "_" + column, "", new Vector2(keyWidth, KeyHeight),
                    new Vector2(18 + column * (keyWidth + Gap), -86 - row * (KeyHeight + Gap)), Color.White, () => TypeKey(r, c));
                characterKeys.Add((button, keyLabel, row, column));
            }
        var bottom = -86 - LetterRows.Length * (KeyHeight + Gap);
        var wide = keyWidth * 1.5f + Gap / 2;
        var x = 18f;
        var (_, shift) = Key("Shift", ShiftLabel, new Vector2(wide, KeyHeight), new Vector2(x, bottom), new Color(0.8f, 0.84f, 0.92f), ToggleShift);
        shiftLabel = shift;
        shiftFill = shift.Transform.Parent!.GetComponent<Image>();
        x += wide + Gap;
        var (_, pageKey) = Key("Accents", AccentsLabel, new Vector2(wide, KeyHeight), new Vector2(x, bottom), new Color(0.8f, 0.84f, 0.92f), TogglePage);
        pageLabel = pageKey;
        x += wide + Gap;
        var spaceWidth = keyWidth * 4 + Gap * 3;
        Key("Space", "", new Vector2(spaceWidth, KeyHeight), new Vector2(x, bottom), Color.White, () => Type(" "));
        x += spaceWidth + Gap;
        Key("Delete", Backspace, new Vector2(keyWidth, KeyHeight), new Vector2(x, bottom), new Color(0.8f, 0.84f, 0.92f), DeleteBackward);
        x += keyWidth + Gap;
        Key("Cancel", CancelLabel, new Vector2(keyWidth, KeyHeight), new Vector2(x, bottom), new Color(0.91f, 0.26f, 0.3f), Cancel, Color.White);
        x += keyWidth + Gap;
        Key("Done", DoneLabel, new Vector2(PanelSize.X - 18 - x, KeyHeight), new Vector2(x, bottom), new Color(0.22f, 0.72f, 0.36f), Done, Color.White);
        RefreshKeys();
    }

    protected internal override void Start() => Focus();

    protected internal override void Update()
    {
        // A click on a key or anywhere else takes the focus from the line; give it back so the physical
        // keyboard keeps typing here while the keyboard is up (unless another field was clicked on purpose).
        if (Visible && input is { IsFocused: false } && !InputField.AnyFocused(GameObject.Engine)) Focus();
    }

    private void Focus()
    {
        if (input is null || !Visible) return;
        input.ActivateInputField();
    }

    private void FieldChanged(string value)
    {
        // While the line cancels it restores its old text; that is not an edit.
        if (input is { WasCanceled: true, IsFocused: false }) return;
        if (value == text) return;
        text = value;
        OnTextChanged.Invoke(text);
    }

    /// <summary>The character key at <paramref name="row"/>, <paramref name="column"/> of the page shown, as shift makes it.</summary>
    public string KeyText(int row, int column)
    {
        var rows = ShownPage == Page.Letters ? LetterRows : AccentRows;
        if (row < 0 || row >= rows.Length || column < 0 || column >= rows[row].Length) return string.Empty;
        var c = rows[row][column];
        // ß has no single upper-case letter in common use: it stays as it is.
        return Shifted && c != '\u00DF' ? char.ToUpperInvariant(c).ToString() : c.ToString();
    }

    /// <summary>Where the key that types <paramref name="character"/> is, on which page and whether shift is needed.</summary>
    public static (Page Page, int Row, int Column, bool Shift)? Locate(char character)
    {
        foreach (var page in new[] { Page.Letters, Page.Accents })
        {
            var rows = page == Page.Letters ? LetterRows : AccentRows;
            for (var r = 0; r < rows.Length; r++)
            {
                var exact = rows[r].IndexOf(character);
                if (exact >= 0) return (page, r, exact, false);
                var lower = rows[r].IndexOf(char.ToLowerInvariant(character));
                if (lower >= 0 && char.IsUpper(character)) return (page, r, lower, true);
            }
        }
        return null;
    }

    public void TypeKey(int row, int column)
    {
        var typed = KeyText(row, column);
        if (typed.Length == 0) return;
        Type(typed);
        // Shift holds for one letter, as on a phone.
        if (Shifted) { Shifted = false; RefreshKeys(); }
    }

    public void Type(string typed)
    {
        if (!Visible || input is null) return;
        Focus();
        input.Insert(typed);
    }

    public void DeleteBackward()
    {
        if (!Visible || input is null) return;
        Focus();
        input.DeleteBackward();
    }

    public void ToggleShift()
    {
        Shifted = !Shifted;
        RefreshKeys();
    }

    public void TogglePage()
    {
        ShownPage = ShownPage == Page.Letters ? Page.Accents : Page.Letters;
        RefreshKeys();
    }

    public void Done() => Finish(Status.Done);

    public void Cancel() => Finish(Status.Canceled);

    /// <summary>Closes the keyboard and removes it.</summary>
    private void Finish(Status status)
    {
        if (CurrentStatus != Status.Visible) return;
        CurrentStatus = status;
        input?.DeactivateInputField();
        GameObject.SetActive(false);
        if (status == Status.Done) OnDone.Invoke(text);
        else OnCanceled.Invoke();
        Destroy(GameObject);
    }

    private void RefreshKeys()
    {
        foreach (var (_, label, row, column) in characterKeys) label.Value = KeyText(row, column);
        if (shiftFill is not null) shiftFill.Color = Shifted ? new Color(0.22f, 0.52f, 0.95f) : new Color(0.8f, 0.84f, 0.92f);
        if (shiftLabel is not null) shiftLabel.Color = Shifted ? Color.White : new Color(0.12f, 0.13f, 0.21f);
        if (pageLabel is not null) pageLabel.Value = ShownPage == Page.Letters ? AccentsLabel : LettersLabel;
    }

    private (Button Button, Text Label) Key(string name, string label, Vector2 size, Vector2 topLeft, Color fill, Action onClick, Color? ink = null)
    {
        var rt = Place(Transform, name, size, topLeft);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = fill;
        image.CornerRadius = 12;
        image.ShadowColor = new Color(0.05f, 0.06f, 0.2f, 0.25f);
        image.ShadowOffset = new Vector2(0, -3);
        image.ShadowBlur = 5;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var text = UiFactory.CreateText("Label", rt, label, 30, ink ?? new Color(0.12f, 0.13f, 0.21f), TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch();
        return (button, text);
    }

    private static RectTransform Place(Transform parent, string name, Vector2 size, Vector2 topLeft)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = topLeft;
        return rt;
    }
}
