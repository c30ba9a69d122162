using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Device;

namespace ArTolvik.Colouring;

/// <summary>
/// Saves the shown picture to a gallery album. Success is what the gallery reports: the popup shows only
/// when the file was written, and <see cref="LastResult"/> says where or why not.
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

    protected override bool WantsFrameCallbacks => false;

    public void Save()
    {
        LastResult = DeviceGallery.Current.SaveImage(img?.Invoke(), album);
        if (LastResult.Success) successPopup?.SetActive(true);
    }
}
