/*
 * Puts the list's title and GPS tint on their widgets and maintains its empty state. The two
 * partial methods run when the list's logic sets a title or colour. LateUpdate does not wait for
 * RowsChanged: it inspects the rows' active flags itself each frame.
 */
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

public partial class ArCategoryItemList
{
    public Text? categoryNameText;
    public Image? gpsSettingsImage;

    /// <summary>Shown while the list has no visible row.</summary>
    public GameObject? emptyState;

    /// <summary>A text of the empty state that names the search, from this key with the search as {0}.</summary>
    public Text? emptyText;
    public string emptyTextKey = string.Empty;
    /// <summary>
    /// Holds no line break, so it differs from every key built below and the first empty state
    /// writes its text.
    /// </summary>
    private string shownEmptyFor = "\0";

    partial void ApplyGpsIcon(Color color)
    {
        if (gpsSettingsImage is not null) gpsSettingsImage.Color = color;
    }

    partial void ApplyCategoryTitle(string title)
    {
        if (categoryNameText is not null) categoryNameText.Value = title;
    }

    protected override void LateUpdate()
    {
        if (emptyState is null) return;
        var any = false;
        if (listRoot is not null)
            foreach (var child in listRoot.Children)
                if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<ArCategoryItemUI>() is not null) { any = true; break; }
        if (emptyState.ActiveSelf == any) emptyState.SetActive(!any);
        if (!any && emptyText is not null && emptyTextKey.Length > 0)
        {
            var search = currentSearchPattern;
            // The language is part of the key, so a language switch reformats the text even when
            // the search is unchanged.
            var key = search + "\n" + LanguageManager.CurrentLanguage;
            if (!string.Equals(key, shownEmptyFor, StringComparison.Ordinal))
            {
                shownEmptyFor = key;
                emptyText.Value = search.Trim().Length == 0 ? string.Empty : string.Format(LanguageManager.GetText(emptyTextKey), search.Trim());
            }
        }
    }
}
