using System.Numerics;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// The store page's pictures of an item (its store pictures, then its printed pages) in a strip that
/// snaps page by page, with page dots below. It fills itself when the item's menu pictures arrive and
/// hides while there are none.
/// </summary>
public class StorePictureStrip : Component
{
    /// <summary>Width the page pictures are sized for; <see cref="ImageScaler"/> follows the real width.</summary>
    public const float DesignWidth = 400;

    /// <summary>Height of the strip as a share of its width.</summary>
    public const float HeightRatio = 0.5f;

    public ArCategoryItemStore? store;
    public ScrollViewSnap? snap;
    public HorizontalSnapScrollBar? dots;
    public ContentFitter? heightFitter;
    public AspectRatioListFitter? dotsFitter;
    public GameObject? frame;

    private ArItemMenuTextures? shown;
    private float fittedWidth = -1;

    public int PictureCount => snap?.PageCount ?? 0;

    protected override void Update()
    {
        var menu = store?.MenuTextures is { IsDestroyed: false } m ? m : null;
        if (!ReferenceEquals(menu, shown))
        {
            shown = menu;
            Fill(menu);
        }
        // Resized windows: the strip keeps its shape.
        if (snap is not null && heightFitter is not null && MathF.Abs(((RectTransform)snap.Transform).Rect.Width - fittedWidth) > 0.5f)
        {
            fittedWidth = ((RectTransform)snap.Transform).Rect.Width;
            heightFitter.Fit();
        }
    }

    private void Fill(ArItemMenuTextures? menu)
    {
        if (snap?.Content is not { } content) return;
        foreach (var child in content.Children.ToArray()) DestroyImmediate(child.GameObject);
        var pictures = menu is null ? new List<Texture2D>() : menu.storeTextures.Concat(menu.targets).Where(t => t is not null).ToList();
        for (var i = 0; i < pictures.Count; i++)
        {
            var picture = pictures[i];
            var page = UiFactory.CreateRect("Picture" + i, content);
            var holder = UiFactory.CreateRect("Holder", page);
            holder.AnchorMin = holder.AnchorMax = holder.Pivot = new Vector2(0.5f, 0.5f);
            var image = holder.GameObject.AddComponent<RawImage>();
            image.Texture = picture;
            image.CornerRadius = 10;
            image.RaycastTarget = false;
            // Fit the picture into the strip at its design size; the scaler keeps it fitted as the strip grows.
            var boxW = DesignWidth - 24;
            var boxH = DesignWidth * HeightRatio - 16;
            var k = MathF.Min(boxW / Math.Max(1, picture.Width), boxH / Math.Max(1, picture.Height));
            var scaler = holder.GameObject.AddComponent<ImageScaler>();
            scaler.controller = (RectTransform)snap.Transform;
            scaler.controlled = holder;
            scaler.controllerOriginalWidth = DesignWidth;
            scaler.originalWidth = picture.Width * k;
            scaler.originalHeight = picture.Height * k;
            scaler.Scale();
        }
        snap.GoToPage(0, immediate: true);
        frame?.SetActive(pictures.Count > 0);
    }
}
