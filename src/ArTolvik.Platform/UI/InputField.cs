/*
 * Keeps the text, caret and selection of one editable box and writes the displayed form into
 * TextComponent. Focus starts in ActivateInputField, reached by selection, pointer press or a
 * direct call, and ends in Deactivate; the focused field is also recorded per engine through
 * Services. While focused, Update hands input to ProcessKeys, whose insertions and deletions end
 * in Replace, whereas assigned text goes through SetText. Both refresh the label before raising
 * OnValueChanged. PaintCaret draws from the same caret, anchor and blink state.
 */
using System.Text;
using ArTolvik.Platform.Input;

namespace ArTolvik.Platform.UI;

/// <summary>
/// An editable text box. Clicking focuses it; typing inserts at the caret (replacing a selection);
/// arrows, Home/End (with Shift to select), Backspace/Delete, Ctrl+A/C/X/V edit; Return submits a single
/// line (or inserts a new line), Escape cancels back to the text it had when focused. A password field
/// shows asterisks and never copies its text out.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Never null, as SetText turns null into an empty string. Caret, anchor and CharacterLimit
    /// count char units of this string, so a surrogate pair counts as two.
    /// </summary>
    private string text = string.Empty;
    /// <summary>
    /// Snapshot taken when focus starts; Deactivate puts it back on cancel.
    /// </summary>
    private string originalText = string.Empty;
    private bool focused;
    /// <summary>
    /// Time since focus or the last edit or keyboard caret move. Resetting it to 0 makes the caret
    /// visible at once, because PaintCaret shows it during the first 0.6 of each unit.
    /// </summary>
    private float blink;

    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    public LineType LineType { get; set; } = LineType.SingleLine;

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    public char AsteriskChar { get; set; } = '•';

    public Color CaretColor { get; set; } = new(0.2f, 0.35f, 0.9f);

    public Color SelectionColor { get; set; } = new(0.55f, 0.68f, 1f, 0.45f);

    public float CaretWidth { get; set; } = 2f;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends (focus lost, submitted or cancelled) with the final text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised on Return in a single-line field.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>
    /// These two flags let an OnSubmit handler keep the focus. The field is still focused while the
    /// handler runs, so ActivateInputField returns early and can only leave a mark, which
    /// ProcessKeys checks afterwards.
    /// </summary>
    private bool submitting;
    private bool activatedDuringSubmit;

    public bool IsFocused => focused;

    public bool WasCanceled { get; private set; }

    /// <summary>
    /// Stays within 0 and the text length; any code that shortens the text must move or clamp it
    /// together with SelectionAnchor.
    /// </summary>
    public int CaretPosition { get; private set; }

    /// <summary>
    /// The end of the selection that stays put while the caret moves. It may lie after the caret:
    /// anchor 5 and caret 2 select characters 2 to 4.
    /// </summary>
    public int SelectionAnchor { get; private set; }

    public bool HasSelection => SelectionAnchor != CaretPosition;

    protected override bool KeepsSelectedState => true;

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string value, bool notify)
    {
        // Filtering comes before the limit so dropped characters use up no room: a Pin field
        // limited to 3 turns "1a23" into "123".
        value = Filter(value ?? string.Empty);
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Compared after filtering and cutting, so an assignment that ends up as the same text
        // raises no event.
        var changed = value != text;
        text = value;
        CaretPosition = Math.Min(CaretPosition, text.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, text.Length);
        UpdateLabel();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    /// <summary>What the text component shows: the text, or bullets for a password.</summary>
    public string DisplayText => ContentType is ContentType.Password or ContentType.Pin ? new string(AsteriskChar, text.Length) : text;

    /// <summary>
    /// Covers the same types that DisplayText masks. The mask has one character per char of text,
    /// so caret indices fit both strings.
    /// </summary>
    private bool Hides => ContentType is ContentType.Password or ContentType.Pin;

    protected internal override void OnEnable() => UpdateLabel();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Disabling keeps the typed text and still raises OnEndEdit.
        if (focused) Deactivate(false);
    }

    private void UpdateLabel()
    {
        if (TextComponent is not null) TextComponent.Value = DisplayText;
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0;
    }

    public void ActivateInputField()
    {
        // A submit handler that wants the field again (a wrong password to retype) keeps it focused.
        if (submitting) activatedDuringSubmit = true;
        // A field that is already focused returns before the snapshot below, so clicking again
        // while editing does not change what Escape restores.
        if (focused || ReadOnly && !IsInteractable()) return;
        focused = true;
        WasCanceled = false;
        originalText = text;
        blink = 0;
        Services.For(GameObject.Engine).FocusedField = this;
        // Focus is set before this call, so an OnSelect it triggers stops at the guard above.
        if (EventSystem.Current is { } es && !ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) es.SetSelectedGameObject(GameObject);
    }

    public void DeactivateInputField() => Deactivate(false);


    private void Deactivate(bool cancel)
    {
        if (!focused) return;
        // Cleared first so that a nested call, such as one from OnDeselect, returns at once and
        // OnEndEdit is not raised twice.
        focused = false;
        // Another field may have registered itself already, so the entry is cleared only while it
        // still points here.
        if (ReferenceEquals(Services.For(GameObject.Engine).FocusedField, this)) Services.For(GameObject.Engine).FocusedField = null;
        if (cancel)
        {
            WasCanceled = true;
            // Restoring before OnEndEdit gives its listeners the original text; OnValueChanged
            // fires too if the text differs.
            SetText(originalText, true);
        }
        SelectionAnchor = CaretPosition;
        if (TextComponent is not null) TextComponent.ScrollX = 0;
        OnEndEdit.Invoke(text);
        // A selection that has moved to another object is left alone.
        if (EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) es.SetSelectedGameObject(null);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (IsInteractable()) ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        Deactivate(false);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        ActivateInputField();
        var index = IndexAt(e.Position);
        // Caret and anchor move together, which drops the old selection; OnDrag later moves just
        // the caret, so the span between them becomes the new one.
        CaretPosition = SelectionAnchor = index;
        blink = 0;
    }

    public void OnPointerClick(PointerEventData e) { }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!focused) return;
        CaretPosition = IndexAt(e.Position);
    }

    /// <summary>The caret index nearest a screen point.</summary>
    public int IndexAt(System.Numerics.Vector2 screen)
    {
        // With no label or canvas to measure against, the caret goes to the end.
        if (TextComponent is null || GetComponentInParent<Canvas>() is not { } canvas) return text.Length;
        var fonts = UI.Text.FontsOf(this);
        var p = canvas.ScreenToCanvas(screen);
        var r = TextComponent.RectTransform.WorldRect;
        var shown = DisplayText;
        var best = shown.Length;
        var bestDist = float.MaxValue;
        foreach (var (line, x, top, size) in TextComponent.PlacedLines(fonts))
        {
            var lineTop = r.Y + top;
            var lineBottom = lineTop - fonts.LineHeight(size);
            // Zero when the point is level with the line, otherwise the distance to its nearer
            // edge; canvas y grows upwards here.
            var dy = p.Y > lineTop ? p.Y - lineTop : p.Y < lineBottom ? lineBottom - p.Y : 0;
            for (var i = 0; i <= line.Text.Length; i++)
            {
                var cx = r.X + x + fonts.MeasureWidth(line.Text[..i], size, TextComponent.FontStyle);
                // The weight of 1000 makes the nearest line win over the nearest character: 2
                // units off a line costs 2000, while 300 units sideways on the right line costs
                // 300.
                var d = dy * 1000 + MathF.Abs(p.X - cx);
                if (d < bestDist) { bestDist = d; best = line.Start + i; }
            }
        }
        return Math.Clamp(best, 0, text.Length);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!focused) return;
        // Checked before the keys are read, so a field that stops being interactable takes no more
        // input.
        if (!IsInteractable()) { Deactivate(false); return; }
        blink += Time.UnscaledDeltaTime;
        var input = EventSystem.Current?.InputSource ?? Input.Input.Source;
        ProcessKeys(input);
        // Runs after the keys so that it uses the caret position they produced.
        KeepCaretInView();
    }

    /// <summary>Slides a single line sideways so the caret stays inside the box as the text grows.</summary>
    private void KeepCaretInView()
    {
        if (TextComponent is not { } label || LineType != LineType.SingleLine || label.HorizontalOverflow != HorizontalWrapMode.Overflow) return;
        var fonts = UI.Text.FontsOf(this);
        var shown = DisplayText;
        var width = label.RectTransform.Rect.Width;
        var caretX = fonts.MeasureWidth(shown[..Math.Min(CaretPosition, shown.Length)], label.FontSize, label.FontStyle);
        var total = fonts.MeasureWidth(shown, label.FontSize, label.FontStyle);
        var scroll = label.ScrollX;
        // In a box 100 wide with a caret of width 2, a caret at 150 gives scroll 52, which puts
        // its right edge on the box edge.
        if (caretX - scroll > width - CaretWidth) scroll = caretX - width + CaretWidth;
        if (caretX - scroll < 0) scroll = caretX;
        // Limits the scroll to the text's end, so deleting characters slides the rest back instead
        // of leaving a gap: total 120 in that box allows at most 22.
        scroll = Math.Clamp(scroll, 0, Math.Max(0, total - width + CaretWidth));
        label.ScrollX = scroll;
    }

    private void ProcessKeys(IInputSource input)
    {
        var ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        var shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);

        // Cancelling returns at once, so other keys pressed in the same frame do not edit the
        // restored text.
        if (input.GetKeyDown(KeyCode.Escape)) { Deactivate(true); return; }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // A new line is inserted and the remaining keys are still handled; a read-only field
            // submits even when it is multi-line.
            if (LineType == LineType.MultiLineNewline && !ReadOnly) Insert("\n");
            else
            {
                submitting = true;
                activatedDuringSubmit = false;
                try
                {
                    OnSubmit.Invoke(text);
                }
                finally
                {
                    // Reset even if a handler throws, or later activations would count as part of
                    // a submit.
                    submitting = false;
                }
                if (!activatedDuringSubmit) Deactivate(false);
                return;
            }
        }
        if (ctrl && input.GetKeyDown(KeyCode.A)) { SelectionAnchor = 0; CaretPosition = text.Length; }
        if (ctrl && input.GetKeyDown(KeyCode.C) && !Hides && HasSelection) Clipboard.Text = SelectedText;
        if (ctrl && input.GetKeyDown(KeyCode.X) && !ReadOnly && HasSelection)
        {
            // A masked field still deletes the selection but leaves the clipboard as it was.
            if (!Hides) Clipboard.Text = SelectedText;
            DeleteSelection();
        }
        if (ctrl && input.GetKeyDown(KeyCode.V) && !ReadOnly) Insert(Clipboard.Text);
        // Without Shift, an arrow first collapses a selection to its edge on that side: with 2 to
        // 5 selected, Left goes to 2 and Right to 5. Otherwise the caret steps by one, and
        // MoveCaret clamps it at the ends.
        if (input.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(HasSelection && !shift ? Math.Min(CaretPosition, SelectionAnchor) : CaretPosition - 1, shift, HasSelection && !shift);
        if (input.GetKeyDown(KeyCode.RightArrow)) MoveCaret(HasSelection && !shift ? Math.Max(CaretPosition, SelectionAnchor) : CaretPosition + 1, shift, HasSelection && !shift);
        if (input.GetKeyDown(KeyCode.Home)) MoveCaret(0, shift, false);
        if (input.GetKeyDown(KeyCode.End)) MoveCaret(text.Length, shift, false);
        if (input.GetKeyDown(KeyCode.Backspace) && !ReadOnly) DeleteBackward();
        if (input.GetKeyDown(KeyCode.Delete) && !ReadOnly)
        {
            if (HasSelection) DeleteSelection();
            else if (CaretPosition < text.Length)
            {
                // Both halves of a surrogate pair go together, since removing one would leave an
                // invalid character behind.
                var end = CaretPosition + 1;
                if (end < text.Length && char.IsHighSurrogate(text[end - 1]) && char.IsLowSurrogate(text[end])) end++;
                Replace(CaretPosition, end, string.Empty);
            }
        }
        // Skipped while Ctrl is held so that a shortcut does not also type its letter.
        if (!ctrl && input.TypedText.Length > 0 && !ReadOnly) Insert(input.TypedText);
    }

    public string SelectedText
    {
        get
        {
            var (a, b) = SelectionRange;
            return text[a..b];
        }
    }

    private (int Start, int End) SelectionRange => (Math.Min(CaretPosition, SelectionAnchor), Math.Max(CaretPosition, SelectionAnchor));

    private void MoveCaret(int to, bool extend, bool collapseOnly)
    {
        to = Math.Clamp(to, 0, text.Length);
        CaretPosition = to;
        if (!extend || collapseOnly) SelectionAnchor = to;
        blink = 0;
    }

    private void DeleteSelection()
    {
        var (a, b) = SelectionRange;
        Replace(a, b, string.Empty);
    }

    /// <summary>Puts the caret after the last character, with nothing selected.</summary>
    public void MoveTextEnd()
    {
        CaretPosition = SelectionAnchor = text.Length;
        blink = 0;
    }

    /// <summary>Removes the selection, or the character before the caret, as the Backspace key does.</summary>
    public void DeleteBackward()
    {
        if (ReadOnly) return;
        if (HasSelection) DeleteSelection();
        else if (CaretPosition > 0)
        {
            var at = CaretPosition - 1;
            if (at > 0 && char.IsLowSurrogate(text[at]) && char.IsHighSurrogate(text[at - 1])) at--;
            Replace(at, CaretPosition, string.Empty);
        }
    }

    /// <summary>Types text at the caret as if it had been entered on the keyboard.</summary>
    public void Insert(string typed)
    {
        var sb = new StringBuilder();
        foreach (var ch in typed)
        {
            if (ch == '\n' && LineType != LineType.MultiLineNewline) continue;
            // Also removes '\r', so a pasted "\r\n" becomes a single '\n' in a multi-line field;
            // tabs are dropped too.
            if (ch != '\n' && char.IsControl(ch)) continue;
            if (!Accepts(ch, sb.Length)) continue;
            sb.Append(ch);
        }
        var (a, b) = SelectionRange;
        // Selected characters free their room because they are about to be replaced: limit 10,
        // length 8 and 3 selected leave 10 - 5 = 5. The value can be negative if the text already
        // exceeds the limit, hence the Max below.
        var room = CharacterLimit > 0 ? CharacterLimit - (text.Length - (b - a)) : int.MaxValue;
        var add = sb.ToString();
        if (add.Length > room) add = add[..Math.Max(0, room)];
        // Nothing accepted and nothing selected means no event; with a selection the call goes on
        // and removes it.
        if (add.Length == 0 && a == b) return;
        Replace(a, b, add);
    }

    /// <summary>
    /// Puts the caret after the inserted text and clears the selection. The event comes last, so
    /// handlers see matching text, caret and label; unlike SetText it fires without comparing old
    /// and new text.
    /// </summary>
    private void Replace(int start, int end, string with)
    {
        var newText = text[..start] + with + text[end..];
        CaretPosition = SelectionAnchor = start + with.Length;
        text = newText;
        UpdateLabel();
        blink = 0;
        OnValueChanged.Invoke(text);
    }

    private bool Accepts(char ch, int insertedSoFar)
    {
        // The index this character would take, counting those already accepted from the same
        // input, so '-' passes only at the very start.
        var pos = Math.Min(CaretPosition, SelectionAnchor) + insertedSoFar;
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !text.Contains('-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !text.Contains('-')) || ((ch == '.' || ch == ',') && !text.Contains('.') && !text.Contains(',')),
            ContentType.Pin => char.IsAsciiDigit(ch),
            ContentType.Alphanumeric => char.IsLetterOrDigit(ch),
            ContentType.EmailAddress => !char.IsWhiteSpace(ch),
            _ => true,
        };
    }

    /// <summary>
    /// Applies to whole assigned strings, so it judges position by what has been kept so far: as an
    /// IntegerNumber, "a-12-3" becomes "-123".
    /// </summary>
    private string Filter(string value)
    {
        if (ContentType is ContentType.Standard or ContentType.Password) return value;
        var sb = new StringBuilder();
        foreach (var ch in value)
            if (ContentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0),
                ContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch is '-' or '.' or ',',
                ContentType.Pin => char.IsAsciiDigit(ch),
                ContentType.Alphanumeric => char.IsLetterOrDigit(ch),
                ContentType.EmailAddress => !char.IsWhiteSpace(ch),
                _ => true,
            }) sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>Draws the selection and the blinking caret over the text component.</summary>
    internal void PaintCaret(UiDrawList list, in UiPaintContext ctx)
    {
        if (!focused || TextComponent is null) return;
        var fonts = ctx.Fonts;
        var scale = ctx.Scale;
        var r = ctx.ToScreen(TextComponent.RectTransform.WorldRect);
        var (a, b) = SelectionRange;
        foreach (var (line, x, top, size) in TextComponent.PlacedLines(fonts))
        {
            var lineEnd = line.Start + line.Text.Length;
            var h = fonts.LineHeight(size) * ctx.Scale;
            // The line top is measured up from the label's bottom edge while screen y grows
            // downwards: bottom at 200, top 30 and scale 2 give y = 140.
            var y = r.YMax - top * ctx.Scale;
            // Clamping to the line keeps the substring valid for indices that belong to other
            // lines.
            float X(int index) => r.X + (x + fonts.MeasureWidth(line.Text[..Math.Clamp(index - line.Start, 0, line.Text.Length)], size, TextComponent.FontStyle)) * scale;
            if (a != b && b >= line.Start && a <= lineEnd)
            {
                var x0 = X(Math.Max(a, line.Start));
                var x1 = X(Math.Min(b, lineEnd));
                list.FillRect(new Rect(x0, y, x1 - x0, h), ctx.Fade(SelectionColor));
            }
            if (a == b && CaretPosition >= line.Start && CaretPosition <= lineEnd && (blink % 1.0f) < 0.6f)
                list.FillRect(new Rect(X(CaretPosition) - CaretWidth * ctx.Scale / 2, y + h * 0.1f, CaretWidth * ctx.Scale, h * 0.8f), ctx.Fade(CaretColor));
        }
        // An empty label offers no text to measure, so alignment decides: the box centre for
        // centred text, otherwise the left edge. Starting 0.4 of a line above the middle centres a
        // caret 0.8 of a line high.
        if (TextComponent.Value.Length == 0 && (blink % 1.0f) < 0.6f)
        {
            var left = TextComponent.Alignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter ? r.Center.X : r.X;
            var h = fonts.LineHeight(TextComponent.FontSize) * ctx.Scale;
            list.FillRect(new Rect(left, r.Center.Y - h * 0.4f, CaretWidth * ctx.Scale, h * 0.8f), ctx.Fade(CaretColor));
        }
    }

    /// <summary>Whether an input field of this engine has the keyboard (Backspace is then not "back").</summary>
    public static bool AnyFocused(Engine engine) => Services.For(engine).FocusedField is { IsFocused: true };
}
