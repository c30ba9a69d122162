using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Page dots under a snapping scroll view: one dot a page, the current page's dot full size.</summary>
public class HorizontalSnapScrollBar : Component
{
    public ScrollViewSnap? Snap;
    public GameObject? BlobTemplate;
    public Transform? Content;
    public List<GameObject> blobs = new();

    protected override bool WantsFrameCallbacks => false;

    /// <summary>Ties the dots to <see cref="Snap"/>: rebuilt when its pages change, resized when it turns a page.</summary>
    public void Bind()
    {
        if (Snap is null) return;
        Snap.OnPagesChanged.AddListener(Init);
        Snap.OnPageChanged.AddListener(_ => UpdateVisualizer());
        Init();
    }

    public void Init()
    {
        // Dots of an earlier set of pages go: the list is rebuilt, not grown.
        foreach (var old in blobs)
            if (old is { IsDestroyed: false }) Destroy(old);
        blobs = new List<GameObject>();
        if (Snap is null || BlobTemplate is null || Content is null) return;
        for (var i = 0; i < Snap.PageCount; i++)
        {
            var blob = UiCopy.Of(BlobTemplate, Content);
            blob.Name = "Dot" + i;
            blob.SetActive(true);
            blob.Transform.Position = Vector3.Zero;
            blob.Transform.LocalScale = Vector3.One;
            blobs.Add(blob);
        }
        foreach (var b in blobs) b.Transform.LocalScale = new Vector3(0.5f);
        UpdateVisualizer();
    }

    public void UpdateVisualizer()
    {
        foreach (var b in blobs) b.Transform.LocalScale = new Vector3(0.5f);
        if (Snap is null) return;
        var i = Snap.CurrentPage;
        if (i >= 0 && i < blobs.Count) blobs[i].Transform.LocalScale = Vector3.One;
    }
}
