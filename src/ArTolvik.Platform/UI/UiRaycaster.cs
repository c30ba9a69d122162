using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>
/// Finds the graphics under a screen point: raycast targets in active canvases, inside every clip that
/// encloses them, not under a group that stops raycasts. Topmost (last drawn) first.
/// </summary>
public static class UiRaycaster
{
    public static List<RaycastResult> RaycastAll(Engine engine, Vector2 screenPosition)
    {
        var results = new List<RaycastResult>();
        var depth = 0;
        foreach (var canvas in Canvas.Sorted(engine))
        {
            var p = canvas.ScreenToCanvas(screenPosition);
            Walk(canvas.Transform, canvas, p, screenPosition, true, results, ref depth);
        }
        results.Reverse();
        return results;
    }

    private static void Walk(Transform t, Canvas canvas, Vector2 p, Vector2 screen, bool blocks, List<RaycastResult> results, ref int depth, bool laidOut = false)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } g)
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        if (t is RectTransform rt)
        {
            var inside = rt.WorldRect.Contains(p);
            var clips = go.GetComponent<Mask>() is { Enabled: true } || go.GetComponent<RectMask2D>() is { Enabled: true };
            if (clips && !inside) return;
            // A row or card that a layout group places holds its content: a point outside it misses all of it.
            if (laidOut && !inside && rt.WorldRect.Width > 0 && rt.WorldRect.Height > 0) return;
            if (blocks && inside)
            {
                foreach (var c in go.Components)
                {
                    if (c is Graphic gr && gr.Enabled && gr.RaycastTarget)
                    {
                        results.Add(new RaycastResult(go, gr, canvas, screen, depth++));
                        break;
                    }
                }
            }
        }
        var arranges = go.GetComponent<LayoutGroup>() is { Enabled: true };
        foreach (var child in t.Children)
            Walk(child, canvas, p, screen, blocks, results, ref depth, arranges && child is RectTransform crt && !LayoutUtility.Ignored(crt));
    }
}
