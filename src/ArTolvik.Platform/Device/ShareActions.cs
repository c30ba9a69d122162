using System.Diagnostics;

namespace ArTolvik.Platform.Device;

/// <summary>
/// What a desktop offers instead of a phone's share sheet for a saved picture: copy its path, or open
/// the folder that holds it in the file manager.
/// </summary>
public sealed class ShareActions
{
    private static readonly EngineLocal<ShareActions?> PerEngine = new(() => null);

    public static ShareActions Current
    {
        get => PerEngine.Value ??= new ShareActions();
        set => PerEngine.Value = value;
    }

    /// <summary>Puts text on the clipboard (the window's, when one is open). False when there is no clipboard.</summary>
    public Func<string, bool>? setClipboard = text =>
    {
        if (UI.Clipboard.Setter is null) return false;
        UI.Clipboard.Text = text;
        return true;
    };

    /// <summary>Starts a process; replaceable so tests see the command without running it.</summary>
    public Action<ProcessStartInfo> startProcess = info =>
    {
        using var _ = Process.Start(info);
    };

    /// <summary>The path last handed to <see cref="CopyPath"/>, also when no clipboard took it.</summary>
    public string? LastCopiedPath { get; private set; }

    public bool CopyPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        LastCopiedPath = path;
        if (setClipboard?.Invoke(path) == true) return true;
        Log.Info("picture path: " + path);
        return false;
    }

    /// <summary>
    /// Opens the folder of an existing picture. The folder is passed as one argument to the desktop's
    /// opener, never through a shell, so a file name cannot become a command.
    /// </summary>
    public bool ShowInFolder(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var full = Path.GetFullPath(path);
        var folder = File.Exists(full) ? Path.GetDirectoryName(full) : Directory.Exists(full) ? full : null;
        if (folder is null)
        {
            Log.Warning("show in folder: no such picture " + full);
            return false;
        }
        var info = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            info.FileName = "explorer.exe";
        }
        else if (OperatingSystem.IsMacOS())
        {
            info.FileName = "open";
        }
        else
        {
            info.FileName = "xdg-open";
        }
        info.ArgumentList.Add(folder);
        try
        {
            startProcess(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("show in folder failed: " + e.Message);
            return false;
        }
    }
}
