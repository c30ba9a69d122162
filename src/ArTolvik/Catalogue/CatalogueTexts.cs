using ArTolvik.Localisation;

namespace ArTolvik.Catalogue;

/// <summary>
/// The catalogue records' names in the app's current language. The records themselves know only their
/// keys, so the content tools can read and write them without the app's language tables.
/// </summary>
public static class CatalogueTexts
{
    extension(ArCategory category)
    {
        /// <summary>The category's title in the current language.</summary>
        public string GetLocalizedName() => LanguageManager.GetText(category.LocalizationKey);
    }

    extension(ArCategoryItem item)
    {
        /// <summary>The display name in the current language; the key itself when it has no text.</summary>
        public string LocalizedCategoryItemName => item.GetLocalizedCategoryItemName(LanguageManager.GetText);
    }
}
