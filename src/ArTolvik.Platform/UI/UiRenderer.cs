namespace ArTolvik.Platform.UI;

/// <summary>Turns the active canvases of an engine into a draw list, bottom canvas first.</summary>
public static class UiRenderer
{
    public static UiDrawList Build(Engine engine, UiDrawList? reuse = null)
    {
        var w = Services.For(engine).ScreenWidth;
        var h = Services.For(engine).ScreenHeight;
        var list = reuse ?? new UiDrawList(w, h);
        list.Reset(w, h);
        var fonts = Services.For(engine).FontMeasurer ?? FixedFontMeasurer.Instance;
        foreach (var canvas in Canvas.Sorted(engine))
        {
            canvas.Refresh();
            Paint(canvas.Transform, list, canvas.ResolvedScale, h, 1f, fonts);
        }
        return list;
    }

    private static void Paint(Transform t, UiDrawList list, float scale, int screenH, float alpha, IFontMeasurer fonts, bool laidOut = false)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;
        if (t is not RectTransform rt)
        {
            foreach (var c in t.Children) Paint(c, list, scale, screenH, alpha, fonts);
            return;
        }

        var ctx = new UiPaintContext(scale, screenH, alpha, fonts);
        var screenRect = ctx.ToScreen(rt.WorldRect);
        var mask = go.GetComponent<Mask>();
        var clips = mask is { Enabled: true } || go.GetComponent<RectMask2D>() is { Enabled: true };

        // Skip whole subtrees that a clip (a scroll view's viewport) has pushed off screen. A child that a
        // layout group places (a row or card of a long list) holds its content, so it goes as a whole too.
        var clipBefore = list.CurrentClip;
        if (clips && !clipBefore.Overlaps(screenRect)) return;
        if (laidOut && screenRect.Width > 0 && screenRect.Height > 0 && !clipBefore.Overlaps(screenRect)) return;

        foreach (var comp in go.Components)
        {
            if (comp is not Graphic g || !g.Enabled) continue;
            if (mask is { Enabled: true, ShowMaskGraphic: false } && ReferenceEquals(g, go.GetComponent<Graphic>())) continue;
            if (!list.IsVisible(screenRect) && g is not Text) continue;
            g.Paint(list, screenRect, ctx);
        }

        if (clips) list.PushClip(screenRect);
        var arranges = go.GetComponent<LayoutGroup>() is { Enabled: true };
        foreach (var c in t.Children) Paint(c, list, scale, screenH, alpha, fonts, arranges && c is RectTransform crt && !LayoutUtility.Ignored(crt));
        if (go.GetComponent<InputField>() is { Enabled: true } field) field.PaintCaret(list, ctx);
        if (clips) list.PopClip();
    }
}
