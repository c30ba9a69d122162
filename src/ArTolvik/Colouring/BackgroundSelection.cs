/*
 * Keeps one browsing list, built-in backgrounds first and saved photos after them, and applies a
 * picture from it to the materials. SetupTextures rebuilds the list from the photo folder;
 * OpenPanel and ApplySavedBackground call it before they read the list. GoLeft and GoRight move
 * the index, and ShowCurrent turns it into SelectedBackground. ConfirmSelection passes that
 * picture to SetTexture, which also saves its name for ApplySavedBackground to look up later.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>
/// Browses the built-in backgrounds and the saved custom photos, applies the chosen one to a set of
/// materials and remembers it under "savedBackground".
/// </summary>
public partial class BackgroundSelection : Component
{
    public const string SavedBackgroundKey = "savedBackground";

    public List<Texture2D> backgrounds = new();

    /// <summary>Receives the chosen picture as main texture (the materials' setter).</summary>
    public List<Action<Texture2D>> backgroundMaterials = new();

    public GameObject? panel;
    public GameObject? defaultButtons;
    public GameObject? confirmButtons;

    /// <summary>
    /// Pictures decoded from the photo folder. SetupTextures unloads these before reading the
    /// folder again, but does not unload the built-in ones.
    /// </summary>
    public List<Texture2D> loadedBackgrounds = new();
    public List<Texture2D> currentBackgrounds = new();
    public int currentBackgroundIndex;

    /// <summary>The picture being browsed; null when there is none at all.</summary>
    public Texture2D? SelectedBackground { get; private set; }

    public Texture2D? AppliedBackground { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public void SetupTextures()
    {
        foreach (var t in loadedBackgrounds)
            if (!ReferenceEquals(t, AppliedBackground)) t.Unload();
        loadedBackgrounds = new List<Texture2D>();
        currentBackgrounds = new List<Texture2D>();
        var folder = CustomPhotoPanel.CustomPhotosPath;
        string[] files = Array.Empty<string>();
        try
        {
            // No folder yet simply means no custom photos.
            if (Directory.Exists(folder)) files = Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
        foreach (var file in files)
        {
            // The try sits inside the loop, so a photo that cannot be read or decoded is logged
            // and left out while the others still load.
            try
            {
                var full = Path.GetFullPath(file);
                loadedBackgrounds.Add(Texture2D.Decode(File.ReadAllBytes(full), full));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error(e.Message);
            }
        }
        currentBackgrounds.AddRange(backgrounds);
        currentBackgrounds.AddRange(loadedBackgrounds);
    }

    public void SetTexture(Texture2D? tex)
    {
        // With no picture to apply, the materials and the saved name stay as they were.
        if (tex is null) return;
        foreach (var apply in backgroundMaterials) apply(tex);
        AppliedBackground = tex;
        Preferences.SetString(SavedBackgroundKey, tex.Name);
    }

    public void ApplySavedBackground()
    {
        SetupTextures();
        if (currentBackgrounds.Count == 0)
        {
            Log.Warning("no background pictures to apply");
            return;
        }
        var saved = Preferences.GetString(SavedBackgroundKey, string.Empty);
        // When the saved name matches no picture, for instance because the photo was deleted, the
        // first one is applied and its name is saved instead.
        SetTexture(currentBackgrounds.FirstOrDefault(t => t.Name == saved) ?? currentBackgrounds[0]);
    }

    public void OpenPanel()
    {
        panel?.SetActive(true);
        defaultButtons?.SetActive(false);
        confirmButtons?.SetActive(true);
        SetupTextures();
        // Browsing starts at the first picture, not at the applied one.
        currentBackgroundIndex = 0;
        ShowCurrent();
    }

    public void GoLeft() => Step(-1);

    public void GoRight() => Step(1);

    private void Step(int by)
    {
        int n = currentBackgrounds.Count;
        if (n == 0) return;
        // Wraps at both ends. The remainder of a negative number is negative in C#, hence the
        // added n: with 5 pictures, left from 0 gives (-1 + 5) % 5 = 4, and right from 4 gives 0.
        currentBackgroundIndex = ((currentBackgroundIndex + by) % n + n) % n;
        ShowCurrent();
    }

    private void ShowCurrent()
    {
        SelectedBackground = currentBackgrounds.Count == 0 ? null : currentBackgrounds[Math.Clamp(currentBackgroundIndex, 0, currentBackgrounds.Count - 1)];
        ShowSelected(SelectedBackground);
    }

    public void ConfirmSelection()
    {
        SetTexture(SelectedBackground);
        ClosePanel();
    }

    public void ClosePanel()
    {
        panel?.SetActive(false);
        defaultButtons?.SetActive(true);
        confirmButtons?.SetActive(false);
    }

    partial void ShowSelected(Texture2D? tex);
}
