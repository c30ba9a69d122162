namespace ArTolvik.Platform;

/// <summary>App-wide facts and actions of the running engine.</summary>
public static class Application
{
    public static string PersistentDataPath =>
        Engine.Current?.DataPath ?? throw new InvalidOperationException("no running engine");

    public static bool IsQuitting => Engine.Current?.IsQuitting ?? false;

    public static void Quit() => Engine.Current?.Quit();
}
