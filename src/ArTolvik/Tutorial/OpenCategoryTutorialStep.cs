using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tutorial;

/// <summary>
/// The hint that asks for a category to be opened: it shows whenever it is activated and sets its panel
/// just under the category rectangle it points at, so the text stands next to what it talks about.
/// </summary>
public class OpenCategoryTutorialStep : TutorialStep
{
    /// <summary>The rectangle pointed at (the category tiles).</summary>
    public RectTransform? item;

    /// <summary>The hint's panel, a rectangle of the step's own layer.</summary>
    public RectTransform? categoryPanel;

    public override void ActivateStep()
    {
        base.ActivateStep();
        if (!WasCompleted) PlacePanel();
    }

    // Layouts settle after the tiles are made and move on a resize: the panel keeps to the tiles while it shows.
    protected override void LateUpdate()
    {
        if (IsShown) PlacePanel();
    }

    protected override bool WantsFrameCallbacks => true;

    /// <summary>
    /// Puts the panel at (0, height of <see cref="item"/>) from the item's top-left corner, counted
    /// downwards: its top-left corner meets the item's bottom-left corner.
    /// </summary>
    public void PlacePanel()
    {
        if (item is not { IsDestroyed: false } || categoryPanel is not { IsDestroyed: false }) return;
        if (categoryPanel.ParentRect is not { } frame) return;
        var r = item.WorldRect;
        // The item and the panel may sit on canvases of different scales: work in the panel's units.
        float k = (item.GameObject.GetComponentInParent<Canvas>()?.ResolvedScale ?? 1f)
            / (categoryPanel.GameObject.GetComponentInParent<Canvas>()?.ResolvedScale ?? 1f);
        var area = frame.WorldRect;
        var itemTopLeft = new Vector2(r.X * k - area.X, (r.Y + r.Height) * k - area.Y);
        var offset = new Vector2(0, r.Height * k);
        categoryPanel.AnchorMin = categoryPanel.AnchorMax = Vector2.Zero;
        categoryPanel.Pivot = new Vector2(0, 1);
        categoryPanel.AnchoredPosition = new Vector2(itemTopLeft.X + offset.X, itemTopLeft.Y - offset.Y);
    }
}
