using ArTolvik.Catalogue;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>How the desktop program starts the app.</summary>
public sealed class AppStartOptions
{
    /// <summary><see cref="ContentAddress.GeneralEdition"/> or <see cref="ContentAddress.KidsEdition"/>.</summary>
    public string Edition { get; init; } = ContentAddress.GeneralEdition;

    /// <summary>"IT", "EN", "FR", "DE" or "ES"; null keeps the stored or the device language.</summary>
    public string? Language { get; init; }

    /// <summary>Root of the content server, which holds one folder per edition (see <see cref="ContentAddress"/>).</summary>
    public Uri? ContentBaseUrl { get; init; }

    /// <summary>
    /// The content root while it is still being prepared (the embedded server starting beside the window): the
    /// splash does not need it, the main scene waits for it. Used when <see cref="ContentBaseUrl"/> is not set.
    /// </summary>
    public Task<Uri?>? PendingContentBaseUrl { get; init; }

    /// <summary>The simulated position in degrees; null uses the stored setting, if any.</summary>
    public (double Lat, double Lon)? Location { get; init; }

    /// <summary>An item (record name) whose store page opens once the catalogue is in.</summary>
    public string? OpenItemName { get; init; }

    /// <summary>Seed of the games' chance; 0 lets each game seed itself from the clock.</summary>
    public int GameSeed { get; init; }

    /// <summary>Receives notes for the user (also shown in the app), e.g. an unknown --open-item name.</summary>
    public Action<string>? UserMessage { get; init; }

    /// <summary>A session script to play (see <see cref="SessionScript"/>).</summary>
    public string? ScriptText { get; init; }

    /// <summary>Called at each "screenshot NAME" step of the script; the host saves the frame.</summary>
    public Action<string>? Screenshot { get; init; }

    /// <summary>Called when the script ends (after its last step or at "quit").</summary>
    public Action? ScriptFinished { get; init; }

    /// <summary>
    /// Called once the main controller exists, before its first frame: the AR wiring subscribes its
    /// initialised event to <see cref="MainAppHandler.ArEngineInitialized"/> here. Without one (or when it
    /// returns false) the start-up continues as if the AR layer had initialised.
    /// </summary>
    public Func<MainAppHandler, bool>? ConfigureMain { get; init; }

    public bool IsKids => Edition == ContentAddress.KidsEdition;

    /// <summary>This start's edition on the content server; null without a server.</summary>
    public ContentAddress? Content
    {
        get
        {
            var root = ContentBaseUrl ?? PendingContentBaseUrl?.GetAwaiter().GetResult();
            return root is null ? null : new ContentAddress(root, Edition);
        }
    }
}
