/*
 * Runs the store page of one catalogue item, from opening it to handing over to the AR view.
 * SetItemStore closes the item before, resets the widgets and starts the DownloadContent routine,
 * which loads the item's bundle, has the host build its handlers, waits for the manual downloads
 * and then enables the start buttons. The same routine lives on to serve the handlers that load on
 * sight, while Update separately brings in the cover picture. CloseStoreItem stops the routine and
 * releases what it gathered in the shared fields, such as the handlers, the bundle handle and the
 * menu pictures. StartAr initialises the extra resources before the host starts AR.
 */
using System.Collections;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Localisation;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Screens;

/// <summary>
/// The item's store page. Behind it one routine prepares the item's AR content: the handler bundle, the menu
/// pictures and the content template, the manual downloads of every handler, then the start button; afterwards
/// it keeps watching the handlers that download only when their page is first seen in the AR view.
/// </summary>
public partial class ArCategoryItemStore : Component
{
    public const string ErrorKey = "message_downloadContentError";
    public const string RetryKey = "message_download_retrying";

    public MainAppHandler? mainAppHandler;
    public IArContentHost? arContentHost;
    public PageHandler? pageHandler;
    public Page? thisPage;
    public Page? detailsPage;
    public Page? arModeSelectionPage;
    public Color emptyStoreImageColor = new(0.85f, 0.85f, 0.85f, 1f);
    public Transform? storeImagesRoot;
    public IStatsTextPart? storeItemName;
    public IStatsTextPart? storeItemDescription;
    public IStatsTextPart? downloadingDescription;
    public IStatsTextPart? errorDescription;
    public DownloadStats? defaultDownloadStats;
    public DownloadStats? detailsPageDownloadStats;
    public DownloadStats? onTrackDownloadStats;
    public MessagePanel? downloadOnTrackPanel;
    public IStoreButton? startArButton;
    public IStoreButton? startArButton_DetailsPage;
    public IStatsTextPart? startArText;
    public IStatsTextPart? startArText_DetailsPage;
    public Action<bool>? showFavourite;

    /// <summary>The card that holds the progress display; shown while the item's content downloads.</summary>
    public GameObject? downloadsPanel;

    /// <summary>The key of the start buttons' label once the content is ready.</summary>
    public string startArLabelKey = "button_store_start";

    /// <summary>Whether the start labels hide while the content downloads (a disabled button may keep its label instead).</summary>
    public bool hideStartLabelsWhileLoading = true;

    /// <summary>When set, AR starts in this mode as soon as an item's content is ready (a command-line start).</summary>
    public MainAppHandler.ARMode? autoStartMode;

    /// <summary>
    /// Swapped for a new list at each run and on close, so a reference taken from here goes stale
    /// when the item changes.
    /// </summary>
    public List<ArObjectHandler> handlers = new();
    public ObjectDownloader.AssetBundleDownload? arDataDownloadHandle;
    public List<IArDownloadableResource>? extraResources;
    /// <summary>
    /// Null when there is no run to stop: the routine clears it itself when it fails or runs out of
    /// handlers to watch.
    /// </summary>
    public Routine? currentDownloadRoutine;
    public CoverDownloadHandler? coverDownloader;
    /// <summary>
    /// A request, not a state: CancelDownloadOnTrack sets it and the watch loop in DownloadContent
    /// acts on it and clears it at its next pass.
    /// </summary>
    public bool wasDownloadOnTrackCanceled;
    /// <summary>
    /// Gate between page and content: the routine may fetch and build the handlers earlier, but
    /// starts their downloads once this is true. CloseStoreItem sets it back to false.
    /// </summary>
    public bool isStoreItemActive;

    /// <summary>
    /// Kept beside the handle because TryDispose works by URL. Null means there is no bundle
    /// request left to give back, which keeps a failed download from being released again on close.
    /// </summary>
    private string? handleUrl;
    /// <summary>
    /// True while ErrorText is a retry notice. ClearRetry looks at it so that resumed progress
    /// wipes that notice but leaves a lasting error or a video error on the page.
    /// </summary>
    private bool retryShown;
    /// <summary>
    /// Filled with the handlers whose download method is not Manual. An entry leaves when it is
    /// destroyed, finished or failed, and the content routine ends when the list is empty.
    /// </summary>
    private readonly List<ArObjectHandler> onTrackList = new();
    /// <summary>
    /// The page handler that currently carries the pageOpened hook, remembered so that the hook can
    /// be taken off it when pageHandler is set to another one.
    /// </summary>
    private PageHandler? subscribedPages;

