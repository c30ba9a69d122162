/*
 * Works out a rectangle's sizes along one axis from its LayoutElement, its LayoutGroup or its
 * graphics, in that order of precedence. The public getters each take one part of the tuple from
 * Sizes. BeginPass switches on a cache that Sizes fills, so repeated queries don't measure again
 * until the next BeginPass.
 */
namespace ArTolvik.Platform.UI;

/// <summary>Minimum, preferred and flexible sizes of rectangles as layout groups see them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Per thread, so BeginPass affects only the calling thread; null means no caching.
    /// </summary>
    [ThreadStatic] private static Dictionary<(RectTransform, int), (float Min, float Pref, float Flex)>? cache;

    internal static void BeginPass(bool enable)
    {
        // Entries from the last pass may be stale, so they are dropped while the dictionary is
        // reused.
        if (enable) (cache ??= new()).Clear();
        else cache = null;
    }

    public static float GetMinSize(RectTransform rt, int axis, IFontMeasurer fonts) => Sizes(rt, axis, fonts).Min;

    public static float GetPreferredSize(RectTransform rt, int axis, IFontMeasurer fonts) => Sizes(rt, axis, fonts).Pref;

    public static float GetFlexibleSize(RectTransform rt, int axis, IFontMeasurer fonts) => Sizes(rt, axis, fonts).Flex;

    public static bool Ignored(RectTransform rt) =>
        !rt.GameObject.ActiveSelf || rt.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    internal static (float Min, float Pref, float Flex) Sizes(RectTransform rt, int axis, IFontMeasurer fonts)
    {
        if (cache is not null && cache.TryGetValue((rt, axis), out var hit)) return hit;
        float min = 0, pref = 0, flex = 0;
        var le = rt.GetComponent<LayoutElement>();
        // With min 50, preferred 30 and flexible -1 this gives (50, 50, 0).
        if (le is { Enabled: true } && le.Min(axis) >= 0 && le.Preferred(axis) >= 0)
        {
            // Fully specified: no need to measure the content.
            var fixedSize = (le.Min(axis), MathF.Max(le.Preferred(axis), le.Min(axis)), MathF.Max(0, le.Flexible(axis)));
            cache?.TryAdd((rt, axis), fixedSize);
            return fixedSize;
        }
        var group = rt.GetComponent<LayoutGroup>();
        if (group is { Enabled: true })
        {
            (min, pref) = group.Measure(axis, fonts);
        }
        else
        {
            // The largest graphic wins, not the sum, and min stays 0.
            foreach (var c in rt.GameObject.Components)
                if (c is Graphic g && g.Enabled) pref = MathF.Max(pref, g.PreferredSize(axis, fonts));
        }
        // Each override replaces its measured value separately: content preferring 60 with only
        // min 80 set ends as (80, 80, 0).
        if (le is { Enabled: true })
        {
            if (le.Min(axis) >= 0) min = le.Min(axis);
            if (le.Preferred(axis) >= 0) pref = le.Preferred(axis);
            if (le.Flexible(axis) >= 0) flex = le.Flexible(axis);
        }
        pref = MathF.Max(pref, min);
        var result = (min, pref, flex);
        cache?.TryAdd((rt, axis), result);
        return result;
    }
}
