using System.Numerics;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// The splash layer: the badge, the name and the tagline over the backdrop. The start scene shows it on the
/// very first frame and the main scene shows the same picture until the catalogue fades in, so the window is
/// never black while the app starts.
/// </summary>
public static class SplashScreen
{
    public const string LayerName = "AppStartCanvas";

    /// <summary>Builds the layer; without a scaler to copy, it scales as the main layer does (by the window's height).</summary>
    public static GameObject Build(CanvasScaler? copyFrom, bool isKids, out CanvasGroup group)
    {
        var (_, g, root) = UiKit.Layer(LayerName, 100, copyFrom);
        if (copyFrom is null)
        {
            var scaler = root.GameObject.GetComponent<CanvasScaler>()!;
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(UiTheme.PhoneWidth, UiTheme.PhoneHeight);
            scaler.MatchWidthOrHeight = 1;
        }
        group = g;
        UiKit.Panel(UiKit.Stretched(root, "Backdrop"), UiTheme.Backdrop).RaycastTarget = true;
        UiKit.Panel(UiKit.Anchored(root, "GlowA", new Vector2(0.5f, 0.55f), new Vector2(420, 420), Vector2.Zero, new Vector2(0.5f, 0.5f)), UiTheme.BackdropGlowA, 210);
        var badge = UiKit.Anchored(root, "Badge", new Vector2(0.5f, 0.5f), new Vector2(112, 112), new Vector2(0, 70));
        var badgeImage = UiKit.Panel(badge, UiTheme.Primary, 32);
        badgeImage.ShadowColor = new Color(0, 0, 0, 0.35f);
        badgeImage.ShadowBlur = 24;
        var ar = UiKit.Label(badge, "AR", "AR", 44, UiTheme.OnPrimary, TextAnchor.MiddleCenter, bold: true);
        ar.RectTransform.Stretch();
        var name = UiKit.Label(root, "Name", "ARTolvik", 34, UiTheme.OnPrimary, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(name, new Vector2(0.5f, 0.5f), new Vector2(400, 48), new Vector2(0, -28));
        var kids = UiKit.Label(root, "Kids", "Kids", 22, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(kids, new Vector2(0.5f, 0.5f), new Vector2(400, 30), new Vector2(0, -64));
        // The main scene's edition switch shows or hides it; the start scene knows the edition already.
        kids.GameObject.Tag = "edition-kids";
        kids.GameObject.AddComponent<ArTolvikKidsStore>();
        if (copyFrom is null) kids.GameObject.SetActive(isKids);
        var tagline = UiKit.KeyLabel(root, "Tagline", "ui_tagline", 15, UiTheme.InkFaint, TextAnchor.MiddleCenter);
        UiKit.Place(tagline, new Vector2(0.5f, 0.5f), new Vector2(400, 24), new Vector2(0, isKids ? -96 : -66));
        return root.GameObject;
    }
}
