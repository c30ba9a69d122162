/*
 * Fills a list with item rows, then shows, hides and reorders those rows in place as the search or
 * the location changes. SetupList creates the rows; SearchPatternChanged only records typed text,
 * and Update applies it through Sort after a delay. When a location is due, Update instead starts
 * SortOnGpsEnable, which waits for the service, reapplies the search and sorts by distance.
 * currentSearchPattern holds what was typed and lastSearchPattern what was last applied; the
 * latter, with IsDistanceOrdered and GpsModeOn, decides what Sort does.
 */
using System.Collections;
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Localisation;
using ArTolvik.Pages;
using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>
/// A scrolling list of item rows: one category, all items by distance (the GPS list), the
/// favourites or a search list. Filters its rows by the typed search (name and tag words) and, with
/// its GPS switch on or as the GPS list, hides items beyond the threshold and orders the rest by
/// distance. The first child of <see cref="listRoot"/> is a fixed header and is never removed.
/// </summary>
public partial class ArCategoryItemList : Component
{
    /// <summary>
    /// Within the list only GPS changes behaviour: it drops items without locations and keeps
    /// distance mode on without a switch. The value is also handed to every row's setup.
    /// </summary>
    public enum CategoryItemListType
    {
        Default = 0,
        GPS = 1,
        Favourite = 2,
        Coupon = 3,
    }

    public readonly record struct ItemGpsDistance(ArCategoryItemUI item, float distance);

    public CategoryItemListType listType = CategoryItemListType.Default;
    public GpsOptions? gpsOptions;

    /// <summary>Creates one row as the last child of the given parent.</summary>
    public Func<Transform, ArCategoryItemUI>? categoryItemUIPrefab;

    public Transform? listRoot;
    public Transform? categoryNameItem;
    public GameObject? gpsInitializingIndicator;
    public CustomToggle? gpsToggle;
    public Color gpsOnColor = new(0.2f, 0.62f, 0.98f);
    public Color gpsOffColor = new(0.55f, 0.58f, 0.66f);
    public bool deleteOnClose;
    public PageHandler? pageHandler;
    public Page? parentPage;
    public MessagePanel? messagePanel;

    /// <summary>The list's layer; the list is live only while it is active.</summary>
    public GameObject? myCanvas;

    public float searchDelay = 0.25f;
    public float gpsUpdateInterval = 60;
    /// <summary>
    /// Measured on the RealtimeSinceStartup clock. Negative infinity makes the next check due
    /// whatever the interval, since now minus it is infinite.
    /// </summary>
    public float lastGpsUpdate = -60;
    public float lastSearchInputTime;
    public string currentSearchPattern = string.Empty;
    public string lastSearchPattern = string.Empty;
    public Routine? gpsEnableRoutine;

    private PageHandler? subscribedHandler;
    private ArCategoryItemUI[]? indexedRows;
    private ItemSearchIndex? searchIndex;
    private SystemLanguage indexedLanguage;
    /// <summary>
    /// Grows to the largest row count searched and is reused, so it can be longer than the row
    /// array; only the first rows.Length entries belong to the current search.
    /// </summary>
    private bool[] matchBuffer = Array.Empty<bool>();

    /// <summary>The packed search data, rebuilt when rows come or go or the language changes.</summary>
    private (ArCategoryItemUI[] Rows, ItemSearchIndex Index) EnsureSearchIndex()
    {
        if (indexedRows is null || searchIndex is null || indexedLanguage != LanguageManager.CurrentLanguage)
        {
            // Position i in the array and in the index mean the same row, so both are built from
            // one snapshot. Later sibling moves do not matter, because a search only sets
            // visibility.
            indexedRows = Rows.ToArray();
            searchIndex = new ItemSearchIndex(indexedRows.Select(r => r.SearchForms).ToArray());
            indexedLanguage = LanguageManager.CurrentLanguage;
        }
        return (indexedRows, searchIndex);
    }

