/*
 * Tests the photo side of the app: taking, previewing, saving and sharing a screenshot, opening
 * tracker pictures, sizing the preview, and keeping custom photos as backgrounds. Most tests drive
 * the bottom bar of the shared rig, with rendering replaced by plain pictures, and step frames
 * while the panel animates. The bar holds the current picture in shareTexture and the outcome in
 * LastSave and SavedPath, and reports to the user through the main message panel. The last test
 * links capture, photo panel and background selection through files on disk and a saved
 * preference.
 */
using ArTolvik.App;
using ArTolvik.Colouring;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Tests.ArView;

namespace ArTolvik.Tests.Photos;

public sealed class PhotoPanelTests : ArViewTestBase
{
    private static Texture2D Picture(int w, int h, byte value = 200)
    {
        var t = new Texture2D(w, h);
        // Fills every byte, alpha included, so by default the picture is partly transparent.
        Array.Fill(t.Pixels, value);
        return t;
    }

    [Fact]
    public void APhotoIsSavedAtScreenSizeAndOnlyThenSaidToBeSaved()
    {
        var bar = rig.BottomBar;
        bar.screenSize = () => (320, 200);
        bar.renderArView = (w, h) => Picture(w, h);
        bar.TakeScreenShot();
        host.Step(10);
        Assert.Equal(1f, bar.ScreenshotAlpha);
        // State 1 marks a panel opened with a photo; a tracker picture opens it with state 0.
        Assert.Equal(1, bar.screenshotOpenedPanelState);

        bar.SaveScreenshotToGallery();
        Assert.True(bar.LastSave!.Success);
        var saved = Texture2D.Decode(File.ReadAllBytes(bar.SavedPath!));
        Assert.Equal((320, 200), (saved.Width, saved.Height));
        // The rendered picture had 200 in this byte, so 255 in the file shows that a photo is made
        // opaque on its way to disk.
        Assert.Equal(255, saved.Pixels[3]);
        Assert.StartsWith("The photo has been saved to your gallery.", main.messagePanel!.Message);
        Assert.Contains(bar.SavedPath!, main.messagePanel.Message);
        Assert.False(bar.SaveToGalleryInteractable);

        // A second save from the same opening is not possible; a new photo a moment later gets its own file.
        bar.SaveScreenshotToGallery();
        var first = bar.SavedPath;
        bar.TakeScreenShot();
        host.Step(10);
        bar.SaveScreenshotToGallery();
        Assert.NotEqual(first, bar.SavedPath);
        Assert.True(File.Exists(first));
    }

    [Fact]
    public void ThePanelsSaveButtonSavesThroughTheGalleryComponentIntoTheAppsAlbum()
    {
        var bar = rig.BottomBar;
        bar.renderArView = (w, h) => Picture(w, h);
        bar.TakeScreenShot();
        host.Step(10);
        // The gallery component sits on the screenshot canvas itself and has no result until the
        // button is pressed.
        Assert.Same(bar.screenshotCanvas, bar.saveToGallery!.GameObject);
        Assert.Null(bar.saveToGallery.LastResult);

        bar.saveToGalleryButton!.OnClick.Invoke();
        var result = bar.saveToGallery.LastResult!;
        // The bar has to share the component's result object, so that the button and a direct call
        // report the same save.
        Assert.Same(result, bar.LastSave);
        Assert.Single(Directory.GetFiles(Path.Combine(pictures, Platform.Device.DeviceGallery.DefaultAlbum)));
        Assert.True(result.Success);
        Assert.Equal(Path.Combine(pictures, Platform.Device.DeviceGallery.DefaultAlbum), Path.GetDirectoryName(result.Path));
        Assert.StartsWith("The photo has been saved to your gallery.", main.messagePanel!.Message);
    }

    [Fact]
    public void AFailedSaveSaysSoAndCanBeTriedAgain()
    {
        var bar = rig.BottomBar;
        bar.renderArView = (w, h) => Picture(w, h);
        bar.TakeScreenShot();
        Directory.CreateDirectory(dataPath);
        // A file where the pictures folder belongs makes the save fail. Deleting it further down
        // lets the same opening be saved, because a failed attempt leaves the save button usable.
        File.WriteAllText(pictures, "not a folder");
        bar.SaveScreenshotToGallery();
        Assert.False(bar.LastSave!.Success);
        Assert.StartsWith("The picture could not be saved.", main.messagePanel!.Message);
        Assert.True(bar.SaveToGalleryInteractable);
        Assert.Null(bar.SavedPath);
        File.Delete(pictures);
        bar.SaveScreenshotToGallery();
        Assert.True(bar.LastSave.Success);
    }

    [Fact]
    public void ATrackerPictureOpensAtItsPrintSizeAndTheShareChoicesActOnTheSavedFile()
    {
        var bar = rig.BottomBar;
        bar.OpenTargetTexture(Picture(40, 20), 80, 40);
        // The preview takes the size passed in, 80 by 40, and not the 40 by 20 of the source
        // texture.
        Assert.Equal((80, 40), (bar.shareTexture!.Width, bar.shareTexture.Height));
        Assert.Equal(0, bar.screenshotOpenedPanelState);
        string? opened = null;
        // ShareActions.Current is static, so the delegate that records the folder is replaced by a
        // new instance at the end, before other tests use it.
        Platform.Device.ShareActions.Current = new Platform.Device.ShareActions { startProcess = i => opened = i.ArgumentList[0] };
        bar.ShareScreenShot();
        Assert.True(bar.ShareOptionsShown);
        Assert.StartsWith("The page has been saved", main.messagePanel!.Message);
        Assert.True(bar.ShowSharedInFolder());
        Assert.Equal(Path.GetDirectoryName(bar.SavedPath), opened);
        // A test machine may have no clipboard. CopySharedPath may then return false, but the path
        // must still be kept in LastCopiedPath.
        Assert.True(bar.CopySharedPath() || Platform.Device.ShareActions.Current.LastCopiedPath == bar.SavedPath);
        Platform.Device.ShareActions.Current = new Platform.Device.ShareActions();
    }

