using ArTolvik.Localisation;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// A link button: opens its address with the system (the browser, the mail program, the dialler). The
/// address usually comes from the catalogue, so it goes through <see cref="SystemBrowser.OpenLink"/>, which
/// opens only web, mail and telephone links; a refused or failed link says so in the message panel.
/// </summary>
public class OpenUrl : Component
{
    public const string RefusedKey = "message_link_refused";
    public const string FailedKey = "message_link_failed";

    public string URL = string.Empty;

    /// <summary>Where a link that could not be opened is explained; only logged without one.</summary>
    public MessagePanel? messagePanel;

    /// <summary>Why the last press opened nothing, or null when it opened.</summary>
    public string? LastRefusal { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    /// <summary>Whether the address is one the button would open.</summary>
    public bool HasUsableLink => SystemBrowser.TryParseLink(URL, out _, out _);

    public void OpenLink()
    {
        if (SystemBrowser.OpenLink(URL, out var reason))
        {
            LastRefusal = null;
            return;
        }
        LastRefusal = reason;
        var key = SystemBrowser.TryParseLink(URL, out _, out _) ? FailedKey : RefusedKey;
        messagePanel?.Open(string.Format(LanguageManager.GetText(key), reason));
    }
}
