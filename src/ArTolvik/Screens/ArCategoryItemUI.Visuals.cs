/*
 * Builds a list row's card in code and keeps its cover picture in step with a download. CreateCard
 * creates the widgets and stores them in the row's fields; the other methods null-check those
 * fields, so a row built without some of them still works. SetupVisuals replaces the download
 * handler for a new item, and Update then polls that handler each frame and moves its texture into
 * or out of the image. The row passes itself to the handler as an IUIVisibility, with IsVisible
 * answering whether it can be seen. OnDestroy releases the handler unless keepCoverAlive is set.
 */
using System.Numerics;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>The row's look: a card with the cover on the left, name and address, and a distance chip.</summary>
public partial class ArCategoryItemUI : IUIVisibility
{
    public Text? categoryItemNameText;
    public Text? categoryItemAddressText;
    public Text? distanceText;
    public Text? couponCounterText;
    public RawImage? categoryItemImage;
    public RectTransform? myRectTransform;
    public CoverDownloadHandler? coverDownloadHandler;

    /// <summary>
    /// Starts as true in each engine. SetupVisuals reads it, so a change affects rows set up
    /// afterwards and leaves running downloads alone.
    /// </summary>
    private static readonly EngineLocal<bool> DownloadCoversPerEngine = new(() => true);

    /// <summary>Whether rows start cover downloads (off in lists that never show on screen), per engine.</summary>
    public static bool DownloadCovers
    {
        get => DownloadCoversPerEngine.Value;
        set => DownloadCoversPerEngine.Value = value;
    }

    /// <summary>Builds the standard row card under <paramref name="parent"/>.</summary>
    public static ArCategoryItemUI CreateCard(Transform parent)
    {
        var rt = UiKit.Rect(parent, "row");
        UiKit.Size(rt, preferredHeight: 92);
        var card = UiKit.Panel(rt, UiTheme.Card, UiTheme.CardRadius, shadow: true);
        var row = rt.GameObject.AddComponent<ArCategoryItemUI>();
        row.myRectTransform = rt;
        UiKit.Clickable(card, row.CategoryItemClicked);

        var coverFrame = UiKit.Anchored(rt, "Cover", new Vector2(0, 0.5f), new Vector2(68, 68), new Vector2(12, 0), new Vector2(0, 0.5f));
        UiKit.Panel(coverFrame, UiTheme.Field, 12);
        var cover = UiKit.Stretched(coverFrame, "Picture");
        var image = cover.GameObject.AddComponent<RawImage>();
        image.CornerRadius = 12;
        // The picture lies over the card, so it must not take the taps meant for the card's click
        // handler.
        image.RaycastTarget = false;
        // Fully transparent until a cover arrives; an image with no texture would otherwise draw
        // as a plain white square.
        image.Color = new Color(1, 1, 1, 0);
        row.categoryItemImage = image;

        var spinner = UiKit.Anchored(coverFrame, "Loading", new Vector2(0.5f, 0.5f), new Vector2(14, 14), Vector2.Zero);
        UiKit.Panel(spinner, UiTheme.Lighter(UiTheme.Primary, 0.4f), 7);
        row.downloadStatus = spinner.GameObject;

        var name = UiKit.Label(rt, "Name", string.Empty, 16, UiTheme.Ink, TextAnchor.LowerLeft, bold: true);
        name.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        name.RectTransform.AnchorMax = new Vector2(1, 1);
        // The cover ends at 12 + 68 = 80, so 94 leaves a gap of 14. On the right, 86 stays clear
        // of the chip, which reaches 12 + 70 = 82 inwards.
        name.RectTransform.OffsetMin = new Vector2(94, 2);
        name.RectTransform.OffsetMax = new Vector2(-86, -14);
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;
        row.categoryItemNameText = name;

        var address = UiKit.Label(rt, "Address", string.Empty, 13, UiTheme.InkSoft, TextAnchor.UpperLeft);
        address.RectTransform.AnchorMin = new Vector2(0, 0);
        address.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        address.RectTransform.OffsetMin = new Vector2(94, 14);
        address.RectTransform.OffsetMax = new Vector2(-86, -4);
        row.categoryItemAddressText = address;

        var chip = UiKit.Anchored(rt, "Distance", new Vector2(1, 0.5f), new Vector2(70, 28), new Vector2(-12, 0), new Vector2(1, 0.5f));
        UiKit.Panel(chip, UiTheme.Lighter(UiTheme.Primary, 0.85f), 14);
        var km = UiKit.Label(chip, "Km", string.Empty, 12, UiTheme.PrimaryDark, TextAnchor.MiddleCenter, bold: true);
        km.RectTransform.Stretch();
        row.distanceText = km;
        row.distanceObject = chip.GameObject;

        var divisor = UiKit.Anchored(rt, "Divisor", new Vector2(1, 0.5f), new Vector2(2, 40), new Vector2(-90, 0), new Vector2(1, 0.5f));
        UiKit.Panel(divisor, UiTheme.Line, 1);
        row.divisor = divisor.GameObject;
        return row;
    }

