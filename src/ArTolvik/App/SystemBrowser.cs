using System.Diagnostics;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// Opens web addresses in the user's browser. Only absolute http and https addresses are handed on,
/// as one argument to the OS; nothing is ever built into a shell command.
/// </summary>
public static class SystemBrowser
{
    internal static readonly EngineLocal<Func<Uri, bool>> PerEngine = new(() => OpenWithOs);

    /// <summary>Hands a checked address to the OS, per engine; tests replace it.</summary>
    public static Func<Uri, bool> Opener
    {
        get => PerEngine.Value;
        set => PerEngine.Value = value;
    }

    public static bool TryParse(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static bool Open(string? address)
    {
        if (!TryParse(address, out var uri))
        {
            Log.Warning("not opening an address that is not http or https");
            return false;
        }
        return Opener(uri);
    }

    private static bool OpenWithOs(Uri uri)
    {
        try
        {
            string file;
            if (OperatingSystem.IsLinux()) file = "xdg-open";
            else if (OperatingSystem.IsMacOS()) file = "open";
            else
            {
                using var _ = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
                return true;
            }
            var start = new ProcessStartInfo(file) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open the browser: {e.Message}");
            return false;
        }
    }
}