    [Fact]
    public void PreviewsReleaseThePictureTheyReplaceAndClosingReleasesTheLast()
    {
        var bar = rig.BottomBar;
        bar.renderArView = (w, h) => Picture(w, h);
        bar.TakeScreenShot();
        var first = bar.shareTexture!;
        bar.TakeScreenShot();
        // The preview owns its picture: a new photo unloads the old one at once, while closing
        // unloads it only after the closing frames have run.
        Assert.True(first.IsUnloaded);
        var second = bar.shareTexture!;
        bar.CloseScreenshotPanel();
        host.Step(20);
        Assert.True(second.IsUnloaded);
        Assert.Null(bar.shareTexture);
        Assert.False(bar.screenshotCanvas!.ActiveSelf);
        bar.SaveScreenshotToGallery();
        // Saving after closing has no picture to write, and must not even create the folder.
        Assert.False(Directory.Exists(pictures));
    }

    [Fact]
    public void TheTrackerListButtonOpensASinglePictureAtOnce()
    {
        var bar = rig.BottomBar;
        var textures = new GameObject("menu").AddComponent<ArTolvik.Catalogue.ArItemMenuTextures>();
        // With only one tracker picture there is nothing to choose from, so the list stays closed
        // and the picture opens directly.
        textures.targets = new[] { Picture(30, 40) };
        textures.originalTargetSizes = new[] { (30, 40) };
        textures.useCustomTrackerTextures = true;
        rig.TrackerList.SetHandlers(Array.Empty<ArTolvik.Ar.ArObjectHandler>(), textures);
        bar.SetTrackerDisplayMode(loadTrackers: true, hasCloud: false);
        bar.ItemListClicked();
        Assert.Equal((30, 40), (bar.shareTexture!.Width, bar.shareTexture.Height));
        Assert.False(rig.TrackerList.IsOpen);
    }

    /// <summary>
    /// The ratio is height over width, and a holder of 1000 gives a longest side of 700. A ratio of
    /// 0.5 gives 700 by 350, and a ratio of 4 gives 700 high and 700 / 4 = 175 wide.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1f, 700, 700)]
    [InlineData(1000, 1000, 0.5f, 700, 350)]
    [InlineData(1000, 1000, 4f, 175, 700)]
    public void PreviewsAreSizedForThePanel(float w, float h, float ratio, float minW, float minH)
    {
        var panel = new GameObject("panel").AddComponent<ScreenshotPanel>();
        panel.mainHolderWidth = w;
        panel.mainHolderHeight = h;
        panel.SetImage(Picture(2, 2), ratio);
        Assert.Equal(minW, panel.MinWidth, 2);
        Assert.Equal(minH, panel.MinHeight, 2);
    }

    [Fact]
    public void CustomPhotosNeverOverwriteAndTheBackgroundIsRemembered()
    {
        Assert.False(Directory.Exists(CustomPhotoPanel.CustomPhotosPath));
        var selection = new GameObject("selection").AddComponent<BackgroundSelection>();
        Texture2D? applied = null;
        selection.backgroundMaterials.Add(t => applied = t);

        // No folder and no built-in pictures: nothing to show, nothing breaks.
        selection.OpenPanel();
        selection.GoLeft();
        selection.ConfirmSelection();
        selection.ApplySavedBackground();
        Assert.Null(applied);

        var capture = new GameObject("capture").AddComponent<AreaScreenCapture>();
        capture.readScreen = (x, y, w, h, dest) => { Array.Fill(dest.Pixels, (byte)90); return true; };
        host.Step();
        var panel = new GameObject("photos").AddComponent<CustomPhotoPanel>();
        panel.screenCapture = capture;
        panel.backgroundSelection = selection;
        // Both photos are taken at the same fixed time, so their names have to differ by something
        // other than the clock.
        panel.clock = () => new DateTime(2026, 12, 23, 7, 0, 0);
        panel.TakePhoto();
        panel.ConfirmPhoto();
        var firstPath = panel.LastSavedPath!;
        panel.TakePhoto();
        panel.ConfirmPhoto();
        Assert.NotEqual(firstPath, panel.LastSavedPath);
        Assert.Equal(2, Directory.GetFiles(CustomPhotoPanel.CustomPhotosPath, "*.jpg").Length);
        // Confirming a photo also makes it the saved background, so the preference must hold the
        // path of the second one.
        Assert.Equal(panel.LastSavedPath, Preferences.GetString(BackgroundSelection.SavedBackgroundKey));

        selection.backgrounds.Add(new Texture2D(2, 2) { Name = "builtin" });
        selection.OpenPanel();
        // Two photos on disk and one built-in picture make three. The last index is therefore 2,
        // which a step left from the first entry wraps round to.
        Assert.Equal(3, selection.currentBackgrounds.Count);
        selection.GoLeft();
        Assert.Equal(2, selection.currentBackgroundIndex);
        selection.ApplySavedBackground();
        Assert.Equal(panel.LastSavedPath, applied!.Name);
        // No background has this name, so applying it falls back to the built-in picture and not
        // to one of the photos.
        Preferences.SetString(BackgroundSelection.SavedBackgroundKey, "gone.jpg");
        selection.ApplySavedBackground();
        Assert.Equal("builtin", applied.Name);
    }
}
