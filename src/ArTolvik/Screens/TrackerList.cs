using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>
/// What both AR selection lists share: the root their entries hang under, the fade of their layer,
/// and the search that shows only the entries whose models carry the text among their tags.
/// </summary>
public abstract class TrackerList : Component
{
    public Transform? itemsRoot;
    public MainAppHandler? mainAppHandler;

    private TrackerListFade? fade;

    public TrackerListFade Fade => fade ??= new TrackerListFade(this);

    public GameObject? listCanvas
    {
        get => Fade.listCanvas;
        set => Fade.listCanvas = value;
    }

    public bool IsOpen => Fade.IsOpen;

    public void Open() => Fade.Open();

    public void Close() => Fade.Close();

    public void Toggle() => Fade.Toggle();

    /// <summary>A search opens the list at once, whatever fade was running.</summary>
    public void SearchStringChanged(string? newString)
    {
        if (!IsOpen)
        {
            Fade.Stop();
            Fade.Open();
        }
        foreach (var (entry, handler) in Entries())
            entry.SetActive(TrackerlessSearch.Matches(handler, newString));
    }

    /// <summary>Each entry's object and the model it stands for, if any.</summary>
    protected abstract IEnumerable<(GameObject Entry, ArObjectHandler? Handler)> Entries();

    /// <summary>A new entry object under the items root, with its component.</summary>
    protected T NewEntry<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name, new Platform.UI.RectTransform());
        if (itemsRoot is not null) go.Transform.SetParent(itemsRoot, worldPositionStays: false);
        return go.AddComponent<T>();
    }

    protected void DestroyEntries()
    {
        if (itemsRoot is null) return;
        foreach (var child in itemsRoot.Children.ToArray())
        {
            child.SetParent(null);
            GameObject.Destroy(child.GameObject);
        }
    }
}
