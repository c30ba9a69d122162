using ArTolvik.Ar;
using ArTolvik.App;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Screens;

/// <summary>
/// The models that can be put on the floor or in the air. The selected entry decides what the next tap
/// on a surface places; a placement deselects everything and leaves the placed model as the pinch target.
/// </summary>
public partial class ArTrackerlessList : Component
{
    public Transform? itemsRoot;
    public MainAppHandler? mainAppHandler;

    /// <summary>The AR camera that places; the main controller's when not set.</summary>
    public ArCamera? arCamera;

    public List<ArTrackerlessSelectionItem> listItems = new();
    public ArTrackerlessSelectionItem? currentSelected;
    public ArTrackerlessSelectionItem? lastSelected;

    private TrackerListFade? fade;

    public TrackerListFade Fade => fade ??= new TrackerListFade(this);

    public GameObject? listCanvas
    {
        get => Fade.listCanvas;
        set => Fade.listCanvas = value;
    }

    public bool IsOpen => Fade.IsOpen;

    private ArCamera? Camera => arCamera ?? mainAppHandler?.arCamera ?? ArCamera.Instance;

    public void SetHandlers(IReadOnlyList<ArObjectHandler>? handlers, Texture2D[]? trackerlessSelectionIcons)
    {
        if (itemsRoot is not null)
        {
            foreach (var child in itemsRoot.Children.ToArray())
            {
                child.SetParent(null);
                GameObject.Destroy(child.GameObject);
            }
        }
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
            var go = new GameObject("TrackerlessSelectionItem", new Platform.UI.RectTransform());
            if (itemsRoot is not null) go.Transform.SetParent(itemsRoot, worldPositionStays: false);
            var item = go.AddComponent<ArTrackerlessSelectionItem>();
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

    public void ModifyCurrentSelectedScale(float scaleDiff)
    {
        if (lastSelected?.Handler is { IsDestroyed: false } h && h.TrackEvents?.Tracking == true)
            h.ModifyObjectScale(scaleDiff);
    }

    public void Open() => Fade.Open();

    public void Close() => Fade.Close();

    public void Toggle() => Fade.Toggle();

    public void SearchStringChanged(string? newString)
    {
        if (!IsOpen)
        {
            Fade.Stop();
            Fade.Open();
        }
        foreach (var item in listItems)
            item.GameObject.SetActive(TrackerlessSearch.Matches(item.Handler, newString));
    }
}
