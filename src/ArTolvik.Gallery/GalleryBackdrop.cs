using System.Numerics;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Gallery;

/// <summary>The app's backdrop and a phone-sized column on it, as the main scene lays them out, for components shown alone.</summary>
internal static class GalleryBackdrop
{
    public static (CanvasScaler Scaler, RectTransform Phone) PhoneColumn(string name)
    {
        var canvas = UiFactory.CreateCanvas(name, new Vector2(UiTheme.PhoneWidth, UiTheme.PhoneHeight), 1f);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        var root = (RectTransform)canvas.Transform;
        UiKit.Panel(UiKit.Stretched(root, "Backdrop"), UiTheme.Backdrop);
        var phone = UiKit.Anchored(root, "App", new Vector2(0.5f, 0.5f), new Vector2(UiTheme.PhoneWidth, UiTheme.PhoneHeight), Vector2.Zero);
        UiKit.Panel(phone, UiTheme.Surface);
        phone.GameObject.AddComponent<RectMask2D>();
        return (scaler, phone);
    }
}
