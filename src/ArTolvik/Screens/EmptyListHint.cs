using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>Shows its object only while the watched list has no shown child.</summary>
public class EmptyListHint : Component
{
    public Transform? list;

    protected override void LateUpdate()
    {
        if (list is null) return;
        var any = false;
        foreach (var child in list.Children)
            if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed) { any = true; break; }
        // The hint sits beside the list; it stays active and only its text shows or hides.
        if (GameObject.GetComponent<Platform.UI.Text>() is { } text) text.Enabled = !any;
    }
}
