using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

public partial class ArCategoryItemStore
{
    public RawImage? coverImage;
    public Text? nameText;
    public Text? addressText;
    public Text? descriptionText;
    public Text? tagsText;
    public Text? favouriteText;
    public Image? favouriteBackground;
    public CoverDownloadHandler? coverDownload;

    partial void ShowItem(ArCategoryItem item)
    {
        if (nameText is not null) nameText.Value = item.GetLocalizedCategoryItemName(LanguageManager.GetText);
        if (addressText is not null) addressText.Value = item.categoryItemAddress;
        if (descriptionText is not null)
        {
            var description = string.IsNullOrEmpty(item.categoryItemDescriptionKey) ? string.Empty : LanguageManager.GetText(item.categoryItemDescriptionKey);
            descriptionText.Value = description;
        }
        if (tagsText is not null) tagsText.Value = item.tags is { Length: > 0 } ? "#" + string.Join("  #", item.tags) : string.Empty;
        ShowFavourite(Favourites.IsFavourite(item));
        coverDownload?.Dispose();
        if (coverImage is not null)
        {
            coverImage.Texture = null;
            coverImage.Color = new Color(1, 1, 1, 0);
        }
        coverDownload = new CoverDownloadHandler(item, null);
    }

    partial void HideItem()
    {
        coverDownload?.Dispose();
        coverDownload = null;
        if (coverImage is not null) coverImage.Texture = null;
    }

    partial void ShowFavourite(bool favourite)
    {
        if (favouriteText is not null)
        {
            favouriteText.Value = LanguageManager.GetText(favourite ? "ui_is_favourite" : "ui_add_favourite");
            favouriteText.Color = favourite ? UiTheme.OnPrimary : UiTheme.InkSoft;
        }
        if (favouriteBackground is not null) favouriteBackground.Color = favourite ? UiTheme.Accent : UiTheme.Field;
    }

    protected override void Update()
    {
        if (coverDownload is null || coverImage is null) return;
        coverDownload.ProcessState();
        var cover = coverDownload.CoverTexture;
        if (!ReferenceEquals(coverImage.Texture, cover))
        {
            coverImage.Texture = cover;
            coverImage.Color = cover is null ? new Color(1, 1, 1, 0) : Color.White;
        }
    }

    protected override void OnDestroy()
    {
        coverDownload?.Dispose();
        coverDownload = null;
    }
}
