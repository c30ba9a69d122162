using ArTolvik.App;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Tutorial;

/// <summary>A hint on one item's row of a list: it shows only when the list holds that item, with the row highlighted.</summary>
public class CategoryItemTutorialStep : PageTutorial
{
    public MainAppHandler? mainAppHandler;
    public ArCategoryItemList? categoryItemList;
    public string categoryItemToTarget = string.Empty;
    public HighlightMask? unmaskComponent;
    public ArCategoryItemUI? categoryItemUI;
    public Button? subscribeToButton;

    public override void ActivateStep()
    {
        categoryItemUI = categoryItemList?.Rows.FirstOrDefault(r => r.CategoryItem?.Name == categoryItemToTarget);
        if (categoryItemUI is null) return;
        // Tapping the highlighted row is what the hint asks for: it completes the step as the row opens the item.
        var rowButton = categoryItemUI.GameObject.GetComponent<Button>() ?? categoryItemUI.GameObject.GetComponentInChildren<Button>();
        if (!ReferenceEquals(rowButton, subscribeToButton))
        {
            subscribeToButton?.OnClick.RemoveListener(CompleteStep);
            subscribeToButton = rowButton;
            subscribeToButton?.OnClick.AddListener(CompleteStep);
        }
        base.ActivateStep();
        FitMask();
    }

    protected override void OnEnable() => FitMask();

    private void FitMask()
    {
        if (unmaskComponent is null || categoryItemUI is null) return;
        unmaskComponent.target = categoryItemUI.Transform as RectTransform;
        unmaskComponent.Fit();
    }

    /// <summary>The highlighted row was tapped: the step is done and the item opens.</summary>
    public void OpenCategory()
    {
        if (categoryItemUI?.CategoryItem is not { } item) return;
        CompleteStep();
        mainAppHandler?.OpenCategoryItemStorePage(item);
    }

    public override bool StillApplies() => base.StillApplies() && categoryItemUI is { IsDestroyed: false };
}