    /// <summary>The store's page; the main controller compares it with the page handler's last page.</summary>
    public Page? storePage
    {
        get => thisPage;
        set => thisPage = value;
    }

    /// <summary>
    /// Null means no item is open, and the favourite and mode-selection actions then do nothing. It
    /// changes in SetItemStore and CloseStoreItem.
    /// </summary>
    public ArCategoryItem? OpenItem { get; private set; }

    /// <summary>
    /// Stays null when the bundle holds no menu template or the template cannot be read; the item
    /// can still be started then.
    /// </summary>
    public ArItemMenuTextures? MenuTextures { get; private set; }

    /// <summary>
    /// Also becomes true when a manual handler failed for good, since the rest of the content stays
    /// usable. A failure that ends the routine early leaves it false.
    /// </summary>
    public bool StartEnabled { get; private set; }

    /// <summary>The error the page shows (localised), or null.</summary>
    public string? ErrorText { get; private set; }

    public Texture2D? CoverTexture { get; private set; }

    public Color CoverTint { get; private set; }

    public bool IsFavourite => OpenItem is not null && Favourites.IsFavourite(OpenItem);

    /// <summary>Handlers that watch for their page in the AR view and have not created their content yet.</summary>
    public IReadOnlyList<ArObjectHandler> OnTrackHandlers => onTrackList;

    public event Action<ArCategoryItem>? ItemOpened;
    /// <summary>
    /// Raised after OpenItem has become null, so listeners must use the item they are passed.
    /// </summary>
    public event Action<ArCategoryItem>? ItemClosed;

    /// <summary>Raised when the start buttons become usable: the item's manual downloads are over.</summary>
    public event Action<ArCategoryItem>? ContentReady;

    /// <summary>
    /// These four hooks carry the page's state to the widgets. A partial void method without a body
    /// simply has its calls dropped, so the page logic does not depend on them.
    /// </summary>
    partial void ShowItem(ArCategoryItem item);

    partial void HideItem();

    partial void ShowFavourite(bool favourite);

    partial void ShowCover(Texture2D? cover, Color tint);

    /// <summary>
    /// Worked out at each read, so a host assigned later is picked up. An explicit arContentHost
    /// wins, then mainAppHandler, then the global instance, the last two if they implement the
    /// interface.
    /// </summary>
    private IArContentHost? Host => arContentHost ?? mainAppHandler as IArContentHost ?? MainAppHandler.Instance as IArContentHost;

    protected override void Awake()
    {
        SubscribePages();
        ListenForVideoErrors();
    }

    /// <summary>
    /// Subscribes again because pageHandler may be assigned after Awake has run; SetItemStore does
    /// the same for a still later assignment.
    /// </summary>
    protected override void Start() => SubscribePages();

    private void SubscribePages()
    {
        // Makes repeated calls harmless: a second subscription to the same page handler would run
        // PageFinishedOpen twice for each opened page.
        if (pageHandler is null || ReferenceEquals(subscribedPages, pageHandler)) return;
        if (subscribedPages is not null) subscribedPages.pageOpened -= PageFinishedOpen;
        subscribedPages = pageHandler;
        pageHandler.pageOpened += PageFinishedOpen;
    }

    protected override void OnDestroy()
    {
        StopListeningForVideoErrors();
        if (subscribedPages is not null)
        {
            subscribedPages.pageOpened -= PageFinishedOpen;
            subscribedPages.pageClosed -= PageClosed;
        }
        coverDownloader?.Dispose();
        coverDownloader = null;
    }

    /// <summary>
    /// Other pages raise this event too, so the page is compared before the gate for the content
    /// downloads opens.
    /// </summary>
    private void PageFinishedOpen(Page? page)
    {
        if (page is not null && ReferenceEquals(page, thisPage)) isStoreItemActive = true;
    }

    /// <summary>
    /// Moves the cover download on once per update and shows a texture once, when it differs from
    /// the one already shown. Closing the item clears the downloader, which ends the work here.
    /// </summary>
    protected override void Update()
    {
        if (coverDownloader is null) return;
        coverDownloader.ProcessState();
        if (coverDownloader.CoverTexture is { } cover && !ReferenceEquals(cover, CoverTexture))
        {
            CoverTexture = cover;
            CoverTint = Color.White;
            ShowCover(cover, CoverTint);
        }
    }

