using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>One row of the clear-cache list: the item's cover and name, and a button that deletes what it has cached.</summary>
public partial class ArCachedCategoryItemUi : Component
{
    public ArCategoryItem? category;

    public void Setup(ArCategoryItem cat)
    {
        category = cat;
        GameObject.Name = cat.Name;
        SetupVisuals(cat);
    }

    public void DeleteCategoryCachedResources()
    {
        if (category is not null && MainAppHandler.Instance?.cacheIndex is { } index)
            category.DeleteCachedElements(index);
        Transform.SetParent(null, false);
        GameObject.Destroy(GameObject);
    }

    partial void SetupVisuals(ArCategoryItem cat);
}
