using System.Diagnostics;
using System.Runtime.InteropServices;
using ArTolvik.Platform.Raylib;

namespace ArTolvik.Tests.ArView;

/// <summary>A display for the AR window tests: the existing one, or a private Xvfb for the run.</summary>
public sealed class ArWindowFixture : IDisposable
{
    private readonly Process? xvfb;
    private readonly string? saved = Environment.GetEnvironmentVariable("DISPLAY");

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    public ArWindowFixture()
    {
        if (RaylibHost.HasDisplay()) return;
        for (int n = 210; n < 260; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x800x24 -nolisten tcp")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            }) ?? throw new InvalidOperationException("Xvfb did not start (apt-get install xvfb)");
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
            if (p.HasExited)
            {
                p.Dispose();
                continue;
            }
            xvfb = p;
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            SetEnv("DISPLAY", $":{n}", 1);
            return;
        }
        throw new InvalidOperationException("could not start Xvfb on a free display");
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
        Environment.SetEnvironmentVariable("DISPLAY", saved);
        if (saved is null) UnsetEnv("DISPLAY");
        else SetEnv("DISPLAY", saved, 1);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArWindowCollection : ICollectionFixture<ArWindowFixture>
{
    public const string Name = "ar-window";
}
