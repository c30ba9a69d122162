/*
 * Holds the scene copy of one AR item and the handlers found in it. SetHandler builds the copy and
 * collects its handlers, and StartArItem then sets the mode and creates their content. StopArItem
 * hides the content but keeps the copy, so the item can be started again, while DestroyArObject
 * also gives up downloads and removes it. Handlers may be destroyed in between, so the loops skip
 * those.
 */
using ArTolvik.App;
using ArTolvik.Platform;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Ar;

/// <summary>
/// Creates an item's AR content under the AR objects root and starts AR on it: targets on in tracker mode, the
/// manual content created. The AR view's curtain, camera and lists hang off <see cref="ArItemStarted"/>.
/// </summary>
public class ArContentHost : Component, IArContentHost
{
    public MainAppHandler? mainAppHandler;
    public Transform? arObjectsRoot;
    public ArObjectHandler[] currentActiveHandlers = Array.Empty<ArObjectHandler>();
    public GameObject? CurrentArItem { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public event Action<MainAppHandler.ARMode>? ArItemStarted;

    public ArObjectHandler[] SetHandler(Template handlerTemplate, ITemplateAssetResolver? assets)
    {
        ArgumentNullException.ThrowIfNull(handlerTemplate);
        // Falls back to the main handler's root; with neither set, the copy is created without a
        // parent.
        var root = arObjectsRoot ?? mainAppHandler?.arObjectsRoot?.Transform;
        var copy = ArContentTypes.Registry.Instantiate(handlerTemplate, root, assets);
        if (root is not null) copy.Transform.SetSiblingIndex(0);
        CurrentArItem = copy;
        if (mainAppHandler is not null) mainAppHandler.CurrentArItem = copy;
        currentActiveHandlers = copy.GetComponentsInChildren<ArObjectHandler>();
        return currentActiveHandlers;
    }

    public void StartArItem(MainAppHandler.ARMode mode)
    {
        MainAppHandler.IsArEnabled = true;
        // Set before the loop because InstantiateContent reads the mode to choose the model's
        // facing and settings.
        MainAppHandler.CurrentARMode = mode;
        foreach (var handler in currentActiveHandlers)
        {
            if (handler.IsDestroyed) continue;
            // Comes before the skips below, so trackerless mode also switches off targets of
            // handlers that create nothing here.
            if (handler.ImageTarget is not null) handler.ImageTarget.Enabled = mode == MainAppHandler.ARMode.Tracker;
            if (mode == MainAppHandler.ARMode.Trackerless && !handler.enabledInTrackerless) continue;
            if (handler.objectDownloadMethod != ArObjectHandler.ObjectDownloadMethod.Manual) continue;
            try
            {
                handler.InstantiateContent();
            }
            catch (Exception e)
            {
                // Caught per handler, so one broken model does not keep the others or the event
                // below from going ahead.
                Log.Error("Error instantiating content for " + handler.GameObject.Name + " - Reason: " + e.Message);
            }
        }
        ArItemStarted?.Invoke(mode);
    }

    public void DestroyArObject()
    {
        // Downloads are given up first, while the handlers still exist to release their hold on
        // the bundles.
        foreach (var handler in currentActiveHandlers)
            if (!handler.IsDestroyed) handler.StopDownload();
        if (CurrentArItem is not null && !CurrentArItem.IsDestroyed) Destroy(CurrentArItem);
        // Cleared only if it still points at this copy, so an item set there by someone else
        // stays.
        if (mainAppHandler is not null && ReferenceEquals(mainAppHandler.CurrentArItem, CurrentArItem)) mainAppHandler.CurrentArItem = null;
        CurrentArItem = null;
    }

    /// <summary>Switches the AR view off: every handler hides its content and the targets stop being searched.</summary>
    public void StopArItem()
    {
        foreach (var handler in currentActiveHandlers)
        {
            if (handler.IsDestroyed) continue;
            handler.TrackEvents?.OnTrackingLost();
            if (handler.ImageTarget is not null) handler.ImageTarget.Enabled = false;
        }
        MainAppHandler.IsArEnabled = false;
    }
}
