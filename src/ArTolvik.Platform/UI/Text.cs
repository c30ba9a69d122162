/*
 * Holds a string with its font settings and turns it into placed lines for the draw list. Paint
 * walks PlacedLines, which gets its lines from LayoutLines; that first settles the font size, by
 * binary search when best fit is on, and then breaks the text through Lines. Layout code asks
 * PreferredSize instead, which measures at FontSize and ignores best fit. The preferred height and
 * the drawing share a one-entry line cache. Alignment, vertical overflow and scroll are read only
 * when lines are placed, so setting them does not invalidate the layout.
 */
namespace ArTolvik.Platform.UI;

/// <summary>
/// Text in the rectangle: aligned, wrapped at word boundaries, optionally shrunk to fit ("best fit").
/// Sizes are in canvas units.
/// </summary>
public class Text : Graphic
{
    private string text = string.Empty;
    private (string Text, float Size, float Width, FontStyle Style, bool Wrap, IFontMeasurer M) cacheKey;
    private List<TextLine>? cacheLines;

    /// <summary>
    /// UiRaycaster passes over graphics whose RaycastTarget is off, so a label does not take the
    /// pointer from the graphic behind it.
    /// </summary>
    public Text() => RaycastTarget = false;

    private int fontSize = 14;
    private FontStyle fontStyle = FontStyle.Normal;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private float lineSpacing = 1f;
    private bool bestFit;
    private int minSize = 10;
    private int maxSize = 40;
    /// <summary>
    /// Starts with a null Text, which no real string equals, so the first width request always
    /// measures.
    /// </summary>
    private (string Text, int Size, FontStyle Style, IFontMeasurer? M) widthKey;
    private float widthCache;

    // Every setter that can change the text's preferred size marks the layout dirty.
    private static void Changed() => RectTransform.Invalidate();

    public string Value
    {
        get => text;
        // Null is stored as an empty string, so the base DisplayText is never null for the code
        // that measures and breaks it.
        set { value ??= string.Empty; if (value != text) { text = value; Changed(); } }
    }

    public int FontSize { get => fontSize; set { if (value != fontSize) { fontSize = value; Changed(); } } }

