using ArTolvik.Catalogue;
using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>Favourite flags, stored per item as item name + "is_fav" = 1.</summary>
public static class Favourites
{
    public static bool IsFavourite(ArCategoryItem item) => Preferences.GetInt(item.FavouriteKey) == 1;

    public static void SetFavourite(ArCategoryItem item, bool favourite)
    {
        if (favourite) Preferences.SetInt(item.FavouriteKey, 1);
        else Preferences.DeleteKey(item.FavouriteKey);
        Preferences.Save();
    }

    /// <summary>The favourite items, categories and items in catalogue order; empty without a catalogue.</summary>
    public static List<ArCategoryItem> Collect(IEnumerable<ArCategory>? categories)
    {
        var list = new List<ArCategoryItem>();
        if (categories is null) return list;
        foreach (var category in categories)
        {
            if (category?.items is null) continue;
            foreach (var item in category.items)
                if (item is not null && IsFavourite(item)) list.Add(item);
        }
        return list;
    }
}
