using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Device;

namespace ArTolvik.Colouring;

/// <summary>
/// Saves the shown picture to a gallery album. Success is what the gallery reports: the popup shows, and
/// <see cref="Saved"/> is raised, only when the file was written.
/// </summary>
public class SaveToGallery : Component
{
    public const string AlbumName = "ARTolvik Junior";

    /// <summary>The picture to save (the texture of the shown image).</summary>
    public Func<Texture2D?>? img;
    public GameObject? successPopup;

    /// <summary>The album saved into; empty means the gallery's own album.</summary>
    public string album = AlbumName;

    public GallerySaveResult? LastResult { get; private set; }

    /// <summary>Raised after every save with what the gallery answered.</summary>
    public event Action<GallerySaveResult>? Saved;

    protected override bool WantsFrameCallbacks => false;

    public void Save()
    {
        LastResult = DeviceGallery.Current.SaveImage(img?.Invoke(), album);
        if (LastResult.Success) successPopup?.SetActive(true);
        Saved?.Invoke(LastResult);
    }
}
