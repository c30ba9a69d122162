using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>
/// Turns the viewfinder into a photo: freeze, then confirm or discard. A confirmed photo is saved as a
/// JPEG in the custom-photo folder under a name no other photo has, and becomes the background.
/// </summary>
public class CustomPhotoPanel : Component
{
    public AreaScreenCapture? screenCapture;
    public BackgroundSelection? backgroundSelection;
    public GameObject? panel;
    public GameObject? defaultButtons;
    public GameObject? defaultButtonsStage1;
    public GameObject? confirmButtons;

    /// <summary>The clock used for photo names; replaceable so tests can take many photos within a second.</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    public static string CustomPhotosPath => Application.PersistentDataPath + "/gameOf15Photos/";

    /// <summary>The file of the last confirmed photo; null when it could not be saved.</summary>
    public string? LastSavedPath { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public void OpenPanel()
    {
        panel?.SetActive(true);
        defaultButtons?.SetActive(false);
        defaultButtonsStage1?.SetActive(true);
    }

    public void TakePhoto()
    {
        if (screenCapture is not null) screenCapture.Enabled = false;
        defaultButtonsStage1?.SetActive(false);
        confirmButtons?.SetActive(true);
    }

    public void DiscardPhoto()
    {
        if (screenCapture is not null) screenCapture.Enabled = true;
        defaultButtonsStage1?.SetActive(true);
        confirmButtons?.SetActive(false);
    }

    public void ConfirmPhoto()
    {
        ClosePanel();
        if (screenCapture is not null) screenCapture.Enabled = true;
        var captured = screenCapture?.ScreenGrab;
        if (captured is null)
        {
            Log.Error("no photo was captured");
            LastSavedPath = null;
            return;
        }
        // The viewfinder keeps drawing into its own texture, so the photo is a copy of it.
        var photo = new Texture2D(captured.Width, captured.Height, (byte[])captured.Pixels.Clone()) { Name = captured.Name };
        LastSavedPath = SavePhoto(photo);
        backgroundSelection?.SetTexture(photo);
    }

    /// <summary>Writes the photo as a new file and names the texture by it; null (logged) when that failed.</summary>
    public string? SavePhoto(Texture2D photo)
    {
        try
        {
            var bytes = photo.EncodeToJpg(50);
            Directory.CreateDirectory(CustomPhotosPath);
            var stem = clock().ToString("yyyy_MM_dd HH_mm_ss", System.Globalization.CultureInfo.InvariantCulture);
            for (int n = 1; n < 100_000; n++)
            {
                var path = Path.GetFullPath(Path.Combine(CustomPhotosPath, n == 1 ? stem + ".jpg" : stem + "_" + n + ".jpg"));
                if (File.Exists(path)) continue;
                try
                {
                    using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                        stream.Write(bytes);
                }
                catch (IOException) when (File.Exists(path))
                {
                    continue;
                }
                photo.Name = path;
                return path;
            }
            Log.Error("no free photo name in " + CustomPhotosPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error(e.Message);
        }
        return null;
    }

    public void ClosePanel()
    {
        panel?.SetActive(false);
        defaultButtons?.SetActive(true);
        defaultButtonsStage1?.SetActive(false);
        confirmButtons?.SetActive(false);
    }
}
