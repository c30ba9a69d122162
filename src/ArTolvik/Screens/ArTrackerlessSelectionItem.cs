/*
 * Keeps one entry's handler, icon and selected state, and links it to the list that owns it. Setup
 * supplies all three references and triggers the drawing. A click only reports to the owner; the
 * entry's own state changes through Select and Deselect, which meet in SetSelected.
 */
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Screens;

/// <summary>One placeable model in the trackerless list: its icon and whether it is the armed one.</summary>
public partial class ArTrackerlessSelectionItem : Component
{
    public ArTrackerlessList? parentList;

    /// <summary>The icon; null when the content has none.</summary>
    public Texture2D? trackerlessItemImage;

    public bool selectedFrame;
    public bool selectedHalo;

    public ArObjectHandler? Handler { get; private set; }

    public bool IsSelected { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public void Setup(ArTrackerlessList owner, ArObjectHandler handler, Texture2D? selectionIcon)
    {
        // Must be set before ShowIcon, which reads the caption from Handler.itemId.
        Handler = handler;
        trackerlessItemImage = selectionIcon;
        parentList = owner;
        ShowIcon(selectionIcon);
    }

    public void Select() => SetSelected(true);

    public void Deselect() => SetSelected(false);

    /// <summary>
    /// Before Setup there is no owner, and a click does nothing.
    /// </summary>
    public void OnClicked() => parentList?.ItemClicked(this);

    private void SetSelected(bool selected)
    {
        IsSelected = selected;
        selectedFrame = selected;
        selectedHalo = selected;
        ShowSelected(selected);
    }

    partial void ShowIcon(Texture2D? icon);

    partial void ShowSelected(bool selected);
}
