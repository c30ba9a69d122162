/*
 * Keeps the list of placeable models and tells the AR camera which one to place next. SetHandlers
 * rebuilds the entries, then selects and arms the first. ItemClicked moves or removes the
 * selection, and Arm passes the chosen handler's anchor and callback to the camera.
 * TrackerlessItemPlaced clears currentSelected but leaves lastSelected, which
 * ModifyCurrentSelectedScale needs afterwards.
 */
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Screens;

/// <summary>
/// The models that can be put on the floor or in the air. The selected entry decides what the next tap
/// on a surface places; a placement deselects everything and leaves the placed model as the pinch target.
/// </summary>
public partial class ArTrackerlessList : TrackerList, ITrackerlessPlacementListener
{

    /// <summary>The AR camera that places; the main controller's when not set.</summary>
    public ArCamera? arCamera;

    public List<ArTrackerlessSelectionItem> listItems = new();
    public ArTrackerlessSelectionItem? currentSelected;
    /// <summary>
    /// Survives both deselection and placement; only SetHandlers resets it to null.
    /// </summary>
    public ArTrackerlessSelectionItem? lastSelected;

    private ArCamera? Camera => arCamera ?? mainAppHandler?.arCamera ?? ArCamera.Instance;

    public void SetHandlers(IReadOnlyList<ArObjectHandler>? handlers, Texture2D[]? trackerlessSelectionIcons)
    {
        DestroyEntries();
        listItems = new List<ArTrackerlessSelectionItem>();
        currentSelected = null;
        lastSelected = null;
        foreach (var handler in handlers ?? Array.Empty<ArObjectHandler>())
        {
            if (handler is null || handler.IsDestroyed || !handler.enabledInTrackerless) continue;
            // A handler whose model never arrived has nothing to place; offering it would arm a placement that fails.
            if (handler.target is null || handler.target.IsDestroyed)
            {
                Log.Warning("trackerless list: " + handler.GameObject.Name + " has no content and is left out");
                continue;
            }
            var item = NewEntry<ArTrackerlessSelectionItem>("TrackerlessSelectionItem");
            item.Setup(this, handler, FindSprite(trackerlessSelectionIcons, handler.itemId));
            item.Deselect();
            listItems.Add(item);
        }
        if (listItems.Count == 0) return;
        currentSelected = lastSelected = listItems[0];
        currentSelected.Select();
        Arm(currentSelected);
    }

    public int Count => listItems.Count;

    /// <summary>
    /// Swaps the suffix to get the icon's name: "Chair_Prefab" looks for "Chair_TrackerlessIcon". A
    /// name without "_Prefab" is logged and gives null, as does an icon that is not in the array.
    /// </summary>
    public static Texture2D? FindSprite(Texture2D[]? sprites, string? name)
    {
        if (sprites is null || sprites.Length == 0) return null;
        int at = name?.IndexOf("_Prefab", StringComparison.Ordinal) ?? -1;
        if (at < 0)
        {
            Log.Error("wrong prefab name, it must end with _Prefab");
            return null;
        }
        var wanted = name![..at] + "_TrackerlessIcon";
        return sprites.FirstOrDefault(s => s is not null && s.Name == wanted);
    }

    /// <summary>
    /// Leaves the camera as it was when the handler, camera or anchor is missing. The stage type
    /// decides between placing in mid-air and on a detected plane.
    /// </summary>
    private void Arm(ArTrackerlessSelectionItem item)
    {
        var h = item.Handler;
        var camera = Camera;
        if (h is null || h.IsDestroyed || camera is null) return;
        if (h.TrackerlessAnchor?.Anchor is not { } anchor)
        {
            Log.Error("trackerless list: " + h.GameObject.Name + " has no anchor to place");
            return;
        }
        ArCamera.ContentPlacedMethod callback = h.ContentPlaced;
        if (h.trackerlessStageType == ArObjectHandler.TrackerlessStageType.MidAir)
            camera.SetMidAirItem(anchor, callback);
        else
            camera.SetPlaneFindingItem(anchor, callback);
    }

    /// <summary>
    /// Tapping the selected entry again switches it off and stops plane finding. Another entry
    /// takes over the selection, and all entries are deselected first so that just one stays
    /// highlighted.
    /// </summary>
    public void ItemClicked(ArTrackerlessSelectionItem? clickedItem)
    {
        if (clickedItem is null) return;
        if (ReferenceEquals(clickedItem, currentSelected))
        {
            clickedItem.Deselect();
            Camera?.DisablePlaneFinding();
            currentSelected = null;
            return;
        }
        currentSelected = lastSelected = clickedItem;
        foreach (var item in listItems) item.Deselect();
        clickedItem.Select();
        Arm(clickedItem);
    }

    public void TrackerlessItemPlaced()
    {
        foreach (var item in listItems) item.Deselect();
        currentSelected = null;
    }

    /// <summary>
    /// Reports tracking as lost for each live handler, then prepares the next placement. A lone
    /// entry is armed again even if nothing was selected; with several, only a current selection is
    /// armed.
    /// </summary>
    public void ClearPlacedTrackerlessItems()
    {
        foreach (var item in listItems)
        {
            item.Deselect();
            if (item.Handler is { IsDestroyed: false } h) h.TrackEvents?.OnTrackingLost();
        }
        if (listItems.Count == 1)
        {
            Arm(listItems[0]);
            return;
        }
        if (currentSelected is not null)
        {
            Arm(currentSelected);
            currentSelected.Select();
        }
    }

    /// <summary>
    /// Scales the last chosen model only while it is tracked, so a pinch before placement or after
    /// tracking is lost has no effect.
    /// </summary>
    public void ModifyCurrentSelectedScale(float scaleDiff)
    {
        if (lastSelected?.Handler is { IsDestroyed: false } h && h.TrackEvents?.Tracking == true)
            h.ModifyObjectScale(scaleDiff);
    }

    protected override IEnumerable<(GameObject Entry, ArObjectHandler? Handler)> Entries() =>
        listItems.Select(item => (item.GameObject, item.Handler));
}