    public FontStyle FontStyle { get => fontStyle; set { if (value != fontStyle) { fontStyle = value; Changed(); } } }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (value != horizontalOverflow) { horizontalOverflow = value; Changed(); } } }

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public float LineSpacing { get => lineSpacing; set { if (value != lineSpacing) { lineSpacing = value; Changed(); } } }

    public bool ResizeTextForBestFit { get => bestFit; set { if (value != bestFit) { bestFit = value; Changed(); } } }

    public int ResizeTextMinSize { get => minSize; set { if (value != minSize) { minSize = value; Changed(); } } }

    public int ResizeTextMaxSize { get => maxSize; set { if (value != maxSize) { maxSize = value; Changed(); } } }

    /// <summary>Canvas units the lines are shifted left by (an input field keeps its caret in view).</summary>
    public float ScrollX { get; set; }

    /// <summary>The text actually drawn (an input field shows asterisks here for passwords).</summary>
    protected internal virtual string DisplayText => text;

    internal static IFontMeasurer FontsOf(Component c) =>
        Services.Of(c.GameObject.Engine)?.FontMeasurer ?? FixedFontMeasurer.Instance;

    public float PreferredWidth => PreferredSize(0, FontsOf(this));

    public float PreferredHeight => PreferredSize(1, FontsOf(this));

    /// <summary>
    /// Axis 0 gives the width of the widest unwrapped line; any other axis gives the height after
    /// wrapping at the current rectangle's width. The height is therefore only right once the width
    /// has been set.
    /// </summary>
    public override float PreferredSize(int axis, IFontMeasurer fonts)
    {
        var shown = DisplayText;
        if (axis == 0)
        {
            var key = (shown, FontSize, FontStyle, (IFontMeasurer?)fonts);
            if (widthKey.Equals(key)) return widthCache;
            var widest = 0f;
            foreach (var line in TextLayout.BreakLines(shown, fonts, FontSize, FontStyle, float.MaxValue, false))
                widest = MathF.Max(widest, line.Width);
            widthKey = key;
            // Rounded up, because a rectangle even slightly narrower than its widest line would
            // wrap it.
            widthCache = MathF.Ceiling(widest);
            return widthCache;
        }
        var width = RectTransform.Rect.Width;
        var lines = Lines(shown, FontSize, width, fonts);
        return MathF.Ceiling(LinesHeight(lines.Count, FontSize, fonts));
    }

    /// <summary>The font size that will be used in the current rectangle (best fit applied).</summary>
    public int ResolvedFontSize(IFontMeasurer fonts)
    {
        if (!ResizeTextForBestFit) return FontSize;
        var r = RectTransform.Rect;
        var shown = DisplayText;
        // Binary search, which relies on smaller sizes fitting whenever a larger one does. With
        // limits 10 and 13 and room up to 11, it tries 11 (fits), then 12 (too big), and returns
        // 11. If nothing fits, the result is the lower limit, which is at least 1; a maximum below
        // the minimum is raised to it.
        int lo = Math.Max(1, ResizeTextMinSize), hi = Math.Max(lo, ResizeTextMaxSize), best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(shown, mid, r, fonts)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private bool Fits(string shown, int size, Rect r, IFontMeasurer fonts)
    {
        var lines = Lines(shown, size, r.Width, fonts);
        // The 0.01 slack keeps float rounding from rejecting a size that fills the rectangle
        // exactly.
        if (LinesHeight(lines.Count, size, fonts) > r.Height + 0.01f) return false;
        foreach (var l in lines) if (l.Width > r.Width + 0.01f) return false;
        return true;
    }

    /// <summary>
    /// Line spacing stretches the steps between lines but not the last line: three lines of height
    /// 20 at spacing 1.5 take 2 * 30 + 20 = 80.
    /// </summary>
    private float LinesHeight(int count, float size, IFontMeasurer fonts) =>
        count == 0 ? 0 : (count - 1) * fonts.LineHeight(size) * LineSpacing + fonts.LineHeight(size);

    /// <summary>The lines as laid out in the current rectangle.</summary>
    public List<TextLine> LayoutLines(IFontMeasurer fonts, out int fontSize)
    {
        fontSize = ResolvedFontSize(fonts);
        // The last size probed by best fit may differ from the one chosen, in which case this call
        // breaks the text again.
        return Lines(DisplayText, fontSize, RectTransform.Rect.Width, fonts);
    }

    private List<TextLine> Lines(string shown, float size, float width, IFontMeasurer fonts)
    {
        // LineSpacing is left out because it changes heights, not where lines break. Anything new
        // that affects breaking must join this key, or stale lines are returned. Callers receive
        // the cached list itself and must not modify it.
        var key = (shown, size, width, FontStyle, HorizontalOverflow == HorizontalWrapMode.Wrap, fonts);
        if (cacheLines is not null && cacheKey.Equals(key)) return cacheLines;
        cacheLines = TextLayout.BreakLines(shown, fonts, size, FontStyle, width, key.Item5);
        cacheKey = key;
        return cacheLines;
    }

    /// <summary>Top-left corner of each line in canvas units relative to the rectangle's lower-left corner.</summary>
    public IEnumerable<(TextLine Line, float X, float Top, int FontSize)> PlacedLines(IFontMeasurer fonts)
    {
        var r = RectTransform.Rect;
        var lines = LayoutLines(fonts, out var size);
        var lh = fonts.LineHeight(size) * LineSpacing;
        var total = LinesHeight(lines.Count, size, fonts);
        // The alignment's number is read as row * 3 + column, so 5 means row 1, column 2: middle
        // right.
        var col = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        // Y runs upwards here, so this is the top edge of the first line. For a height of 100 and
        // a total of 40, the rows give 100, 70 and 40.
        var top = row switch
        {
            0 => r.Height,
            1 => r.Height / 2 + total / 2,
            _ => total,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var lineTop = top - i * lh;
            // Stops at the first line whose bottom lies more than half a unit below the rectangle.
            // The first line is exempt, so a rectangle that is too low still shows something.
            if (VerticalOverflow == VerticalWrapMode.Truncate && i > 0 && lineTop - fonts.LineHeight(size) < -0.5f) break;
            var x = col switch
            {
                0 => 0,
                1 => (r.Width - lines[i].Width) / 2,
                _ => r.Width - lines[i].Width,
            };
            yield return (lines[i], x - ScrollX, lineTop, size);
        }
    }

    public override void Paint(UiDrawList list, Rect screenRect, in UiPaintContext ctx)
    {
        if (DisplayText.Length == 0) return;
        var color = ctx.Fade(EffectiveColor);
        foreach (var (line, x, top, size) in PlacedLines(ctx.Fonts))
        {
            // Blank lines draw nothing, but PlacedLines has already kept their height free.
            if (line.Text.Length == 0) continue;
            var h = ctx.Fonts.LineHeight(size) * ctx.Scale;
            // Flips from y up to y down: with YMax 300, top 70 and scale 2, the line starts at
            // pixel 160.
            var sr = new Rect(screenRect.X + x * ctx.Scale, screenRect.YMax - top * ctx.Scale, line.Width * ctx.Scale, h);
            // UiRenderer calls Paint on a text even when its rectangle is out of view, since lines
            // may overflow it, so each line is tested against the clip by itself.
            if (!list.IsVisible(sr)) continue;
            list.Text(sr, line.Text, size * ctx.Scale, FontStyle, color);
        }
    }
}
