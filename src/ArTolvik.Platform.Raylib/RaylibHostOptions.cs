namespace ArTolvik.Platform.Raylib;

/// <summary>How the window is opened and how long it runs.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "ARTolvik";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 800;
    public bool Resizable { get; set; } = true;

    /// <summary>Frames per second the loop is held to; 0 for no cap.</summary>
    public int FpsCap { get; set; } = 60;

    public bool VSync { get; set; } = true;
    public bool HighDpi { get; set; } = true;

    /// <summary>
    /// 4x multisampled edges (smoother curves and 3D outlines). Off by default: with software GL it
    /// costs about three quarters of the frame rate.
    /// </summary>
    public bool Msaa { get; set; }

    /// <summary>Escape closes the window (otherwise it is only reported as the back key).</summary>
    public bool EscapeQuits { get; set; } = true;

    /// <summary>When set, render <see cref="Frames"/> frames, save the last one as a PNG here and return.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// Draw only when the picture changes and sleep while nothing happens (input, timers, posted work
    /// and running animations wake the loop). Ignored when <see cref="Frames"/> is set: a frame budget
    /// counts drawn frames, every one of them.
    /// </summary>
    public bool RenderOnDemand { get; set; }

    /// <summary>Frames to run before the screenshot (or in total when no screenshot is asked); 0 = until closed.</summary>
    public int Frames { get; set; }

    /// <summary>Called after each frame was drawn, before it is shown (frame number from 1).</summary>
    public Action<long>? AfterFrame { get; set; }
}
