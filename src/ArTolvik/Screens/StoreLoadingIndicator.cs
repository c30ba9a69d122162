using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>Shows the loading circle while the open item's content is on its way: not ready, not failed.</summary>
public class StoreLoadingIndicator : Component
{
    public ArCategoryItemStore? store;
    public GameObject? circle;
    public GameObject? error;

    protected override void LateUpdate()
    {
        if (store is null || circle is null) return;
        var loading = store.isStoreItemActive && store.OpenItem is not null && !store.StartEnabled && !(error?.ActiveSelf ?? false);
        if (circle.ActiveSelf != loading) circle.SetActive(loading);
    }
}
