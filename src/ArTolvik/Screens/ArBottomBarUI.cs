using System.Collections;
using ArTolvik.App;
using ArTolvik.Colouring;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Device;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Screens;

/// <summary>
/// The bar at the bottom of the AR view: the list, clear, sound and photo buttons, and the screenshot
/// panel from which a photo or a page picture is saved to the gallery or shared.
/// </summary>
public partial class ArBottomBarUI : Component
{
    public GameObject? canvas;
    public MessagePanel? messagePanel;
    public ScreenshotPanel? screenshotPanel;
    public GameObject? screenshotCanvas;
    public Platform.UI.Button? saveToGalleryButton;

    /// <summary>What the panel's save goes through; made on first use when the scene gave none.</summary>
    public SaveToGallery? saveToGallery;
    public GameObject? trackerlessListButton;
    public GameObject? clearItemsButton;
    public GameObject? soundButton;
    public GameObject? trackerlessListSpacer;
    public GameObject? clearItemsSpacer;
    public GameObject? soundSpacer;
    public float leftSpacerFlexibleWidth = 1;
    public float rightSpacerFlexibleWidth = 1;
    public bool spacerImagesEnabled;
    public bool soundIconOn = true;
    public ArTrackerlessList? trackerlessList;
    public ArTrackerImageList? trackerList;
    public int currentMode;
    public Texture2D? shareTexture;
    public int screenshotOpenedPanelState;

    /// <summary>The AR view's camera; photos hold what it renders.</summary>
    public Camera? arCamera;

    /// <summary>Renders what the AR camera sees (camera picture and 3D content, no interface) into a picture of that size; the AR camera by default.</summary>
    public Func<int, int, Texture2D?>? renderArView;

    /// <summary>Screen size in pixels.</summary>
    public Func<(int Width, int Height)> screenSize = () => (Screen.Width, Screen.Height);

    public int frameRate = 30;
    public float compressionFactor = 0.5f;
    public float resolutionScaling = 0.5f;
    public bool recordMicrophone;

    private Routine? screenshotRoutine;

    public bool Interactable { get; private set; }

    public float ScreenshotAlpha { get; private set; }

    public bool ScreenshotInteractable { get; private set; }

    public bool SaveToGalleryInteractable { get; private set; }

    /// <summary>The gallery file of the picture now shown, once saved; what the share actions act on.</summary>
    public string? SavedPath { get; private set; }

    public GallerySaveResult? LastSave { get; private set; }

    /// <summary>True while the share choices (copy path, show in folder) are offered.</summary>
    public bool ShareOptionsShown { get; private set; }

    public void Show()
    {
        canvas?.SetActive(true);
        Interactable = true;
    }

    public void Hide()
    {
        canvas?.SetActive(false);
        Interactable = false;
        FadeScreenshotPanel(false);
    }

    public void SetTrackerDisplayMode(bool loadTrackers, bool hasCloud)
    {
        currentMode = 0;
        ApplyLayout(spacerImages: false, flexible: 1, listButton: loadTrackers, clearButton: false);
    }

    public void SetTrackerlessDisplayMode() =>
        ApplyLayout(spacerImages: true, flexible: 0.5f, listButton: false, clearButton: true);

    public void SetMultipleTrackerlessDisplayMode()
    {
        currentMode = 1;
        ApplyLayout(spacerImages: false, flexible: 0, listButton: true, clearButton: true);
    }

    private void ApplyLayout(bool spacerImages, float flexible, bool listButton, bool clearButton)
    {
        spacerImagesEnabled = spacerImages;
        leftSpacerFlexibleWidth = rightSpacerFlexibleWidth = flexible;
        trackerlessListButton?.SetActive(listButton);
        clearItemsButton?.SetActive(clearButton);
        soundButton?.SetActive(false);
        soundSpacer?.SetActive(false);
        LayoutChanged();
    }

    public void ItemListClicked()
    {
        if (currentMode == 1)
        {
            trackerlessList?.Toggle();
            return;
        }
        if (trackerList is { TrackerImagesCount: 1 }) trackerList.OpenDirectFirst();
        else trackerList?.Toggle();
    }

    /// <summary>Shows a page picture at its print size, as an opaque copy the panel owns.</summary>
    public void OpenTargetTexture(Texture2D? tex, int w, int h)
    {
        if (tex is null || w <= 0 || h <= 0)
        {
            Log.Warning("no page picture to show");
            return;
        }
        ShowPicture(ScreenshotScaling.ResizeOpaque(tex, w, h), h / (float)w, state: 0);
    }

    /// <summary>A photo of what the AR camera sees, at the screen's size.</summary>
    public void TakeScreenShot()
    {
        var (w, h) = screenSize();
        var picture = w > 0 && h > 0 ? (renderArView ?? RenderCamera).Invoke(w, h) : null;
        if (picture is null)
        {
            Log.Warning("the AR view could not be photographed");
            return;
        }
        var opaque = picture.Width == w && picture.Height == h ? picture : ScreenshotScaling.ResizeOpaque(picture, w, h);
        if (!ReferenceEquals(opaque, picture)) picture.Unload();
        for (int i = 3; i < opaque.Pixels.Length; i += 4) opaque.Pixels[i] = 255;
        opaque.Apply();
        ShowPicture(opaque, h / (float)w, state: 1);
    }