    /// <summary>
    /// Runs as the last step of SetupCategoryItem. The old handler is disposed first so that a
    /// reused row cannot receive the previous item's cover.
    /// </summary>
    partial void SetupVisuals(ArCategoryItem item)
    {
        DisposeCover();
        if (categoryItemImage is not null)
        {
            // Update takes a new cover only while Texture is null, so a leftover picture here
            // would block the next one.
            categoryItemImage.Texture = null;
            categoryItemImage.Color = new Color(1, 1, 1, 0);
        }
        if (!DownloadCovers || categoryItemImage is null) return;
        coverDownloadHandler = new CoverDownloadHandler(item, this);
        downloadStatus?.SetActive(true);
    }

    /// <summary>
    /// RefreshTexts calls this after storing LocalizedName. An empty address switches its label
    /// object off instead of leaving a blank line active.
    /// </summary>
    partial void ApplyTexts()
    {
        if (categoryItemNameText is not null) categoryItemNameText.Value = LocalizedName;
        var address = CategoryItem?.categoryItemAddress ?? string.Empty;
        if (categoryItemAddressText is not null)
        {
            categoryItemAddressText.Value = address;
            categoryItemAddressText.GameObject.SetActive(address.Length > 0);
        }
        if (couponCounterText is not null) couponCounterText.Value = "N/A";
    }

    partial void ApplyDistance()
    {
        if (distanceText is not null) distanceText.Value = DistanceText;
    }

    /// <summary>
    /// Compares the row with the visible area in screen pixels. A destroyed or inactive row is
    /// hidden, while a row that cannot be measured, for want of a RectTransform or a Canvas, counts
    /// as visible.
    /// </summary>
    public bool IsVisible()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return false;
        var rt = myRectTransform ?? Transform as RectTransform;
        if (rt is null) return true;
        var canvas = rt.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return true;
        // WorldRect is in canvas units and this factor turns it into pixels: at scale 2, a row 92
        // high covers 184 pixels. The lower bound keeps the factor above zero.
        var scale = Math.Max(0.0001f, canvas.ResolvedScale);
        var screen = new Platform.UI.Rect(0, 0, Screen.Width, Screen.Height);
        // Intersecting with the screen matters because a viewport may itself lie partly outside
        // it; with no clipping ancestor, the whole screen is the view.
        var view = ClipRect(rt) is { } c ? new Platform.UI.Rect(c.X * scale, c.Y * scale, c.Width * scale, c.Height * scale).Intersect(screen) : screen;
        if (rt.CountCornersInside(view) > 0) return true;
        // A row taller or wider than the view can have every corner outside it and still show its middle.
        var w = rt.WorldRect;
        return new Platform.UI.Rect(w.X * scale, w.Y * scale, w.Width * scale, w.Height * scale).Overlaps(view);
    }

    /// <summary>The viewport that clips this row, if any: rows scrolled out of it count as hidden.</summary>
    private static Platform.UI.Rect? ClipRect(RectTransform rt)
    {
        // Starts at the parent, so a mask on the row itself is ignored, and stops at the nearest
        // masked ancestor; masks further out are not combined with it.
        for (var t = rt.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask2D>() is not null && t is RectTransform mask) return mask.WorldRect;
        return null;
    }

    /// <summary>
    /// ProcessState must run first, because the branches below compare the image with the texture
    /// the handler holds after that step. They act only when one side has a texture and the other
    /// has none, so a settled row changes nothing.
    /// </summary>
    protected override void Update()
    {
        if (coverDownloadHandler is null) return;
        coverDownloadHandler.ProcessState();
        if (categoryItemImage is not null && categoryItemImage.Texture is null && coverDownloadHandler.CoverTexture is Texture2D cover)
        {
            categoryItemImage.Texture = cover;
            categoryItemImage.Color = Color.White;
            downloadStatus?.SetActive(false);
        }
        else if (categoryItemImage is not null && categoryItemImage.Texture is not null && coverDownloadHandler.CoverTexture is null)
        {
            // The cover was given up (scrolled away); never keep drawing an unloaded texture.
            categoryItemImage.Texture = null;
            categoryItemImage.Color = new Color(1, 1, 1, 0);
        }
    }

    protected override void OnDestroy()
    {
        // With keepCoverAlive set, the handler outlives the row and is not disposed here.
        if (!keepCoverAlive) DisposeCover();
    }

    /// <summary>
    /// Can be called repeatedly: clearing the field makes a second call do nothing and stops Update
    /// from polling a disposed handler.
    /// </summary>
    private void DisposeCover()
    {
        coverDownloadHandler?.Dispose();
        coverDownloadHandler = null;
    }
}
