namespace ArTolvik.Download;

/// <summary>A row that shows a cover and knows whether it is on screen.</summary>
public interface IUIVisibility
{
    bool IsVisible();

    /// <summary>The row's item name, for log lines.</summary>
    string VisibilityItemName { get; }
}
