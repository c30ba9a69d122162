using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Pages;

/// <summary>One screen among the pages side by side under a <see cref="PageHandler"/>.</summary>
public partial class Page : Component
{
    public enum PageInteractionMode
    {
        Disabled = 0,
        Visible = 1,
        Interactable = 2,
    }

    public Page? previousPage;
    public Page? defaultPreviousPage;
    public bool clearSearchFieldOnClose = true;
    public bool hasSearchField;
    public bool hasTopBanner = true;
    public bool hasBottomBar = true;
    public bool hasBackButton;
    public float currentTopOffset;
    public float currentBottomOffset;

    /// <summary>Localisation key of the page's title in the top bar; empty keeps the app's name.</summary>
    public string titleKey = string.Empty;

    public PageInteractionMode InteractionMode { get; private set; } = PageInteractionMode.Interactable;

    /// <summary>The page's position relative to the page root, x being the slide.</summary>
    public Vector2 Position { get; private set; }

    public void SetTopOffset(float offset)
    {
        currentTopOffset = offset;
        ApplyOffsets();
    }

    public void SetBottomOffset(float offset)
    {
        currentBottomOffset = offset;
        ApplyOffsets();
    }

    public void SetHorizontalPosition(float hPosition)
    {
        Position = new Vector2(hPosition, (MathF.Abs(currentTopOffset) - MathF.Abs(currentBottomOffset)) / 2f);
        ApplyPosition(Position);
    }

    public void SetPageInteractionMode(PageInteractionMode mode)
    {
        InteractionMode = mode;
        ApplyInteractionMode(mode);
    }

    partial void ApplyOffsets();

    partial void ApplyPosition(Vector2 position);

    partial void ApplyInteractionMode(PageInteractionMode mode);
}
