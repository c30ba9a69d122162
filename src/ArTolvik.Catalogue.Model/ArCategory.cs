namespace ArTolvik.Catalogue;

/// <summary>A named group of items; its name is also the suffix of its title's localisation key.</summary>
public class ArCategory
{
    private string name = string.Empty;

    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public ArCategoryItem[] items = Array.Empty<ArCategoryItem>();

    /// <summary>Localisation key of the category's title.</summary>
    public string LocalizationKey => "categoryName_" + Name;

    public string GetLocalizedName(Func<string, string?> getText) => getText(LocalizationKey) ?? string.Empty;

    public override string ToString() => $"ArCategory {Name} ({items?.Length ?? 0} items)";
}
