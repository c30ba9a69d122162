/*
 * Reads and writes the screen fields of an engine's Services; the plain properties follow
 * Engine.Current and use fixed defaults when there is none.
 */
namespace ArTolvik.Platform;

/// <summary>Size of the current engine's window (or of the headless screen, 1280x800 by default).</summary>
public static class Screen
{
    public static int Width => Services.Of(Engine.Current)?.ScreenWidth ?? 1280;

    public static int Height => Services.Of(Engine.Current)?.ScreenHeight ?? 800;

    public static float Dpi => Services.Of(Engine.Current)?.Dpi ?? 96f;

    public static int WidthOf(Engine engine) => Services.For(engine).ScreenWidth;

    public static int HeightOf(Engine engine) => Services.For(engine).ScreenHeight;

    public static float DpiOf(Engine engine) => Services.For(engine).Dpi;

    /// <summary>
    /// Width and height are raised to at least 1, so a window reported as 0 x 0 is stored as 1 x 1.
    /// </summary>
    public static void SetSize(Engine engine, int width, int height, float dpi = 96f)
    {
        var s = Services.For(engine);
        s.ScreenWidth = Math.Max(1, width);
        s.ScreenHeight = Math.Max(1, height);
        s.Dpi = dpi;
    }
}
