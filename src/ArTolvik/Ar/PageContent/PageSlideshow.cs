using System.Collections;
using ArTolvik.Ar.Interaction;
using ArTolvik.Catalogue;
using ArTolvik.Platform;

namespace ArTolvik.Ar.PageContent;

/// <summary>
/// A picture frame on the page that shows downloaded pictures one after the other: the pictures come from a
/// <see cref="JpgDownloadResource"/> of the content (decoded into its texture cache when the AR view starts),
/// change every <see cref="secondsPerPicture"/> while the page is in view, and a press on the frame shows the next.
/// </summary>
public class PageSlideshow : Component
{
    public JpgDownloadResource? pictures;
    public string[] pictureNames = Array.Empty<string>();
    public float secondsPerPicture = 4f;

    private PagePicture? frame;
    private ModelAsAButton? button;
    private CustomTrackEvents? page;
    private Routine? cycle;

    /// <summary>Index in <see cref="pictureNames"/> of the picture shown; -1 before any picture is there.</summary>
    public int Shown { get; private set; } = -1;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        frame = GetComponent<PagePicture>();
        button = GetComponent<ModelAsAButton>();
        if (button is not null) button.newEvent += Next;
        page = CustomTrackEvents.FindAbove(GameObject);
        if (page is not null)
        {
            page.OnTrackFound += PageFound;
            page.OnTrackLost += PageLost;
        }
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.newEvent -= Next;
        if (page is not null)
        {
            page.OnTrackFound -= PageFound;
            page.OnTrackLost -= PageLost;
        }
    }

    /// <summary>Shows the picture after the current one (the first after the last); pictures not downloaded are passed over.</summary>
    public void Next()
    {
        if (pictureNames.Length == 0 || pictures is null) return;
        for (var step = 1; step <= pictureNames.Length; step++)
        {
            var i = ((Shown < 0 ? -1 : Shown) + step) % pictureNames.Length;
            var texture = pictures.GetTexture(pictureNames[i]);
            if (texture is null) continue;
            Shown = i;
            if (frame is not null) frame.Sprite = texture;
            return;
        }
    }

    private void PageFound()
    {
        if (Shown < 0) Next();
        if (cycle is { IsRunning: true }) return;
        cycle = StartRoutine(Cycle());
    }

    private void PageLost()
    {
        if (cycle is { IsRunning: true }) StopRoutine(cycle);
        cycle = null;
    }

    // A timed wait, not a per-frame poll: an idle AR view may sleep between pictures.
    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return new WaitForSeconds(Math.Max(0.5f, secondsPerPicture));
            Next();
        }
    }
}