    /// <summary>
    /// Makes the item the open one and starts its content routine. A null item throws before
    /// anything on the page changes; an item that is already open is closed first, so ItemClosed
    /// for the old one comes before ItemOpened for the new one.
    /// </summary>
    public void SetItemStore(ArCategoryItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        SubscribePages();
        // A new item replaces everything of the one before, including a content download still running.
        if (OpenItem is not null)
        {
            CloseStoreItem();
            Host?.DestroyArObject();
        }
        StopContentRoutine();

        item.StorePageOpened();
        wasDownloadOnTrackCanceled = false;
        OpenItem = item;
        MenuTextures = null;
        ErrorText = null;
        if (errorDescription is not null) { errorDescription.Text = string.Empty; errorDescription.Visible = false; }
        pageHandler?.OpenPage(thisPage, PageHandler.PageAnimationDirection.Left, setReturnPage: true, animate: true);
        // Without a page handler no pageOpened event will come, and the routine would wait for the
        // page forever.
        if (pageHandler is null) isStoreItemActive = true;
        coverDownloader ??= new CoverDownloadHandler(item, null);

        // A stored value of 1 means favourite; anything else counts as not.
        var favourite = Preferences.GetInt(item.FavouriteKey) == 1;
        showFavourite?.Invoke(favourite);
        ShowFavourite(favourite);
        CoverTexture = null;
        CoverTint = emptyStoreImageColor;
        ShowCover(null, CoverTint);
        // Child 0 stays and the others go. The loop runs backwards because detaching a child
        // shifts those after it: with four children it removes 3, 2 and 1.
        if (storeImagesRoot is not null)
            for (var i = storeImagesRoot.ChildCount - 1; i >= 1; i--)
            {
                var child = storeImagesRoot.GetChild(i);
                child.SetParent(null);
                Destroy(child.GameObject);
            }

        SetText(storeItemName, item.LocalizedCategoryItemName);
        SetText(storeItemDescription, LanguageManager.GetText(item.categoryItemDescriptionKey));
        SetText(downloadingDescription, string.Empty);
        ShowItem(item);
        SetStartEnabled(false);
        // Listeners run before the content routine starts, so they find the item open and the
        // start buttons disabled.
        ItemOpened?.Invoke(item);
        var routine = StartRoutine(DownloadContent());
        // A routine that fails before its first wait may be over by now. Storing it would undo the
        // null that ShowFailure has just set.
        currentDownloadRoutine = routine.IsRunning ? routine : null;
    }

