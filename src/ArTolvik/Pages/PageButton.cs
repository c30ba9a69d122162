/*
 * Holds a button's selected state and passes clicks to the page handler, which in turn calls
 * Select and Deselect; a click alone changes nothing here.
 */
using ArTolvik.Platform;

namespace ArTolvik.Pages;

/// <summary>A bottom-bar button that opens a top-level page.</summary>
public partial class PageButton : Component
{
    public PageHandler? pageHandler;
    public Page? page;
    public Color backgroundColorSelected = new(0.36f, 0.42f, 0.95f);
    public Color backgroundColorNotSelected = new(0, 0, 0, 0);

    public bool IsSelected { get; private set; }

    /// <summary>
    /// Does nothing without a handler; a null page is passed on and ignored there.
    /// </summary>
    public void ButtonClicked() => pageHandler?.PageButtonClicked(page);

    public void Select()
    {
        IsSelected = true;
        ApplySelection(true);
    }

    public void Deselect()
    {
        IsSelected = false;
        ApplySelection(false);
    }

    partial void ApplySelection(bool selected);
}
