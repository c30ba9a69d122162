/*
 * Ties a page's tracking to the shared capture: Start subscribes to the parent handler's track
 * events, a found page registers ApplyTexture as the callback, and a lost page or destruction
 * unregisters it. The registeredId field is set only once a registration is accepted, which keeps
 * the two sides paired.
 */
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>Paints the live capture of its page onto a sprite ("_CaptureTex") while the page is tracked.</summary>
public class RegionCaptureSprite : Component
{
    public IDrawingSurface? sprRenderer;
    public ArObjectHandler? arObjectHandler;

    private CustomTrackEvents? events;
    private ArCamera.RenderTextureDelegate? callback;
    private string? registeredId;

    protected override bool WantsFrameCallbacks => true;

    protected override void Start()
    {
        sprRenderer ??= GetComponent<IDrawingSurface>();
        arObjectHandler = GetComponentInParent<ArObjectHandler>();
        if (arObjectHandler is null) return;
        events = arObjectHandler.TrackEvents;
        if (events is null) return;
        events.OnTrackFound += TrackFound;
        events.OnTrackLost += TrackLost;
    }

    public void TrackFound()
    {
        // A repeated found event does not register twice, while a refused registration leaves
        // registeredId null, so the next found event tries again.
        if (arObjectHandler is null || registeredId is not null || RegionCapture.Instance is not { } capture) return;
        // Kept in a field so that TrackLost hands back the same delegate that was registered.
        callback ??= ApplyTexture;
        var id = arObjectHandler.GameObject.Name;
        if (capture.RegisterForCapture(id, arObjectHandler.Transform, callback)) registeredId = id;
    }

    public void ApplyTexture(Texture2D regionCaptureTexture) => sprRenderer?.SetTexture(ArDrawingsHandler.CaptureTextureProperty, regionCaptureTexture);

    public void TrackLost()
    {
        if (registeredId is null) return;
        RegionCapture.Instance?.UnregisterForCapture(registeredId, callback!);
        registeredId = null;
    }

    protected override void OnDestroy()
    {
        // Comes before the early return, so a held registration is released on destruction too.
        TrackLost();
        if (events is null) return;
        events.OnTrackFound -= TrackFound;
        events.OnTrackLost -= TrackLost;
    }
}
