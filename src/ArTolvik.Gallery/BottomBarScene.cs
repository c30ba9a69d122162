using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Gallery;

/// <summary>
/// The AR view's controls alone: the top row, the bottom bar and its buttons over an empty camera view,
/// as they show while a trackerless item is on.
/// </summary>
public static class BottomBarScene
{
    public const string SceneName = "bottom-bar";

    public sealed class Handles
    {
        public required ArBottomBarLayout Layout { get; init; }
        public required ArCameraRig Rig { get; init; }
    }

    public static void Build(Scene scene) => Create();

    public static Handles Create()
    {
        var (scaler, _) = GalleryBackdrop.PhoneColumn("BottomBarGallery");
        scaler.GameObject.SetActive(false);
        var messagePanel = DialogBuilder.Create<MessagePanel>("MessagePanel", 20, scaler, false, 360,
            p => [new DialogBuilder.DialogButton("ui_ok", p.Close, true)]);
        var main = new MainAppHandler { messagePanel = messagePanel, settingsButton = new GameObject("Settings") };
        new GameObject("MainAppHandler").AddComponent(main);
        var rig = ArCameraRig.Build(main, _ => new NoCameraBackend());
        var layout = ArBottomBarLayout.Build(main, rig);
        main.arCanvas!.SetActive(true);
        rig.BottomBar.canvas!.SetActive(true);
        return new Handles { Layout = layout, Rig = rig };
    }
}
