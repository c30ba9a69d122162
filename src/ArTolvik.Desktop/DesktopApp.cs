namespace ArTolvik.Desktop;

/// <summary>Wires the engine, the window, the content server and the app together.</summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions options)
    {
        Console.Error.WriteLine("the window is not wired yet");
        return 1;
    }
}
