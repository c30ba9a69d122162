using System.Diagnostics;
using System.Net.Mail;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// Opens addresses with the system's own handler: web pages in the browser, mail and telephone links in
/// their programs. Only absolute http, https, mailto and tel addresses are handed on, each as the single
/// argument of the platform's launcher (xdg-open, open, explorer) started without a shell, so nothing in
/// an address from the catalogue can become part of a command.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Longer addresses are refused: no real link needs more, and launchers cut them differently.</summary>
    public const int MaxLength = 2048;

    internal static readonly EngineLocal<Func<Uri, bool>> PerEngine = new(() => OpenWithOs);

    private static readonly EngineLocal<Func<ProcessStartInfo, bool>> StarterPerEngine = new(() => StartProcess);

    /// <summary>Hands a checked address to the OS, per engine; tests replace it.</summary>
    public static Func<Uri, bool> Opener
    {
        get => PerEngine.Value;
        set => PerEngine.Value = value;
    }

    /// <summary>Starts the launcher process, per engine; tests replace it with one that records the command.</summary>
    public static Func<ProcessStartInfo, bool> ProcessStarter
    {
        get => StarterPerEngine.Value;
        set => StarterPerEngine.Value = value;
    }

    /// <summary>A web page address: absolute http or https with a host.</summary>
    public static bool TryParse(string? address, out Uri uri) =>
        TryParseLink(address, out uri, out _) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// A link that may be opened: http or https with a host, mailto with one plain mail address, tel with
    /// a number of digits and the usual separators. Anything else is refused, with the reason.
    /// </summary>
    public static bool TryParseLink(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        reason = string.Empty;
        if (string.IsNullOrWhiteSpace(address)) { reason = "the address is empty"; return false; }
        var text = address.Trim();
        if (text.Length > MaxLength) { reason = "the address is too long"; return false; }
        if (text.Any(char.IsControl)) { reason = "the address holds control characters"; return false; }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) { reason = "the address is not a valid link"; return false; }
        switch (parsed.Scheme)
        {
            case "http":
            case "https":
                if (string.IsNullOrEmpty(parsed.Host)) { reason = "the web address has no host"; return false; }
                break;
            case "mailto":
                if (!IsPlainMailAddress(text["mailto:".Length..])) { reason = "the mail link is not one plain address"; return false; }
                break;
            case "tel":
                if (!IsTelephoneNumber(text["tel:".Length..])) { reason = "the telephone link is not a number"; return false; }
                break;
            default:
                reason = $"'{parsed.Scheme}' links are not opened; only http, https, mailto and tel";
                return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>Opens a web page; false (and a warning) for anything that is not http or https.</summary>
    public static bool Open(string? address)
    {
        if (!TryParse(address, out var uri))
        {
            Log.Warning("not opening an address that is not http or https");
            return false;
        }
        return Opener(uri);
    }

    /// <summary>Opens a web, mail or telephone link; anything else is refused with a warning that says why.</summary>
    public static bool OpenLink(string? address, out string reason)
    {
        if (!TryParseLink(address, out var uri, out reason))
        {
            Log.Warning("not opening the link: " + reason);
            return false;
        }
        if (Opener(uri)) return true;
        reason = "the system could not open it";
        return false;
    }

    /// <summary>The launcher command for a checked link: the program and its one argument, never a shell line.</summary>
    public static ProcessStartInfo LaunchCommand(Uri uri)
    {
        string file;
        if (OperatingSystem.IsWindows()) file = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) file = "open";
        else file = "xdg-open";
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        // The scheme comes first, so the argument can never read as one of the launcher's options.
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    private static bool OpenWithOs(Uri uri) => ProcessStarter(LaunchCommand(uri));

    private static bool StartProcess(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open the link: {e.Message}");
            return false;
        }
    }

    private static bool IsPlainMailAddress(string text)
    {
        // One address, no extra headers or recipients a catalogue entry could slip in.
        if (text.Length == 0 || text.IndexOfAny(new[] { '?', '&', ',', ';', ' ', '<', '>', '"', '%' }) >= 0) return false;
        try
        {
            var parsed = new MailAddress(text);
            return parsed.Address == text && string.IsNullOrEmpty(parsed.DisplayName);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static bool IsTelephoneNumber(string text)
    {
        var digits = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsAsciiDigit(c)) digits++;
            else if (c == '+' && i == 0) { }
            else if (c is not ('-' or '.' or '(' or ')')) return false;
        }
        return digits is >= 3 and <= 20;
    }
}
