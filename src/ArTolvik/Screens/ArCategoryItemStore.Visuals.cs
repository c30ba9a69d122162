using ArTolvik.Catalogue;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>The store page's widgets: what the page logic shows lands here.</summary>
public partial class ArCategoryItemStore
{
    public RawImage? coverImage;
    public Text? nameText;
    public Text? addressText;
    public Text? descriptionText;
    public Text? tagsText;
    public Text? favouriteText;
    public Image? favouriteBackground;

    partial void ShowItem(ArCategoryItem item)
    {
        if (nameText is not null) nameText.Value = item.GetLocalizedCategoryItemName(LanguageManager.GetText);
        if (addressText is not null) addressText.Value = item.categoryItemAddress;
        if (descriptionText is not null)
            descriptionText.Value = string.IsNullOrEmpty(item.categoryItemDescriptionKey) ? string.Empty : LanguageManager.GetText(item.categoryItemDescriptionKey);
        if (tagsText is not null) tagsText.Value = item.tags is { Length: > 0 } ? "#" + string.Join("  #", item.tags) : string.Empty;
    }

    partial void HideItem()
    {
        if (coverImage is not null) coverImage.Texture = null;
    }

    partial void ShowFavourite(bool favourite)
    {
        if (favouriteText is not null)
        {
            favouriteText.Value = LanguageManager.GetText(favourite ? "ui_is_favourite" : "ui_add_favourite");
            favouriteText.Color = favourite ? UiTheme.OnPrimary : UiTheme.InkSoft;
        }
        // The "in favourites" pill is dark enough for its white text to read at a glance.
        if (favouriteBackground is not null) favouriteBackground.Color = favourite ? UiTheme.PrimaryDark : UiTheme.Field;
    }

    partial void ShowCover(Texture2D? cover, Color tint)
    {
        if (coverImage is null) return;
        if (!ReferenceEquals(coverImage.Texture, cover)) coverImage.Texture = cover;
        // No cover yet: the frame behind shows through instead of a flat tint.
        coverImage.Color = cover is null ? new Color(1, 1, 1, 0) : tint;
    }
}