    /// <summary>
    /// Relies on SetItemStore having set OpenItem. The item can be closed at any yield, in which
    /// case StopContentRoutine ends the run there and CloseStoreItem does the cleaning up. Failures
    /// that end the run go through ShowFailure followed by yield break.
    /// </summary>
    private IEnumerator DownloadContent()
    {
        var item = OpenItem!;
        handlers = new List<ArObjectHandler>();
        onTrackList.Clear();
        var handlerResource = item.resourceHandler.TryGetResource(item.HandlerPrefabName);
        if (handlerResource is null)
        {
            Log.Error("no content resource '" + item.HandlerPrefabName + "' for category item: " + item.Name);
            ShowFailure();
            yield break;
        }

        ShowStats(true);
        ResetStats(2f);
        // This component is passed as the requester, and the same reference goes to TryDispose
        // when the bundle is given back.
        arDataDownloadHandle = ObjectDownloader.Instance?.DownloadAssetBundle(handlerResource, this, ObjectDownloader.HandlersFolder, true);
        handleUrl = arDataDownloadHandle?.Url;
        // Also the case when there is no ObjectDownloader instance, because the call above then
        // yields null.
        if (arDataDownloadHandle is null)
        {
            Log.Error("unrecoverable error found: no download - - for MenuTextures: " + item.Name);
            ShowFailure();
            yield break;
        }
        SetText(downloadingDescription, LanguageManager.GetText("message_DownloadingMenuTextures"));

        // Polls the download: finished leaves the loop, downloading updates the progress, a
        // recoverable error sends the request again, and any other state counts as final failure.
        // The waiting branches yield twice, so the state is read on every second resume.
        while (true)
        {
            var state = arDataDownloadHandle.DownloadState;
            if (state == ObjectDownloader.ObjectDownload.DownloadStatus.Finished) break;
            if (state == ObjectDownloader.ObjectDownload.DownloadStatus.Downloading)
            {
                ClearRetry();
                // Negative counts are raised to 0 first, since casting one to ulong would wrap it
                // to a huge number and wreck the progress display.
                UpdateStats((ulong)Math.Max(0, arDataDownloadHandle.DownloadedBytes), handlerResource.ContentLength);
                yield return null;
                yield return null;
                continue;
            }
            if (state == ObjectDownloader.ObjectDownload.DownloadStatus.RecoverableError)
            {
                // Read before SendRequest so that the log names the error that led to the retry,
                // whatever the new request does to the handle.
                var error = arDataDownloadHandle.Error;
                ShowRetry(error);
                if (arDataDownloadHandle.SendRequest())
                    Log.Warning(string.Format("recoverable error found: {0} - - retry download for MenuTextures: {1}", error, item.Name));
                yield return null;
                yield return null;
                continue;
            }
            var failure = arDataDownloadHandle.Error;
            Log.Error(string.Format("unrecoverable error found: {0} - - for MenuTextures: {1}", failure, item.Name));
            // Gives the bundle request back here and clears the URL, so CloseStoreItem finds
            // nothing more to release.
            ObjectDownloader.Instance?.TryDispose(handleUrl, this, false);
            arDataDownloadHandle = null;
            handleUrl = null;
            ShowFailure(failure);
            yield break;
        }

        var bundle = arDataDownloadHandle.Bundle;
        if (bundle is null || bundle.IsUnloaded)
        {
            Log.Error("problem in getting arObjectHandler, error:\nthe content bundle of " + item.Name + " could not be opened");
            ShowFailure();
            yield break;
        }

        // The menu pictures are optional: if the bundle lacks them, menuAsset stays null and the
        // run goes on. The handler template looked up next is required.
        BundleAsset? menuAsset = null;
        var menuName = ArItemMenuTextures.ObjectName(item);
        if (bundle.Contains(menuName))
        {
            var menuRequest = bundle.LoadAssetAsync(menuName);
            yield return menuRequest;
            menuAsset = menuRequest.Asset;
        }
        BundleAsset? handlerAsset = null;
        // The bundle may have been unloaded during the wait for the menu pictures, so it is
        // checked again before use, and once more after the next wait.
        if (!bundle.IsUnloaded && bundle.Contains(item.HandlerPrefabName))
        {
            var handlerRequest = bundle.LoadAssetAsync(item.HandlerPrefabName);
            yield return handlerRequest;
            handlerAsset = handlerRequest.Asset;
        }
        if (bundle.IsUnloaded)
        {
            Log.Error("problem in getting arObjectHandler, error:\nthe content bundle of " + item.Name + " was released");
            ShowFailure();
            yield break;
        }

        Log.Info("Finished download ArMenuItemTextures for category item: " + item.Name);
        var assets = new BundleTemplateAssets(bundle);
        if (menuAsset?.Object is Template menuTemplate)
        {
            Log.Info("Finished download ArMenuItemTextures for category item: " + item.Name);
            MenuTextures = CreateMenuTextures(menuTemplate, assets);
        }

        // C# allows no yield return inside a try that has a catch, so the assets are loaded above
        // and this block only builds from them. The two exceptions thrown inside land in the catch
        // below, giving a missing template or host the same ending as a broken one.
        try
        {
            if (handlerAsset?.Object is not Template handlerTemplate)
                throw new InvalidOperationException("the content template " + item.HandlerPrefabName + " is missing");
            var host = Host ?? throw new InvalidOperationException("no AR content host");
            handlers = host.SetHandler(handlerTemplate, assets).ToList();
        }
        catch (Exception e) when (e is InvalidOperationException or TemplateException or AssetBundleException)
        {
            Log.Error("problem in getting arObjectHandler, error:\n" + e.Message);
            ShowFailure();
            yield break;
        }

        while (!isStoreItemActive) yield return null;
        // Reached once the page has finished opening, so handler downloads do not start during its
        // opening animation.
        SetText(downloadingDescription, LanguageManager.GetText("message_DownloadingModels"));

        var manualList = new List<ArObjectHandler>();
        foreach (var handler in handlers)
        {
            // Each handler gets the item's download info before it is asked to load anything.
            // Manual handlers start right away; the others wait on onTrackList until their page is
            // tracked.
            handler.InitializeDownloadInfo(item);
            if (handler.objectDownloadMethod == ArObjectHandler.ObjectDownloadMethod.Manual)
            {
                handler.DownloadVideos();
                handler.DownloadAr();
                manualList.Add(handler);
            }
            else
            {
                onTrackList.Add(handler);
            }
        }

        ResetStats(2f);
        var downloads = RuntimeAppUtils.GetUniqueActiveDownloadHandles(handlers, h => h.GetActiveDownloads());
        var extras = new List<IArDownloadableResource>();
        var root = ContentRoot();
        if (root is not null)
        {
            foreach (var extra in root.GameObject.GetComponentsInChildren<Component>().OfType<IArDownloadableResource>())
            {
                extra.InitializeDownloadInfo(item);
                extra.DownloadResource();
                // A file that is already in the list is skipped, so one shared between an extra
                // and a handler counts once in the total and in the progress.
                foreach (var d in extra.GetDownloadObjects())
                    if (d is ObjectDownloader.ObjectDownload od && !downloads.Contains(od)) downloads.Add(od);
                extras.Add(extra);
            }
        }
        // Left null when there are none, which StartAr takes as nothing to initialise.
        extraResources = extras.Count > 0 ? extras : null;

        yield return null;
        // Taken once, after one more update, and used as the fixed total for the whole wait. With
        // no manual handlers the loop below is skipped and the start buttons come on at once.
        var total = RuntimeAppUtils.GetTotalDownloadSize(downloads);
        while (manualList.Count > 0)
        {
            // A handler counts as finished or failed, not both, and the wait goes on until all are
            // settled. Of three handlers, one finished and one failed give 2, so it continues. Two
            // finished and one failed give 3 and end it even if extras are still loading; three
            // finished also wait for the extras.
            var finished = manualList.Count(h => h.HasFinishedDownload);
            var failed = manualList.Count(h => !h.HasFinishedDownload && h.HasFailedDownload);
            // The total is capped at long.MaxValue because a larger value would turn negative in
            // the cast.
            UpdateStats(RuntimeAppUtils.GetDownloaded(downloads), (long)Math.Min(total, long.MaxValue));
            // One download waiting to retry is enough to show the notice; it goes away once none
            // is left in that state.
            var retrying = downloads.FirstOrDefault(d => d.DownloadState == ObjectDownloader.ObjectDownload.DownloadStatus.RecoverableError);
            if (retrying is not null) ShowRetry(retrying.Error);
            else ClearRetry();
            // The content's extra files (pictures, recognition databases) are waited for too while they are on their
            // way, so the AR view starts with them; one that failed for good does not hold the page back.
            var extrasOnTheirWay = extras.SelectMany(e => e.GetDownloadObjects()).OfType<ObjectDownloader.ObjectDownload>()
                .Any(d => d.DownloadState is ObjectDownloader.ObjectDownload.DownloadStatus.Downloading or ObjectDownloader.ObjectDownload.DownloadStatus.RecoverableError);
            // A handler that failed for good ends the wait: the page says so and the rest can still be used.
            if (finished + failed >= manualList.Count && (failed > 0 || !extrasOnTheirWay))
            {
                if (failed > 0) ShowError();
                break;
            }
            yield return null;
        }

        ShowStats(false);
        defaultDownloadStats?.FreeResources();
        detailsPageDownloadStats?.FreeResources();
        SetText(downloadingDescription, string.Empty);
        SetStartEnabled(true);
        SetText(startArText, LanguageManager.GetText(startArLabelKey));
        // Copies the main label, which was set just before, so both buttons read the same; without
        // a main label the text is looked up again.
        SetText(startArText_DetailsPage, startArText?.Text ?? LanguageManager.GetText(startArLabelKey));
        ContentReady?.Invoke(item);
        if (autoStartMode is { } autoMode)
        {
            // Cleared before the start so that it works once; otherwise the next item opened would
            // start AR by itself too.
            autoStartMode = null;
            StartAr(autoMode);
        }

        // Number of handlers loading in the pass before. A step from 0 to more marks a new batch,
        // for which the progress display is reset once.
        var previousActive = 0;
        // Serves the handlers that load on sight, one pass per update, also while the AR view is
        // open. It ends when the list is empty.
        while (true)
        {
            if (onTrackList.Count == 0)
            {
                currentDownloadRoutine = null;
                yield break;
            }
            if (wasDownloadOnTrackCanceled)
            {
                wasDownloadOnTrackCanceled = false;
                // Stopped handlers stay on the list, so tracking their page can start them again.
                foreach (var h in onTrackList) h.StopDownload();
            }
            var active = 0;
            // The index moves on only for a handler that stays. If A of A, B, C is removed, B
            // slides to index 0 and is looked at next; a plain i++ would skip it.
            for (var i = 0; i < onTrackList.Count;)
            {
                var h = onTrackList[i];
                if (h.IsDestroyed)
                {
                    onTrackList.RemoveAt(i);
                    continue;
                }
                if (h.HasFinishedDownload)
                {
                    // Taken off the list before its content is created, so a handler whose content
                    // fails is logged once instead of being tried again at every pass.
                    onTrackList.RemoveAt(i);
                    try
                    {
                        h.InstantiateContent();
                    }
                    catch (Exception e) when (e is InvalidOperationException or TemplateException or AssetBundleException)
                    {
                        Log.Error("Error instantiating content for " + h.GameObject.Name + " - Reason: " + e.Message);
                    }
                    continue;
                }
                if (h.HasFailedDownload)
                {
                    onTrackList.RemoveAt(i);
                    ShowError();
                    continue;
                }
                // A handler that is already loading is counted and not started again. One started
                // here is counted from the next pass on, once it reports that it is loading.
                if (h.IsDownloading || h.VideosDownloading()) active++;
                else if (h.IsTracked)
                {
                    h.DownloadVideos();
                    h.DownloadAr();
                }
                i++;
            }

            // Runs after the list has been worked through, so the pass that removes the last
            // handler also closes the panel before the check at the top ends the routine.
            if (downloadOnTrackPanel is not null)
            {
                if (active > 0 && !downloadOnTrackPanel.IsOpen) downloadOnTrackPanel.Open("0.0 %");
                else if (active == 0 && downloadOnTrackPanel.IsOpen) downloadOnTrackPanel.Close();
            }
            if (active > 0 && onTrackDownloadStats is not null)
            {
                if (previousActive == 0) onTrackDownloadStats.Reset(2f);
                // Collected anew at each pass because handlers leave the list as they finish,
                // which changes both the loaded bytes and the total.
                var onTrackDownloads = RuntimeAppUtils.GetUniqueActiveDownloadHandles(onTrackList, h => h.GetActiveDownloads());
                onTrackDownloadStats.UpdateStats(RuntimeAppUtils.GetDownloaded(onTrackDownloads),
                    (long)Math.Min(RuntimeAppUtils.GetTotalDownloadSize(onTrackDownloads), long.MaxValue));
            }
            previousActive = active;
            yield return null;
        }
    }

