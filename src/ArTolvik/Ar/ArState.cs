using ArTolvik.Platform;

namespace ArTolvik.Ar;

/// <summary>
/// Whether the AR view is on, and what the AR layer can do, for one engine. The AR code, the screens and the
/// colouring read it here; <c>MainAppHandler</c>'s static flags are views of the current engine's copy.
/// </summary>
public sealed class ArState
{
    private static readonly EngineLocal<ArState> PerEngine = new(() => new ArState());

    /// <summary>The current engine's state.</summary>
    public static ArState Current => PerEngine.Value;

    public static ArState Of(Engine? engine) => PerEngine.Get(engine);

    /// <summary>True while the AR view runs.</summary>
    public bool IsArEnabled { get; set; }

    public bool IsUsingCloud { get; set; }

    /// <summary>Whether the AR layer supports anchors here; the AR session sets it when it starts.</summary>
    public Func<bool> TrackerlessSupportedQuery { get; set; } = () => true;

    public bool TrackerlessSupported => TrackerlessSupportedQuery();

    /// <summary>Told when the AR layer has initialised, unless a session host was given its own listener.</summary>
    public IArInitialisedListener? InitialisedListener { get; set; }
}
