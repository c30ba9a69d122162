using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ArTolvik.Platform.Raylib;

/// <summary>
/// A private Xvfb server on a free display number, for window tests and benchmarks on machines
/// without a desktop. <see cref="EnsureDisplay"/> does nothing when a display is already set.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const string MissingMessage = "window tests need a display: install the apt package 'xvfb' (apt-get install xvfb) or set DISPLAY";

    private readonly Process? process;

    private VirtualDisplay(Process? process) => this.process = process;

    // The window library reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    public static void SetDisplayVariable(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (!OperatingSystem.IsLinux()) return;
        if (value is null) UnsetEnv("DISPLAY");
        else SetEnv("DISPLAY", value, 1);
    }

    /// <summary>Starts Xvfb when there is no display; throws with the package to install when it is missing.</summary>
    public static VirtualDisplay EnsureDisplay(int width = 1280, int height = 800)
    {
        if (RaylibHost.HasDisplay()) return new VirtualDisplay(null);
        var p = StartXvfb(width, height, out var display);
        SetDisplayVariable(display);
        return new VirtualDisplay(p);
    }

    /// <summary>
    /// Starts a private Xvfb and returns its process with its display name (":N"), without touching this
    /// process's DISPLAY; for callers that hand the display to child processes.
    /// </summary>
    public static Process StartXvfb(int width, int height, out string display)
    {
        var exe = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException(MissingMessage);
        // Xvfb picks a free display number itself and tells us on standard output; stale lock files left
        // by earlier crashed runs are its business, not a reason for us to skip numbers.
        var p = Process.Start(new ProcessStartInfo(exe, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out var n) && !p.HasExited)
        {
            var socket = $"/tmp/.X11-unix/X{n}";
            var sw = Stopwatch.StartNew();
            while (!File.Exists(socket) && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(20);
            display = $":{n}";
            return p;
        }
        if (!p.HasExited) p.Kill();
        p.Dispose();
        throw new InvalidOperationException("could not start Xvfb on a free display");
    }

    public void Dispose()
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        SetDisplayVariable(null);
    }
}
