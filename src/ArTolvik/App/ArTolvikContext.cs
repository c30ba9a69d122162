using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Catalogue;
using ArTolvik.Colouring;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Templates;
using ArTolvik.Screens;
using ArTolvik.Video;

namespace ArTolvik.App;

/// <summary>
/// The app's state for one engine: what used to be process-wide. The main scene's composition fills it in;
/// the subsystems keep the parts they own in their own per-engine state (<see cref="ArState"/>, the
/// download manager, the location service, the interaction input, ...) and this is the one place that
/// sees all of them for an engine. The well-known static names (<c>MainAppHandler.Instance</c>,
/// <c>ObjectDownloader.Instance</c>, <c>LocationProvider.Current</c>, ...) are views of
/// <see cref="Current"/>, so two engines never share any of it.
/// </summary>
public sealed class ArTolvikContext
{
    private static readonly EngineLocal<ArTolvikContext> PerEngine = new(() => new ArTolvikContext(null));

    private ArTolvikContext(Engine? engine) => Engine = engine;

    /// <summary>The context of the engine current on this thread (<see cref="Engine.Ambient"/>).</summary>
    public static ArTolvikContext Current => Of(Engine.Ambient);

    public static ArTolvikContext Of(Engine? engine)
    {
        var context = PerEngine.Get(engine);
        if (engine is not null && context.Engine is null)
        {
            context = new ArTolvikContext(engine);
            PerEngine.Set(engine, context);
        }
        return context;
    }

    /// <summary>The engine this context belongs to; null for the stand-in used outside any engine.</summary>
    public Engine? Engine { get; }

    /// <summary>The app's controller while the main scene is up.</summary>
    public MainAppHandler? Main { get; internal set; }

    /// <summary>The main scene's parts once it was built.</summary>
    public MainSceneBuilder.Result? Scene { get; internal set; }

    public MainAppHandler.ARMode CurrentARMode { get; set; }

    /// <summary>Screen size in pixels for the start-up's canvas match.</summary>
    public Func<(float Width, float Height)> ScreenSize { get; set; } = () => (1280, 800);

    /// <summary>Raised when an AR mode has started.</summary>
    public MainAppHandler.DefaulDelegate? ArModeStarted { get; set; }

    /// <summary>The store page's start button was pressed.</summary>
    public event Action<ArCategoryItemStore>? StartPressed;

    internal void RaiseStartPressed(ArCategoryItemStore store) => StartPressed?.Invoke(store);

    /// <summary>The main scene was built.</summary>
    public event Action<MainSceneBuilder.Result>? MainSceneBuilt;

    internal void RaiseMainSceneBuilt(MainSceneBuilder.Result result) => MainSceneBuilt?.Invoke(result);

    // Views of the parts the subsystems keep per engine.

    public ArState Ar => ArState.Of(Engine);

    public ObjectDownloader? Downloader => ObjectDownloader.For(Engine);

    public ILocationService Location
    {
        get => LocationProvider.PerEngine.Get(Engine);
        set => LocationProvider.PerEngine.Set(Engine, value);
    }

    public Func<Uri, bool> BrowserOpener
    {
        get => SystemBrowser.PerEngine.Get(Engine);
        set => SystemBrowser.PerEngine.Set(Engine, value);
    }

    public ICaptureWarper? CaptureWarper
    {
        get => RegionCapture.WarperPerEngine.Get(Engine);
        set => RegionCapture.WarperPerEngine.Set(Engine, value);
    }

    public Func<Transform?, VideoPlayerHandler> VideoTemplate
    {
        get => VideoPlayerHandler.TemplatePerEngine.Get(Engine);
        set => VideoPlayerHandler.TemplatePerEngine.Set(Engine, value);
    }

    /// <summary>The pointer the model behaviours read.</summary>
    public IPointerSource Pointer
    {
        get => InteractionInput.PerEngine.Get(Engine).Pointer;
        set => InteractionInput.PerEngine.Get(Engine).Pointer = value;
    }

    /// <summary>The camera the model behaviours cast from.</summary>
    public Func<InteractionCamera?> MainCamera
    {
        get => InteractionInput.PerEngine.Get(Engine).MainCamera;
        set => InteractionInput.PerEngine.Get(Engine).MainCamera = value;
    }

    public TemplateRegistry Templates => ArContentTypes.RegistryOf(Engine);
}
