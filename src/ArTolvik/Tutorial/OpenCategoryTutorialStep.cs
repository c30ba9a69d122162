using System.Numerics;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tutorial;

/// <summary>A hint under a control: the hint's panel is placed just below the control it points at.</summary>
public class OpenCategoryTutorialStep : TutorialStep
{
    public RectTransform? item;
    public RectTransform? categoryPanel;

    public override void ActivateStep()
    {
        base.ActivateStep();
        if (!WasCompleted && item is not null && categoryPanel is not null)
            categoryPanel.AnchoredPosition = new Vector2(0, item.Rect.Height);
    }
}