    // The created content tree: as the host knows it, else the top of the first handler's hierarchy.
    private Transform? ContentRoot()
    {
        // Falls back on climbing from the first live handler to the object just below
        // arObjectsRoot: for arObjectsRoot > Item > Page > handler that is Item. Without
        // arObjectsRoot it climbs to the very top. The result is null when no handler is alive;
        // the routine then looks for no extras, and VideoFailed accepts a failure from any player.
        var known = (Host as ArContentHost)?.CurrentArItem ?? mainAppHandler?.CurrentArItem;
        if (known is not null && !known.IsDestroyed) return known.Transform;
        var root = handlers.FirstOrDefault(h => !h.IsDestroyed)?.Transform;
        var arRoot = mainAppHandler?.arObjectsRoot?.Transform;
        while (root?.Parent is not null && root.Parent != arRoot) root = root.Parent;
        return root;
    }

    /// <summary>
    /// Builds the pictures under this page's own transform, searching inactive objects as well. A
    /// template that cannot be read is logged and gives null, so the routine carries on without
    /// pictures.
    /// </summary>
    private ArItemMenuTextures? CreateMenuTextures(Template template, ITemplateAssetResolver assets)
    {
        try
        {
            var go = ArContentTypes.Registry.Instantiate(template, Transform, assets);
            return go.GetComponentInChildren<ArItemMenuTextures>(includeInactive: true);
        }
        catch (TemplateException e)
        {
            Log.Error("menu textures of " + OpenItem?.Name + " could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Undoes what SetItemStore and the routine set up. It may be called with no item open: the
    /// cleanup runs all the same, but ItemClosed is not raised.
    /// </summary>
    public void CloseStoreItem()
    {
        if (pageHandler is not null)
        {
            // Removing before adding keeps a single hook however often items are closed; removing
            // one that is not there does nothing.
            pageHandler.pageClosed -= PageClosed;
            pageHandler.pageClosed += PageClosed;
        }
        isStoreItemActive = false;
        OpenItem?.StorePageClosed();
        coverDownloader?.Dispose();
        coverDownloader = null;
        // Stopped before the handlers, lists and bundle handle are dropped, since a routine that
        // resumed later would still work on them.
        StopContentRoutine();
        // The handlers' own downloads go with the item; their content is destroyed by the main controller.
        foreach (var h in handlers)
            if (!h.IsDestroyed) h.StopDownload();
        // The page outlives the item: holding its handlers would keep their page pictures and models alive.
        handlers = new List<ArObjectHandler>();
        onTrackList.Clear();
        if (handleUrl is not null) ObjectDownloader.Instance?.TryDispose(handleUrl, this, true);
        handleUrl = null;
        arDataDownloadHandle = null;
        // The pictures were created under the page, not under the AR content, so they have to be
        // destroyed here.
        if (MenuTextures is not null && !MenuTextures.IsDestroyed) Destroy(MenuTextures.GameObject);
        MenuTextures = null;
        if (downloadOnTrackPanel is { IsOpen: true }) downloadOnTrackPanel.Close();
        ShowStats(false);
        // Kept in a local because OpenItem is cleared before the event is raised.
        var item = OpenItem;
        OpenItem = null;
        HideItem();
        if (item is not null) ItemClosed?.Invoke(item);
    }

    private void StopContentRoutine()
    {
        if (currentDownloadRoutine is not null) StopRoutine(currentDownloadRoutine);
        currentDownloadRoutine = null;
    }

    /// <summary>
    /// Unhooks itself at the first page that closes, whichever it is, and drops the cover download
    /// if that was the store page.
    /// </summary>
    private void PageClosed(Page? page)
    {
        if (pageHandler is not null) pageHandler.pageClosed -= PageClosed;
        if (page is null || !ReferenceEquals(page, thisPage)) return;
        coverDownloader?.Dispose();
        coverDownloader = null;
    }

    /// <summary>
    /// Works from the stored flag rather than from what the page shows; a value other than 1 turns
    /// into favourite. The callback and the widget hook get the same new state.
    /// </summary>
    public void ToggleFavourite()
    {
        if (OpenItem is null) return;
        var now = Preferences.GetInt(OpenItem.FavouriteKey) != 1;
        Favourites.SetFavourite(OpenItem, now);
        showFavourite?.Invoke(now);
        ShowFavourite(now);
    }

    public void DetailsClicked() =>
        pageHandler?.OpenPage(detailsPage, PageHandler.PageAnimationDirection.Right, setReturnPage: true, animate: true);

    /// <summary>
    /// Opens the mode page only when the item allows both modes and the device supports trackerless
    /// AR; StartArClicked then carries the choice on. Without that support such an item starts with
    /// the tracker, and items set to neither of the two named cases start trackerless.
    /// </summary>
    public void StartArModeSelection()
    {
        if (OpenItem is null) return;
        switch (OpenItem.arEnabledModes)
        {
            case ArCategoryItem.ArEnabledModes.TrackerAndTrackerless:
                if (MainAppHandler.TrackerlessSupported)
                {
                    pageHandler?.OpenPage(arModeSelectionPage, PageHandler.PageAnimationDirection.Left, setReturnPage: true, animate: true);
                    return;
                }
                StartAr(MainAppHandler.ARMode.Tracker);
                break;
            case ArCategoryItem.ArEnabledModes.Tracker:
                StartAr(MainAppHandler.ARMode.Tracker);
                break;
            default:
                StartAr(MainAppHandler.ARMode.Trackerless);
                if (!MainAppHandler.TrackerlessSupported) Log.Error("This should not be supported");
                break;
        }
    }

    /// <summary>The two buttons of the mode page: 0 tracker, 1 trackerless.</summary>
    public void StartArClicked(int mode) =>
        StartAr(mode == 1 ? MainAppHandler.ARMode.Trackerless : MainAppHandler.ARMode.Tracker);

    /// <summary>
    /// The extras are initialised before the host starts, so the AR view finds them ready. Since
    /// the content routine fills extraResources late, calls belong after the start buttons have
    /// been enabled.
    /// </summary>
    private void StartAr(MainAppHandler.ARMode mode)
    {
        var host = Host;
        if (host is null)
        {
            Log.Error("AR cannot start: no AR content host");
            return;
        }
        // Every way into the AR view (the mode page, a single mode, a start from the command line) uses the extra files.
        if (extraResources is not null)
            foreach (var extra in extraResources) extra.InitializeResource();
        host.StartArItem(mode);
    }

    public void CancelDownloadOnTrack() => wasDownloadOnTrackCanceled = true;

    public void CouponsClicked() { }

    public void SetStoreDetailsPage() { }

    /// <summary>
    /// For failures that end the content routine: it hides the progress, keeps the start buttons
    /// off and clears currentDownloadRoutine, so the caller must leave the routine right after it.
    /// ShowError alone is for a failed handler, where the rest goes on.
    /// </summary>
    private void ShowFailure(string? detail = null)
    {
        ShowStats(false);
        SetText(downloadingDescription, string.Empty);
        SetStartEnabled(false);
        ShowError(detail);
        currentDownloadRoutine = null;
    }

    /// <summary>
    /// ErrorText is set even when the page has no error line. A detail is added in brackets:
    /// "timeout" appends " (timeout)", while null or an empty detail adds nothing.
    /// </summary>
    private void ShowError(string? detail = null)
    {
        retryShown = false;
        ErrorText = LanguageManager.GetText(ErrorKey) + (string.IsNullOrEmpty(detail) ? string.Empty : " (" + detail + ")");
        if (errorDescription is null) return;
        errorDescription.Text = ErrorText;
        errorDescription.Visible = true;
    }

    /// <summary>A download that waits to try again says why, so an unreachable server never looks like a slow one.</summary>
    private void ShowRetry(string? detail)
    {
        retryShown = true;
        ErrorText = string.Format(LanguageManager.GetText(RetryKey), detail ?? string.Empty);
        if (errorDescription is null) return;
        errorDescription.Text = ErrorText;
        errorDescription.Visible = true;
    }

    /// <summary>
    /// Called at every polling pass while downloads run well, so it must return early unless a
    /// retry notice is showing.
    /// </summary>
    private void ClearRetry()
    {
        if (!retryShown) return;
        retryShown = false;
        ErrorText = null;
        if (errorDescription is null) return;
        errorDescription.Text = string.Empty;
        errorDescription.Visible = false;
    }

    /// <summary>
    /// Buttons and labels change together: a disabled button loses its label only if
    /// hideStartLabelsWhileLoading is set, and an enabled one shows it in either case.
    /// </summary>
    private void SetStartEnabled(bool enabled)
    {
        StartEnabled = enabled;
        if (startArButton is not null) startArButton.Interactable = enabled;
        if (startArButton_DetailsPage is not null) startArButton_DetailsPage.Interactable = enabled;
        if (startArText is not null) startArText.Visible = enabled || !hideStartLabelsWhileLoading;
        if (startArText_DetailsPage is not null) startArText_DetailsPage.Visible = enabled || !hideStartLabelsWhileLoading;
    }

    /// <summary>
    /// Covers the panel and the two displays of the item's main download; the display for downloads
    /// on sight is driven by the watch loop instead.
    /// </summary>
    private void ShowStats(bool visible)
    {
        if (downloadsPanel is not null && !downloadsPanel.IsDestroyed) downloadsPanel.SetActive(visible);
        foreach (var stats in new[] { defaultDownloadStats, detailsPageDownloadStats })
        {
            if (stats is null) continue;
            if (visible) stats.Show();
            else stats.Hide();
        }
    }

    private void ResetStats(float smoothing)
    {
        defaultDownloadStats?.Reset(smoothing);
        detailsPageDownloadStats?.Reset(smoothing);
    }

    private void UpdateStats(ulong downloaded, long total)
    {
        defaultDownloadStats?.UpdateStats(downloaded, total);
        detailsPageDownloadStats?.UpdateStats(downloaded, total);
    }

    /// <summary>
    /// Lets a page layout leave out any of these text parts.
    /// </summary>
    private static void SetText(IStatsTextPart? part, string text)
    {
        if (part is not null) part.Text = text;
    }
}