    private void InvalidateSearchIndex()
    {
        indexedRows = null;
        searchIndex = null;
    }

    /// <summary>The icon tint shown on the GPS button.</summary>
    public Color GpsIconColor { get; private set; }

    /// <summary>Whether the rows are in distance order now (set by a located sort, cleared by a restore).</summary>
    public bool IsDistanceOrdered { get; private set; }

    public ILocationService Location => LocationProvider.Current;

    /// <summary>Raised after the rows were rebuilt, filtered or reordered.</summary>
    public event Action<ArCategoryItemList>? RowsChanged;

    protected override void Awake()
    {
        GpsIconColor = gpsOffColor;
        // Makes the first check due at once: at time 0 with an interval of 60, 0 - (-60) reaches
        // 60.
        lastGpsUpdate = -gpsUpdateInterval;
        SubscribePageHandler();
    }

    protected override void OnDestroy()
    {
        if (subscribedHandler is not null) subscribedHandler.pageClosed -= OnPageClosed;
        subscribedHandler = null;
    }

    private void SubscribePageHandler()
    {
        // Runs from Awake and again from each SetupList, because pageHandler may be assigned in
        // between; the reference check keeps OnPageClosed from being attached twice.
        if (pageHandler is null || ReferenceEquals(subscribedHandler, pageHandler)) return;
        if (subscribedHandler is not null) subscribedHandler.pageClosed -= OnPageClosed;
        subscribedHandler = pageHandler;
        pageHandler.pageClosed += OnPageClosed;
    }

    private void OnPageClosed(Page? page)
    {
        if (deleteOnClose && page is not null && ReferenceEquals(page, parentPage)) ClearRows();
    }

    /// <summary>Every row, in sibling order, inactive ones included.</summary>
    public List<ArCategoryItemUI> Rows
    {
        get
        {
            var rows = new List<ArCategoryItemUI>();
            if (listRoot is null) return rows;
            foreach (var child in listRoot.Children)
                if (child.GameObject.GetComponent<ArCategoryItemUI>() is { } row && !row.IsDestroyed && !child.GameObject.IsDestroyed) rows.Add(row);
            return rows;
        }
    }

    public IEnumerable<ArCategoryItemUI> VisibleRows => Rows.Where(r => r.GameObject.ActiveSelf);

    public void SetupList(ArCategory category, MainAppHandler? mainAppHandler, bool clearExisting)
    {
        SetCategoryTitle(category.GetLocalizedName(LanguageManager.GetText));
        SetupList(category.items ?? Array.Empty<ArCategoryItem>(), mainAppHandler, clearExisting);
    }

    public void SetupList(IEnumerable<ArCategoryItem> items, MainAppHandler? mainAppHandler, bool clearExisting)
    {
        SubscribePageHandler();
        if (gpsToggle is not null && gpsToggle.ToggleValue) gpsToggle.SetToggle(false);
        SetGpsIcon(gpsOffColor);
        if (clearExisting)
        {
            ClearRows();
            // Cleared before the fill so that the check after the loop does not sort the fresh
            // rows by an order that belonged to the removed ones.
            IsDistanceOrdered = false;
        }
        InvalidateSearchIndex();
        if (listRoot is null) return;

        foreach (var item in items)
        {
            if (item is null) continue;
            // A GPS list could not place such an item, as SortByDistance hides rows without
            // locations, so no row is made.
            if (listType == CategoryItemListType.GPS && (item.gpsLocations is null || item.gpsLocations.Count == 0)) continue;
            if (item.arEnabledModes == ArCategoryItem.ArEnabledModes.Trackerless && !MainAppHandler.TrackerlessSupported) continue;
            var row = categoryItemUIPrefab is not null ? categoryItemUIPrefab(listRoot) : CreatePlainRow(listRoot);
            row.SetupCategoryItem(item, mainAppHandler, listType);
        }
        // Rows added under an active filter or order follow it at once.
        if (lastSearchPattern.Length > 0 || IsDistanceOrdered) Sort();
        RowsChanged?.Invoke(this);
    }

