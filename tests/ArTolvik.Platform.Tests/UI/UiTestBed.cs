/*
 * Gives the UI tests a running engine without a window, together with helpers that build simple
 * objects and play pointer input. The constructor sets up host, screen size, input source and
 * event system in that order; a test then adds a canvas, places rectangles on it and calls Click,
 * Drag or Step. Input reaches the UI only when Step advances the host by a frame, so code that
 * sets Input directly must step afterwards.
 */
using System.Numerics;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Tests.UI;

/// <summary>A headless engine with a screen size, fed input and an event system.</summary>
internal sealed class UiTestBed : IDisposable
{
    public UiTestBed(int width = 1280, int height = 800)
    {
        Host = new HeadlessHost();
        Screen.SetSize(Host.Engine, width, height);
        Input = new HeadlessInput();
        // Written with its full name because the property Input hides the class of the same name
        // here.
        ArTolvik.Platform.Input.Input.SetSource(Host.Engine, Input);
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }
    public HeadlessInput Input { get; }
    public EventSystem Events { get; }

    public Canvas Canvas(int sortingOrder = 0, float scale = 1f)
    {
        var go = new GameObject("Canvas" + sortingOrder, new RectTransform());
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.ScaleFactor = scale;
        // Refreshed at once so that callers can lay out children against a canvas that already has
        // its size.
        c.Refresh();
        return c;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = UiFactory.CreateRect(name, parent);
        // Anchors and pivot at the lower left make position and size read directly as the
        // rectangle inside the parent.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, List<string> clicks)
    {
        var rt = Rect(parent, name, position, size);
        rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<Button>();
        // Several buttons may share one list, which then shows the order of the clicks.
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Moves there, presses for a frame and releases in the next.</summary>
    public void Click(Vector2 screen)
    {
        Step(screen);
        Input.PressPointer(screen);
        Step();
        Input.ReleasePointer(screen);
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Step(from);
        Input.PressPointer(from);
        Step();
        // The last step lands exactly on the target, and the cast keeps the division from giving
        // 0. With 2 steps the pointer is halfway and then at the end, so fewer steps mean a faster
        // drag.
        for (var i = 1; i <= steps; i++) Step(Vector2.Lerp(from, to, i / (float)steps));
        Input.ReleasePointer(to);
        Step();
    }

    /// <summary>
    /// Without a pointer the last position stays in force, so a press can be held or an animation
    /// run on for many frames.
    /// </summary>
    public void Step(Vector2? pointer = null, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (pointer is { } p) Input.MovePointer(p);
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
