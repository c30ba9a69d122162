/*
 * Forwards the store page's interactable flag to a UI button.
 */
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>A UI button as a store-page start button.</summary>
public sealed class StoreButton : IStoreButton
{
    private readonly Button button;

    public StoreButton(Button button) => this.button = button;

    public bool Interactable
    {
        get => button.Interactable;
        set
        {
            // Writes after the widget is destroyed are dropped.
            if (!button.IsDestroyed) button.Interactable = value;
        }
    }
}