    private static ArCategoryItemUI CreatePlainRow(Transform parent)
    {
        var go = new GameObject("row");
        go.Transform.SetParent(parent, false);
        return go.AddComponent<ArCategoryItemUI>();
    }

    /// <summary>Removes every row; the header (the first child) stays.</summary>
    public void ClearRows()
    {
        InvalidateSearchIndex();
        if (listRoot is null) return;
        // Works from the end and stops at one child, the header. Detaching the child is what
        // lowers ChildCount, so the loop ends whenever the destruction itself takes effect.
        while (listRoot.ChildCount > 1)
        {
            var child = listRoot.GetChild(listRoot.ChildCount - 1);
            child.SetParent(null, false);
            GameObject.Destroy(child.GameObject);
        }
        RowsChanged?.Invoke(this);
    }

    public void SearchPatternChanged(string? search)
    {
        search ??= string.Empty;
        // The first text typed into an empty search is backdated, so the next Update can apply it
        // without delay; later edits restart the wait. Typing "c" filters on the next frame, while
        // extending it to "ca" at 5.0 s waits until 5.25 s with the default delay.
        lastSearchInputTime = currentSearchPattern.Length == 0 ? -1000f : Time.RealtimeSinceStartup;
        currentSearchPattern = search;
    }

    protected override void Update()
    {
        if (myCanvas is not null && !myCanvas.ActiveInHierarchy)
        {
            // A hidden list does no work, and this makes it locate again as soon as it is shown if
            // GPS mode is on.
            lastGpsUpdate = float.NegativeInfinity;
            return;
        }
        var now = Time.RealtimeSinceStartup;
        var due = gpsUpdateInterval <= now - lastGpsUpdate;
        if (due && (listType == CategoryItemListType.GPS || (gpsToggle is not null && gpsToggle.ToggleValue)))
        {
            StartLocationUpdate();
            return;
        }
        if (!string.Equals(currentSearchPattern, lastSearchPattern, StringComparison.Ordinal) && now - lastSearchInputTime >= searchDelay)
        {
            lastSearchPattern = currentSearchPattern;
            Sort();
        }
    }

    private void StartLocationUpdate()
    {
        gpsEnableRoutine?.Stop();
        lastSearchInputTime = Time.RealtimeSinceStartup;
        // Marks the typed text as applied because the routine filters by lastSearchPattern itself;
        // otherwise Update would sort once more for the same text.
        lastSearchPattern = currentSearchPattern;
        gpsEnableRoutine = StartRoutine(SortOnGpsEnable());
    }

    /// <summary>Distance ordering applies when the list is the GPS list or its switch is on.</summary>
    private bool GpsModeOn => listType == CategoryItemListType.GPS || (gpsToggle is not null && gpsToggle.ToggleValue);

    /// <summary>Applies the current search and, when located, the distance order.</summary>
    public void Sort()
    {
        if (lastSearchPattern.Length == 0)
        {
            // A GPS list keeps its distance order when the search is cleared.
            if (GpsModeOn && IsDistanceOrdered) SortByDistance(includeDisabled: true);
            else RestoreOriginalOrder();
        }
        else
        {
            // The search reconsiders every row, hidden ones included, so that a shorter pattern
            // can bring rows back. Distance then looks only at the rows left visible; including
            // disabled ones would reactivate what the search rejected.
            SortByNameSearch(lastSearchPattern, includeDisabled: true);
            if (GpsModeOn && IsDistanceOrdered) SortByDistance(includeDisabled: false);
        }
    }

