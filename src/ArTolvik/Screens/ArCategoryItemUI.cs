/*
 * Binds a catalogue item to a list row and answers searches, distance updates and taps for it.
 * SetupCategoryItem has to come first: until then CategoryItem is null, so Matches returns false
 * and taps and RefreshTexts do nothing. Values are stored in properties before ApplyTexts,
 * ApplyDistance and SetupVisuals push them to the widgets.
 */
using System.Globalization;
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Localisation;
using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>
/// One row of an item list: the item's cover, name and address, and its distance when the user's
/// position is known. Keeps the folded forms of its name and tags, so that a search per keystroke
/// only compares strings.
/// </summary>
public partial class ArCategoryItemUI : Component
{
    public GameObject? couponAvailableObject;
    public GameObject? couponCounterObject;
    public GameObject? couponMessageObject;
    public GameObject? distanceObject;
    public GameObject? divisor;
    public GameObject? downloadStatus;
    public bool keepCoverAlive;
    public MainAppHandler? mainAppHandler;

    private string foldedName = string.Empty;
    private string[] foldedTags = Array.Empty<string>();
    /// <summary>
    /// Language in which foldedName and foldedTags were made; a mismatch with the current one marks
    /// both as stale.
    /// </summary>
    private SystemLanguage foldedLanguage = SystemLanguage.Unknown;

    public ArCategoryItem? CategoryItem { get; private set; }

    /// <summary>
    /// Sibling position at the moment of setup. It is not updated when rows are reordered later, so
    /// the row must be in its place before SetupCategoryItem runs.
    /// </summary>
    public int OriginalIndex { get; private set; }

    /// <summary>The distance line as shown, "12.3 Km"; empty when no distance is shown.</summary>
    public string DistanceText { get; private set; } = string.Empty;

    public string LocalizedName { get; private set; } = string.Empty;

    public string VisibilityItemName => GameObject.Name;

    public void SetupCategoryItem(ArCategoryItem item, MainAppHandler? appHandler, ArCategoryItemList.CategoryItemListType visualizationMode)
    {
        GameObject.Name = item.Name;
        OriginalIndex = Transform.GetSiblingIndex();
        mainAppHandler = appHandler;
        // Must be assigned before RefreshTexts, which returns early without an item.
        CategoryItem = item;

        var coupon = visualizationMode == ArCategoryItemList.CategoryItemListType.Coupon;
        couponCounterObject?.SetActive(coupon);
        couponMessageObject?.SetActive(coupon);
        couponAvailableObject?.SetActive(false);

        RefreshTexts();
        ClearDistance();
        SetupVisuals(item);
    }

    /// <summary>Re-reads the localised name (after a language switch) and its folded form.</summary>
    public void RefreshTexts()
    {
        if (CategoryItem is null) return;
        LocalizedName = CategoryItem.GetLocalizedCategoryItemName(LanguageManager.GetText);
        foldedName = SearchText.Fold(LocalizedName);
        foldedTags = (CategoryItem.tags ?? Array.Empty<string>()).Select(SearchText.Fold).ToArray();
        foldedLanguage = LanguageManager.CurrentLanguage;
        ApplyTexts();
    }

    /// <summary>
    /// Refreshes stale forms before comparing, so a search right after a language switch already
    /// uses the new name.
    /// </summary>
    public bool Matches(ItemSearchQuery query)
    {
        if (CategoryItem is null) return false;
        if (foldedLanguage != LanguageManager.CurrentLanguage) RefreshTexts();
        return query.MatchesFolded(foldedName, foldedTags);
    }

    /// <summary>
    /// Hands out the cached array itself. A later refresh replaces that array, so a pair kept
    /// across a language switch holds the old forms.
    /// </summary>
    internal (string FoldedName, IReadOnlyList<string> FoldedTags) SearchForms
    {
        get
        {
            if (CategoryItem is not null && foldedLanguage != LanguageManager.CurrentLanguage) RefreshTexts();
            return (foldedName, foldedTags);
        }
    }

    public void SetCurrentDistance(float km)
    {
        divisor?.SetActive(true);
        distanceObject?.SetActive(true);
        // One decimal with the culture's separator: 12.34 gives "12.3 Km", or "12,3 Km" under an
        // Italian culture.
        DistanceText = km.ToString("0.0", CultureInfo.CurrentCulture) + " Km";
        ApplyDistance();
    }

    /// <summary>
    /// Setup calls this too, so a reused row does not show the previous item's distance.
    /// </summary>
    public void ClearDistance()
    {
        divisor?.SetActive(false);
        distanceObject?.SetActive(false);
        DistanceText = string.Empty;
        ApplyDistance();
    }

    /// <summary>
    /// The handler given at setup wins over the global instance; with neither, the tap does
    /// nothing.
    /// </summary>
    public void CategoryItemClicked()
    {
        if (CategoryItem is null) return;
        (mainAppHandler ?? MainAppHandler.Instance)?.OpenCategoryItemStorePage(CategoryItem);
    }

    partial void SetupVisuals(ArCategoryItem item);

    partial void ApplyTexts();

    partial void ApplyDistance();
}
