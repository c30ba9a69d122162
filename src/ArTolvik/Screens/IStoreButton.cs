namespace ArTolvik.Screens;

/// <summary>A button of the store page as the page logic sees it; the UI layer adapts its button widget.</summary>
public interface IStoreButton
{
    bool Interactable { get; set; }
}
