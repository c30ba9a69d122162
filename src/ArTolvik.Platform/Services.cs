/*
 * Holds one mutable state object per engine, which other classes reach through For or Of and then
 * read and write directly. Renderers, for example, add and remove themselves in its lists as they
 * are enabled and disabled.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform;

/// <summary>
/// Per-engine platform state (input, screen, render device, live canvases and cameras), so several
/// engines can run side by side (parallel tests) without sharing statics.
/// </summary>
internal sealed class Services
{
    /// <summary>
    /// Keys are held weakly, so an entry here does not keep its engine alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, Services> Table = new();

    public IInputSource? Input;
    public Vector2 PointerDelta;
    public Vector2 LastPointer;
    public bool HasLastPointer;

    /// <summary>
    /// Screen repeats these defaults for when no engine is current; keep them equal.
    /// </summary>
    public int ScreenWidth = 1280;
    public int ScreenHeight = 800;
    public float Dpi = 96f;

    public IRenderDevice? Device;
    public IFontMeasurer? FontMeasurer;
    public readonly List<Canvas> Canvases = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<EventSystem> EventSystems = new();
    public UI.InputField? FocusedField;
    public UiDrawList? UiList;

    public bool DrawOnlyChanges;
    public bool RedrawRequested;
    public ulong LastSignature;
    public long FramesDrawn;

    /// <summary>
    /// Creates the state on first use, so it does not return null.
    /// </summary>
    public static Services For(Engine engine) => Table.GetValue(engine, _ => new Services());

    public static Services? Of(Engine? engine) => engine is null ? null : For(engine);
}
