using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;

namespace ArTolvik.Download;

/// <summary>
/// Fetches an item's cover only while the row showing it is visible, and gives it up when the row leaves
/// the view. Rows of one item share one download.
/// </summary>
public sealed class CoverDownloadHandler
{
    private enum State
    {
        Hidden,
        Downloading,
        VisibleIdle,
    }

    private readonly IUIVisibility? visibilityElement;
    private readonly ResourceDownloadInfo? coverResource;
    private readonly ObjectDownloader? downloader;
    private State currentState = State.Hidden;
    private ObjectDownloader.ObjectDownload? dlObj;
    private List<AssetBundleRequest>? pendingLoad;
    private Texture2D? coverTexture;
    private AssetBundle? textureSource;
    private bool decodedHere;

    public CoverDownloadHandler(ArCategoryItem catItem, IUIVisibility? visibilityElement, ObjectDownloader? downloader = null)
    {
        ArgumentNullException.ThrowIfNull(catItem);
        this.visibilityElement = visibilityElement;
        this.downloader = downloader;
        // A missing cover entry is logged by the lookup; the row then simply shows no cover.
        coverResource = catItem.resourceHandler.GetResource(catItem.CategoryCoverId);
    }

    /// <summary>The cover once loaded; null before, after a failure, and once its bundle has been unloaded.</summary>
    public Texture2D? CoverTexture
    {
        get
        {
            if (coverTexture is not null && (coverTexture.IsUnloaded || textureSource is { IsUnloaded: true }))
                ReleaseCover();
            return coverTexture;
        }
    }

    public bool HasCoverResource => coverResource is not null;

    public string StateName => currentState.ToString();

    private ObjectDownloader? Downloader => downloader ?? ObjectDownloader.Instance;

    private bool Visible => visibilityElement is null || visibilityElement.IsVisible();

    /// <summary>Runs one step of the state machine; the owner calls it every frame.</summary>
    public void ProcessState()
    {
        switch (currentState)
        {
            case State.Hidden:
                HiddenStep();
                break;
            case State.Downloading:
                DownloadingStep();
                break;
            case State.VisibleIdle:
                IdleStep();
                break;
        }
    }

    /// <summary>The owner gives the cover up; the bundle is unloaded with the texture taken from it.</summary>
    public void Dispose()
    {
        ReleaseCover();
        if (coverResource is not null) Downloader?.TryDispose(coverResource.Url, this, true);
        dlObj = null;
    }

    private void HiddenStep()
    {
        if (!Visible || coverResource is null) return;
        var manager = Downloader;
        if (manager is null)
        {
            Log.Error("cover download needs a download manager");
            return;
        }
        // A cover published as a bundle brings its picture inside; one published as a plain entry is the picture itself.
        dlObj = coverResource is AssetBundleResourceDownloadInfo
            ? manager.DownloadAssetBundle(coverResource, this, ObjectDownloader.CoversFolder, allowLoadFromMemory: true)
            : manager.DownloadFile(coverResource.Url, coverResource.Hash, ObjectDownloader.CoversFolder, coverResource.ContentLength, this);
        if (dlObj is null) return;
        currentState = State.Downloading;
        DownloadingStep();
    }

    private void DownloadingStep()
    {
        if (dlObj is null)
        {
            currentState = State.Hidden;
            return;
        }
        switch (dlObj.DownloadState)
        {
            case ObjectDownloader.ObjectDownload.DownloadStatus.Finished:
                LoadStep();
                break;
            case ObjectDownloader.ObjectDownload.DownloadStatus.UnrecoverableError:
                if (visibilityElement is not null)
                    Log.Error($"unrecoverable error found: {dlObj.Error} - - for ar cover: {visibilityElement.VisibilityItemName}");
                Downloader?.TryDispose(coverResource!.Url, this, false);
                dlObj = null;
                pendingLoad = null;
                currentState = State.VisibleIdle;
                break;
            case ObjectDownloader.ObjectDownload.DownloadStatus.RecoverableError:
                if (visibilityElement is not null && !visibilityElement.IsVisible())
                {
                    pendingLoad = null;
                    currentState = State.Hidden;
                    break;
                }
                if (dlObj.SendRequest() && visibilityElement is not null)
                    Log.Warning($"recoverable error found: {dlObj.Error} - - retry download for cover : {visibilityElement.VisibilityItemName}");
                break;
        }
    }

    private void LoadStep()
    {
        if (dlObj is ObjectDownloader.FileDownload file)
        {
            LoadPicture(file.DownloadedFilePath!);
            return;
        }
        var bundle = ((ObjectDownloader.AssetBundleDownload)dlObj!).Bundle;
        if (bundle is null) return;
        if (pendingLoad is null)
        {
            pendingLoad = bundle.Assets
                .Where(a => a.Type == BundleAssetType.Texture)
                .Select(a => bundle.LoadAssetAsync(a.Name))
                .ToList();
        }
        var done = true;
        foreach (var request in pendingLoad)
            if (request.MoveNext()) done = false;
        if (!done) return;

        var first = pendingLoad.Select(r => r.Asset).FirstOrDefault(a => a is not null);
        pendingLoad = null;
        if (first is null) return; // a bundle without any cover picture stays here
        textureSource = bundle;
        decodedHere = false;
        coverTexture = first.Object as Texture2D;
        if (coverTexture is null && first.Type == BundleAssetType.Texture)
        {
            try
            {
                coverTexture = Texture2D.Decode(first.Data, first.Name);
                decodedHere = true;
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"cover '{first.Name}' could not be decoded: {e.Message}");
            }
        }
        currentState = State.VisibleIdle;
    }

    private void LoadPicture(string path)
    {
        try
        {
            coverTexture = Texture2D.Decode(File.ReadAllBytes(path), coverResource!.Url);
            decodedHere = true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cover picture '{path}' could not be read: {e.Message}");
        }
        currentState = State.VisibleIdle;
    }

    private void IdleStep()
    {
        if (Visible) return;
        Dispose();
        currentState = State.Hidden;
    }

    private void ReleaseCover()
    {
        // A texture decoded here belongs to the cover and goes with it; one the bundle decoded goes with the bundle.
        if (decodedHere) coverTexture?.Unload();
        coverTexture = null;
        textureSource = null;
        decodedHere = false;
        pendingLoad = null;
    }

    /// <summary>
    /// Removes cached covers that no item of the catalogue names any more: covers are kept under their address
    /// when they have no bundle name, so a server that moved would otherwise leave every old cover behind.
    /// </summary>
    public static int SweepCoversNoItemNames(IEnumerable<ArCategory> categories)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in categories.SelectMany(c => c.items ?? []))
        {
            if (item?.resourceHandler.TryGetResource(item.CategoryCoverId) is not { } cover) continue;
            keep.Add(CustomCache.EncodeResourceId(ResourceCacheIds.ResourceId(cover)));
        }
        var removed = CustomCache.SweepFolder(ObjectDownloader.CoversFolder, keep);
        if (removed > 0) Log.Info($"{removed} cached covers that no catalogue item names any more were removed");
        return removed;
    }
}
