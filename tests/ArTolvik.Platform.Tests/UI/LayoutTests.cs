/*
 * Checks where the UI layout code puts rectangles: anchors and pivots, canvas scaling, layout
 * groups, a size fitter and text wrapping. The rectangle tests build a small tree under a canvas,
 * refresh it, then compare WorldRect with numbers worked out by hand. Rectangles are written as x,
 * y, width, height, with y growing upwards from the lower edge. Refresh has to come after the last
 * change to the tree, because the expected values describe the finished layout.
 */
using System.Numerics;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Covers three ways of anchoring: a and c hang on a single point, b is stretched with margins,
    /// and d spans a fraction of the root. Refresh runs last, so the caller gets rectangles that
    /// are already laid out.
    /// </summary>
    private static (RectTransform A, RectTransform B, RectTransform C, RectTransform D, Canvas Canvas) Build(UiTestBed bed)
    {
        var canvas = UiFactory.CreateCanvas("Main", new Vector2(1280, 800), 1f);
        var root = canvas.Transform;

        var a = UiFactory.CreateRect("TopRightBadge", root);
        // With anchor and pivot both at the top right, the position is measured from corner to
        // corner. On a 1280 x 800 canvas the right edge lies at 1270 and the top at 780, so the
        // lower left corner is (1170, 730).
        a.AnchorMin = a.AnchorMax = a.Pivot = Vector2.One;
        a.AnchoredPosition = new Vector2(-10, -20);
        a.SizeDelta = new Vector2(100, 50);

        var b = UiFactory.CreateStretched("Panel", root, left: 10, bottom: 20, right: 30, top: 40);

        // The parent is b, not the root: b runs from 10 to 1250, its middle is 630, and a width of
        // 60 puts x at 600. Its y is 20 + 5.
        var c = UiFactory.CreateRect("BottomCentre", b);
        c.AnchorMin = c.AnchorMax = c.Pivot = new Vector2(0.5f, 0);
        c.AnchoredPosition = new Vector2(0, 5);
        c.SizeDelta = new Vector2(60, 30);

        var d = UiFactory.CreateRect("LeftBand", root);
        d.AnchorMin = new Vector2(0, 0.25f);
        d.AnchorMax = new Vector2(0.5f, 0.75f);
        // Zero offsets put the edges exactly on the anchors, so the size comes from the parent
        // alone: half of 1280 by half of 800 is 640 x 400.
        d.OffsetMin = Vector2.Zero;
        d.OffsetMax = Vector2.Zero;
        canvas.Refresh();
        return (a, b, c, d, canvas);
    }

    // Screen size -> canvas scale (height matched against 800) and the expected rectangles in canvas units.
    [Theory]
    [InlineData(1280, 800, 1f, new float[] { 1170, 730, 100, 50 }, new float[] { 10, 20, 1240, 740 }, new float[] { 600, 25, 60, 30 }, new float[] { 0, 200, 640, 400 })]
    [InlineData(1600, 800, 1f, new float[] { 1490, 730, 100, 50 }, new float[] { 10, 20, 1560, 740 }, new float[] { 760, 25, 60, 30 }, new float[] { 0, 200, 800, 400 })]
    [InlineData(800, 1600, 2f, new float[] { 290, 730, 100, 50 }, new float[] { 10, 20, 360, 740 }, new float[] { 160, 25, 60, 30 }, new float[] { 0, 200, 200, 400 })]
    public void Anchors_pivots_and_scaler_place_rectangles(int w, int h, float scale, float[] a, float[] b, float[] c, float[] d)
    {
        using var bed = new UiTestBed(w, h);
        var (ra, rb, rc, rd, canvas) = Build(bed);
        Assert.Equal(scale, canvas.ResolvedScale, 4);
        AssertRect(a, ra.WorldRect);
        AssertRect(b, rb.WorldRect);
        AssertRect(c, rc.WorldRect);
        AssertRect(d, rd.WorldRect);

        // The badge is where a click on the screen finds it, at any scale.
        ra.GameObject.AddComponent<Image>();
        // The expected numbers are in canvas units but the raycast takes screen pixels, hence the
        // factor. At scale 2 the badge's centre (340, 755) is clicked at (680, 1510).
        var hits = UiRaycaster.RaycastAll(bed.Host.Engine, new Vector2(a[0] + a[2] / 2, a[1] + a[3] / 2) * scale);
        Assert.Equal("TopRightBadge", Assert.Single(hits).GameObject.Name);
    }

    /// <summary>
    /// The width and height ratios are blended as powers, not averaged. 2560 x 800 has the ratios 2
    /// and 1; halfway between them is the square root of 2, where a plain average would give 1.5.
    /// Match 0 uses the width ratio alone and match 1 the height ratio alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 0.5f, 1f)]
    [InlineData(2560, 800, 0.5f, 1.41421356f)]
    [InlineData(640, 400, 0.5f, 0.5f)]
    [InlineData(2560, 800, 0f, 2f)]
    [InlineData(2560, 800, 1f, 1f)]
    public void Scaler_matches_width_and_height_on_a_log_scale(int w, int h, float match, float expected)
    {
        // ComputeScale takes the size as arguments, so a bare host is enough and no screen size is
        // set.
        using var host = new HeadlessHost();
        var scaler = new GameObject("c", new RectTransform()).AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 800);
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScale(w, h), 4);
    }

    [Fact]
    public void Vertical_group_stacks_children_from_the_top_with_padding_spacing_and_flexible_space()
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var panel = UiTestBed.Rect(canvas.Transform, "Panel", new Vector2(100, 100), new Vector2(200, 300));
        var group = UiFactory.AddLayout<VerticalLayoutGroup>(panel, 10, new RectOffset(5, 5, 20, 20));
        group.ChildForceExpandWidth = true;
        var first = UiFactory.CreateRect("First", panel);
        UiFactory.Size(first, preferredHeight: 50);
        var second = UiFactory.CreateRect("Second", panel);
        UiFactory.Size(second, preferredHeight: 30, flexibleHeight: 1);
        // An inactive child must take neither height nor spacing: one more gap of 10 would leave
        // Second 190 high instead of 200.
        var hidden = UiFactory.CreateRect("Hidden", panel);
        hidden.GameObject.SetActive(false);
        canvas.Refresh();

        // The y is the lower edge, counted down from the panel's top at 400: 20 of padding and 50
        // of height give 330. The width is 200 less 5 on each side.
        AssertRect(new float[] { 105, 100 + 300 - 20 - 50, 190, 50 }, first.WorldRect);
        // The flexible child takes what is left: 300 - 40 padding - 50 - 10 spacing = 200.
        AssertRect(new float[] { 105, 120, 190, 200 }, second.WorldRect);
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_with_its_rows_and_grid_wraps_rows()
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var content = UiTestBed.Rect(canvas.Transform, "Content", new Vector2(0, 0), new Vector2(300, 0));
        // The pivot on the top edge keeps the top in place, so added height extends the list
        // downwards.
        content.Pivot = new Vector2(0, 1);
        var v = UiFactory.AddLayout<VerticalLayoutGroup>(content, 4);
        v.ChildForceExpandWidth = true;
        // The content starts with height 0, so the height checked below can come only from the
        // fitter and the rows.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) UiFactory.Size(UiFactory.CreateRect("Row" + i, content), preferredHeight: 20);

        var gridRt = UiTestBed.Rect(canvas.Transform, "Grid", new Vector2(400, 0), new Vector2(230, 300));
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UiFactory.CreateRect("Cell" + i, gridRt)).ToList();
        canvas.Refresh();

        // Spacing lies between rows only, so five rows have four gaps and the total is 116.
        Assert.Equal(5 * 20 + 4 * 4, content.WorldRect.Height, 3);
        // Two columns fit in 230; the fifth cell starts the third row.
        AssertRect(new float[] { 510, 250, 100, 50 }, cells[1].WorldRect);
        // Each row uses 50 + 10 from the top at 300, so the third row starts at 180 and its lower
        // edge is 130.
        AssertRect(new float[] { 400, 130, 100, 50 }, cells[4].WorldRect);
    }

    /// <summary>
    /// A card that fits a wrapped text (a dialog): the text's height depends on the width the card's
    /// column gives it, so the card is as tall as the text at that width after one refresh, not as tall
    /// as the text measured at its first, narrower width (a large empty gap under the message).
    /// </summary>
    [Fact]
    public void A_fitted_card_is_as_tall_as_its_wrapped_text_at_the_width_it_gets()
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var card = UiTestBed.Rect(canvas.Transform, "Card", new Vector2(100, 100), new Vector2(340, 10));
        card.Pivot = new Vector2(0, 1);
        var column = UiFactory.AddLayout<VerticalLayoutGroup>(card, 0, new RectOffset(20, 20, 10, 10));
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = UiFactory.CreateText("Message", card, string.Join(" ", Enumerable.Repeat("word", 60)), 15, Color.Black);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        canvas.Refresh();

        // The card's 340 less 20 of padding on each side.
        Assert.Equal(300, text.RectTransform.WorldRect.Width, 1);
        // Read after the refresh, so the height is measured at the final width. The 20 added below
        // is the top and bottom padding.
        var atWidth = text.PreferredHeight;
        Assert.Equal(atWidth + 20, card.WorldRect.Height, 1);
    }

    [Fact]
    public void Text_wraps_at_words_and_best_fit_shrinks_to_the_rectangle()
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var text = UiFactory.CreateText("T", canvas.Transform, "uno due tre quattro", 10, Color.Black);
        text.RectTransform.SizeDelta = new Vector2(50, 100); // 10 characters of 5 units per line
        // Spaces count towards the limit: "uno due tre" and "tre quattro" are 11 characters each,
        // one too many, so both are broken.
        var lines = text.LayoutLines(FixedFontMeasurer.Instance, out _).Select(l => l.Text).ToArray();
        Assert.Equal(new[] { "uno due", "tre", "quattro" }, lines);

        text.Value = "abcdefghij";
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 4;
        text.ResizeTextMaxSize = 40;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RectTransform.SizeDelta = new Vector2(60, 100);
        // A character is half the font size wide here, so ten of them fill the 60 units exactly at
        // size 12, while size 13 would need 65. The answer lies well inside the limits 4 and 40,
        // so the width decides it.
        Assert.Equal(12, text.ResolvedFontSize(FixedFontMeasurer.Instance));
    }

    /// <summary>
    /// Expected values come in the order x, y, width, height. All four are checked in one assertion
    /// so that a failure prints both rectangles whole.
    /// </summary>
    private static void AssertRect(float[] expected, Rect actual)
    {
        Assert.True(Math.Abs(expected[0] - actual.X) < 0.01f && Math.Abs(expected[1] - actual.Y) < 0.01f
            && Math.Abs(expected[2] - actual.Width) < 0.01f && Math.Abs(expected[3] - actual.Height) < 0.01f,
            $"expected ({string.Join(", ", expected)}) but was {actual}");
    }
}