    public void RestoreOriginalOrder()
    {
        IsDistanceOrdered = false;
        var rows = Rows;
        var inOrder = true;
        for (var i = 1; i < rows.Count && inOrder; i++) inOrder = rows[i - 1].OriginalIndex < rows[i].OriginalIndex;
        if (inOrder)
        {
            // Moving every row to the front costs a shift of the whole list per row: skip it when nothing moved.
            foreach (var row in rows)
            {
                row.GameObject.SetActive(true);
                row.ClearDistance();
            }
        }
        else
        {
            // Descending order, because each row is moved to the front in turn and the last one
            // moved ends up first. Indexes 2, 0, 1 are moved as 2, 1, 0 and end as 0, 1, 2.
            rows.Sort((a, b) => b.OriginalIndex.CompareTo(a.OriginalIndex));
            foreach (var row in rows)
            {
                row.GameObject.SetActive(true);
                row.Transform.SetAsFirstSibling();
                row.ClearDistance();
            }
        }
        KeepHeaderFirst();
        RowsChanged?.Invoke(this);
    }

    /// <summary>
    /// Only switches rows on or off and leaves their sibling order alone, so despite its name it
    /// keeps an existing distance order.
    /// </summary>
    public void SortByNameSearch(string search, bool includeDisabled)
    {
        var query = ItemSearchQuery.Parse(search);
        var (rows, index) = EnsureSearchIndex();
        if (matchBuffer.Length < rows.Length) matchBuffer = new bool[rows.Length];
        index.Match(query, matchBuffer);
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row.IsDestroyed || (!includeDisabled && !row.GameObject.ActiveSelf)) continue;
            row.GameObject.SetActive(matchBuffer[i]);
        }
        KeepHeaderFirst();
        RowsChanged?.Invoke(this);
    }

    public void SortByDistance(bool includeDisabled)
    {
        // Reads the last known position rather than asking for a new one, so Sort can call this
        // after the service has been stopped.
        var (lat, lon) = Location.LastData;
        var threshold = gpsOptions?.GpsThresholdDistance ?? float.MaxValue;
        var located = new List<ItemGpsDistance>();
        foreach (var row in Rows)
        {
            if (!includeDisabled && !row.GameObject.ActiveSelf) continue;
            var item = row.CategoryItem;
            if (item?.gpsLocations is { Count: > 0 } locations)
            {
                row.GameObject.SetActive(true);
                var d = GeoDistance.Nearest(lat, lon, locations);
                if (d <= threshold)
                {
                    row.SetCurrentDistance(d);
                    located.Add(new ItemGpsDistance(row, d));
                }
                else
                {
                    row.GameObject.SetActive(false);
                }
            }
            else
            {
                row.GameObject.SetActive(false);
            }
        }
        // Equal distances keep their list order, so repeated sorts do not shuffle rows.
        var ordered = located.Select((e, i) => (e, i)).OrderBy(x => x.e.distance).ThenBy(x => x.i).Select(x => x.e);
        // Moving each row to the end, nearest first, leaves the located rows in ascending distance
        // after the untouched ones. With A at 5, B hidden and C at 2, the order A, B, C becomes B,
        // C, A.
        foreach (var entry in ordered) entry.item.Transform.SetAsLastSibling();
        IsDistanceOrdered = true;
        KeepHeaderFirst();
        RowsChanged?.Invoke(this);
    }

    /// <summary>
    /// ClearRows spares whichever child is first, so a method that moves rows must end with this or
    /// the header would be removed in a row's place.
    /// </summary>
    private void KeepHeaderFirst() => categoryNameItem?.SetAsFirstSibling();

    private IEnumerator SortOnGpsEnable()
    {
        // Stamped before the wait, so Update does not find a location due again and restart the
        // routine on every frame while the service initialises.
        lastGpsUpdate = Time.RealtimeSinceStartup;
        var location = Location;
        if (location.Status is LocationServiceStatus.Stopped or LocationServiceStatus.Failed)
            location.Start(1f, 10f);
        gpsInitializingIndicator?.SetActive(true);
        SetGpsIcon(gpsOffColor);
        if (messagePanel is not null && !messagePanel.IsOpen && !location.IsEnabledByUser)
            messagePanel.Open(LanguageManager.GetText("message_gpsuserdisabled"));

        while (location.Status == LocationServiceStatus.Initializing)
        {
            if (gpsInitializingIndicator is not null)
                gpsInitializingIndicator.Transform.Rotate(new Vector3(0, 0, -360f * Time.UnscaledDeltaTime));
            yield return null;
        }

        if (gpsInitializingIndicator is not null)
        {
            gpsInitializingIndicator.Transform.LocalRotation = Quaternion.Identity;
            gpsInitializingIndicator.SetActive(false);
        }
        if (lastSearchPattern.Length > 0) SortByNameSearch(lastSearchPattern, includeDisabled: true);

        if (location.Status == LocationServiceStatus.Running)
        {
            SetGpsIcon(gpsOnColor);
            // An empty search reconsiders every row, which can bring back those an earlier
            // threshold hid; with a search, rows it rejected stay hidden.
            SortByDistance(includeDisabled: lastSearchPattern.Length == 0);
        }
        else
        {
            // The switch is optional: the GPS list has none.
            gpsToggle?.SetToggle(false);
        }
        location.Stop();
        gpsEnableRoutine = null;
    }

    public void ToggleGpsMode()
    {
        var on = gpsToggle?.ToggleValue ?? IsDistanceOrdered;
        if (on)
        {
            gpsToggle?.SetToggle(false);
            SetGpsIcon(gpsOffColor);
            // Stopping the routine skips the Stop call at its end, so the service is stopped here
            // first.
            if (Location.Status is LocationServiceStatus.Initializing or LocationServiceStatus.Running) Location.Stop();
            gpsEnableRoutine?.Stop();
            gpsEnableRoutine = null;
            gpsInitializingIndicator?.SetActive(false);
            IsDistanceOrdered = false;
            if (lastSearchPattern.Length == 0) RestoreOriginalOrder();
            else
            {
                // RestoreOriginalOrder would switch every row on and undo the search, so here only
                // the distances are cleared and the filter is reapplied.
                foreach (var row in Rows) row.ClearDistance();
                SortByNameSearch(lastSearchPattern, includeDisabled: true);
            }
        }
        else
        {
            gpsToggle?.SetToggle(true);
            gpsEnableRoutine?.Stop();
            gpsEnableRoutine = StartRoutine(SortOnGpsEnable());
        }
    }

    /// <summary>A new threshold re-locates and re-sorts on the next frame.</summary>
    public void GpsDistanceThresholdChanged(float newVal)
    {
        if (myCanvas is not null && !myCanvas.ActiveInHierarchy) return;
        // The switch has to be on for Update to act on the reset time below, so changing the
        // threshold also enables GPS mode.
        if (gpsToggle is not null && !gpsToggle.ToggleValue) gpsToggle.SetToggle(true);
        lastGpsUpdate = float.NegativeInfinity;
    }

    /// <summary>
    /// Searches hidden rows too and returns the first row whose item has exactly that name, or null
    /// when there is none.
    /// </summary>
    public ArCategoryItemUI? GetCategoryItemRectTransform(string categoryItemName) =>
        Rows.FirstOrDefault(r => r.CategoryItem?.Name == categoryItemName);

    private void SetGpsIcon(Color color)
    {
        GpsIconColor = color;
        ApplyGpsIcon(color);
    }

    /// <summary>Localised names are re-read after a language switch.</summary>
    public void RefreshTexts()
    {
        InvalidateSearchIndex();
        foreach (var row in Rows) row.RefreshTexts();
    }

    public string CategoryTitle { get; private set; } = string.Empty;

    private void SetCategoryTitle(string title)
    {
        CategoryTitle = title;
        ApplyCategoryTitle(title);
    }

    partial void ApplyGpsIcon(Color color);

    partial void ApplyCategoryTitle(string title);
}