    /// <summary>Renders the AR camera once into a temporary texture and reads it back; the camera then draws to the screen again.</summary>
    private Texture2D? RenderCamera(int w, int h)
    {
        if (arCamera is null || arCamera.IsDestroyed) return null;
        var rt = RenderTexture.GetTemporary(w, h, 24);
        var previous = arCamera.TargetTexture;
        try
        {
            arCamera.TargetTexture = rt;
            arCamera.Render();
            var picture = new Texture2D(w, h) { Name = "photo" };
            rt.ReadPixels(picture);
            return picture;
        }
        finally
        {
            arCamera.TargetTexture = previous;
            RenderTexture.ReleaseTemporary(rt);
        }
    }

    private void ShowPicture(Texture2D picture, float ratio, int state)
    {
        // The panel releases the picture it showed before; the bar only points at the new one.
        shareTexture = picture;
        SavedPath = null;
        ShareOptionsShown = false;
        screenshotOpenedPanelState = state;
        if (screenshotPanel is not null) screenshotPanel.SetImage(picture, ratio);
        FadeScreenshotPanel(true);
    }

    public void CloseScreenshotPanel() => FadeScreenshotPanel(false);

    private void FadeScreenshotPanel(bool open)
    {
        if (screenshotRoutine is { IsRunning: true }) screenshotRoutine.Stop();
        screenshotRoutine = null;
        if (!open && ScreenshotAlpha <= 0 && screenshotCanvas is not { ActiveSelf: true } && shareTexture is null) return;
        if (open) BeginScreenshotOpen();
        if (IsActiveAndEnabled) screenshotRoutine = StartRoutine(ScreenShotPanelRoutine(open));
        else
        {
            ScreenshotAlpha = open ? 1 : 0;
            if (!open) EndScreenshotClose();
        }
    }

    private void BeginScreenshotOpen()
    {
        ScreenshotInteractable = true;
        screenshotCanvas?.SetActive(true);
        SaveToGalleryInteractable = true;
    }

    private void EndScreenshotClose()
    {
        ScreenshotInteractable = false;
        screenshotCanvas?.SetActive(false);
        screenshotPanel?.ClearImage();
        shareTexture = null;
        SavedPath = null;
        ShareOptionsShown = false;
        SaveToGalleryInteractable = false;
    }

    private IEnumerator ScreenShotPanelRoutine(bool open)
    {
        float target = open ? 1 : 0;
        while (Math.Abs(ScreenshotAlpha - target) > 1e-4f)
        {
            float step = 10f * Time.UnscaledDeltaTime;
            ScreenshotAlpha = ScreenshotAlpha < target ? Math.Min(target, ScreenshotAlpha + step) : Math.Max(target, ScreenshotAlpha - step);
            yield return null;
        }
        ScreenshotAlpha = target;
        if (!open) EndScreenshotClose();
    }

    /// <summary>Saves the shown picture; the confirmation (with the file's place) shows only when the file was written.</summary>
    public void SaveScreenshotToGallery()
    {
        if (shareTexture is null || !SaveToGalleryInteractable) return;
        // The bar's pictures go to the gallery's own album, as they always have.
        saveToGallery ??= (SaveToGallery)GameObject.AddComponent(new SaveToGallery { album = string.Empty });
        saveToGallery.img = () => shareTexture;
        saveToGallery.Save();
        LastSave = saveToGallery.LastResult!;
        if (!LastSave.Success)
        {
            // The button stays available so the user can try again.
            messagePanel?.Open(LanguageManager.GetText("message_imagesavefailed") + "\n" + LastSave.Error);
            return;
        }
        SavedPath = LastSave.Path;
        SaveToGalleryInteractable = false;
        var key = screenshotOpenedPanelState == 1 ? "message_imagesavedtogallery" : "message_trackersavedtogallery";
        messagePanel?.Open(LanguageManager.GetText(key) + "\n" + SavedPath);
    }

    /// <summary>Offers the desktop's share choices for the shown picture, saving it to the gallery first when needed.</summary>
    public void ShareScreenShot()
    {
        if (shareTexture is null) return;
        if (SavedPath is null) SaveScreenshotToGallery();
        ShareOptionsShown = SavedPath is not null;
    }

    public bool CopySharedPath() => SavedPath is not null && ShareActions.Current.CopyPath(SavedPath);

    public bool ShowSharedInFolder() => SavedPath is not null && ShareActions.Current.ShowInFolder(SavedPath);

    public void SetAudioEnableButton(bool spriteVal)
    {
        soundIconOn = spriteVal;
        soundButton?.SetActive(true);
        soundSpacer?.SetActive(true);
        LayoutChanged();
    }

    public void OnReplay(string path)
    {
        Log.Info("Saved recording to: " + path);
        var result = DeviceGallery.Current.SaveFile(path, string.Empty);
        if (result.Success) messagePanel?.Open(LanguageManager.GetText("message_videoToGallery") + "\n" + result.Path);
        else messagePanel?.Open(LanguageManager.GetText("message_imagesavefailed") + "\n" + result.Error);
    }

    public void ToggleRecording()
    {
    }

    partial void LayoutChanged();
}
