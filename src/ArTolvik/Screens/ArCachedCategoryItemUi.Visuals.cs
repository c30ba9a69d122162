/*
 * Builds one cached-item row in code and keeps polling for its cover picture while the row lives.
 * CreateRow lays out the widgets and returns an unfilled row; Setup then runs SetupVisuals, which
 * writes the localised name and makes a CoverDownloadHandler. Update polls that handler until it
 * yields a texture, and OnDestroy disposes it. Rows need CreateRow before Setup, or the name and
 * picture have nowhere to go.
 */
using System.Numerics;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

public partial class ArCachedCategoryItemUi
{
    public RawImage? categoryItemCoverImage;
    public Text? nameText;
    public CoverDownloadHandler? coverDl;

    public static ArCachedCategoryItemUi CreateRow(Transform parent)
    {
        var rt = UiKit.Rect(parent, "cachedItem");
        UiKit.Size(rt, preferredHeight: 64);
        UiKit.Panel(rt, UiTheme.Surface, 14);
        var row = rt.GameObject.AddComponent<ArCachedCategoryItemUi>();
        var coverRt = UiKit.Anchored(rt, "Cover", new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(8, 0), new Vector2(0, 0.5f));
        UiKit.Panel(coverRt, UiTheme.Field, 10);
        var pic = UiKit.Stretched(coverRt, "Picture").GameObject.AddComponent<RawImage>();
        pic.CornerRadius = 10;
        pic.RaycastTarget = false;
        // Fully transparent until Update assigns a cover, so the field-coloured panel behind it
        // shows meanwhile.
        pic.Color = new Color(1, 1, 1, 0);
        row.categoryItemCoverImage = pic;
        var name = UiKit.Label(rt, "Name", string.Empty, 15, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true);
        // The 68 is the cover's offset of 8, its width of 48 and a gap of 12; the 104 leaves 6
        // beyond the button's width of 88 and margin of 10.
        name.RectTransform.Stretch(68, 0, 104, 0);
        row.nameText = name;
        var delete = UiKit.Button(rt, "Delete", LanguageManager.GetText("ui_delete"), row.DeleteCategoryCachedResources, UiTheme.Lighter(UiTheme.Danger, 0.85f), UiTheme.Danger, 14);
        var drt = (RectTransform)delete.Transform;
        drt.AnchorMin = drt.AnchorMax = drt.Pivot = new Vector2(1, 0.5f);
        drt.SizeDelta = new Vector2(88, 36);
        drt.AnchoredPosition = new Vector2(-10, 0);
        return row;
    }

    partial void SetupVisuals(ArCategoryItem cat)
    {
        if (nameText is not null) nameText.Value = cat.GetLocalizedCategoryItemName(LanguageManager.GetText);
        // A repeated Setup must release the earlier handler here, since the field is about to lose
        // it.
        coverDl?.Dispose();
        coverDl = new CoverDownloadHandler(cat, null);
    }

    protected override void Update()
    {
        if (coverDl is null || categoryItemCoverImage is null || categoryItemCoverImage.Texture is not null) return;
        coverDl.ProcessState();
        if (coverDl.CoverTexture is Texture2D cover)
        {
            categoryItemCoverImage.Texture = cover;
            categoryItemCoverImage.Color = Color.White;
        }
    }

    protected override void OnDestroy()
    {
        coverDl?.Dispose();
        coverDl = null;
    }
}
