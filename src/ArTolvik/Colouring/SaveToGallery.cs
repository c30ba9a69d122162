using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Device;

namespace ArTolvik.Colouring;

/// <summary>Saves the shown picture to the gallery album and says so only when the file was written.</summary>
public class SaveToGallery : Component
{
    public const string AlbumName = "ARTolvik Junior";

    /// <summary>The picture to save (the texture of the shown image).</summary>
    public Func<Texture2D?>? img;
    public GameObject? successPopup;

    public GallerySaveResult? LastResult { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public void Save()
    {
        LastResult = DeviceGallery.Current.SaveImage(img?.Invoke(), AlbumName);
        if (LastResult.Success) successPopup?.SetActive(true);
    }
}
