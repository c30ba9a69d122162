/*
 * Plays parsed script steps as a coroutine. Start lays a ScriptedInputSource over the current
 * input and starts Play, which hands each step to Run and waits until that has finished. Run does
 * the waits, keys, typing, wheel and screenshot marks itself and passes pointer gestures on to
 * Click and Drag, which spread move, press and release over frames. Objects are looked up by name
 * at the moment their step runs; a missing one costs a log warning, and the script goes on. Load
 * has to supply the steps before Play begins its loop.
 */
using System.Collections;
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;

namespace ArTolvik.App;

/// <summary>
/// Plays a session script (see <see cref="SessionScript"/>) into the input, one step after another on
/// the real-time clock, and announces screenshot marks to the host.
/// </summary>
public class ScriptPlayer : Component
{
    /// <summary>
    /// Empty until Load; a player with nothing loaded finishes right after its first frame.
    /// </summary>
    private List<ScriptStep> steps = new();
    /// <summary>
    /// Set in Start before Play is started, which is what lets Run, Click and Drag use it without a
    /// null check.
    /// </summary>
    private ScriptedInputSource? input;

    /// <summary>Raised at a "screenshot NAME" step; the host saves the frame under that name.</summary>
    public event Action<string>? Screenshot;

    /// <summary>Raised after the last step.</summary>
    public event Action? Finished;

    /// <summary>
    /// Zero-based index into the steps, not the script's line number; it equals the number of steps
    /// once the script has ended, by quit as well.
    /// </summary>
    public int CurrentStep { get; private set; }

    /// <summary>
    /// Turns true before Finished is raised, so a handler already reads the final state.
    /// </summary>
    public bool IsFinished { get; private set; }

    /// <summary>
    /// Parse throws a FormatException on a line it cannot read; the assignment is then not reached
    /// and the earlier steps stay.
    /// </summary>
    public void Load(string scriptText) => steps = SessionScript.Parse(scriptText);

    protected override void Start()
    {
        var inner = Input.Source;
        // An existing script layer is reused, so a second player shares its Script and pointer
        // ownership instead of stacking another layer on top.
        input = inner as ScriptedInputSource ?? new ScriptedInputSource(inner);
        Input.SetSource(GameObject.Engine, input);
        // The routine runs on this component, so the object has to outlive the scene changes that
        // the script itself may cause.
        GameObject.DontDestroyOnLoad(GameObject);
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        yield return null;
        for (CurrentStep = 0; CurrentStep < steps.Count; CurrentStep++)
        {
            var step = steps[CurrentStep];
            // Typed text may be a password: only its length goes to the log.
            var detail = step.Action == ScriptStep.Kind.Type ? $"({step.Text.Length} characters)" : step.Text;
            Log.Info($"script line {step.Line}: {step.Action} {detail}");
            yield return Run(step);
            // Only quit sets this inside Run, and it has already raised Finished or quit the
            // application; leaving here keeps Finished from being raised twice.
            if (IsFinished) yield break;
        }
        IsFinished = true;
        Finished?.Invoke();
    }

    private IEnumerator Run(ScriptStep step)
    {
        var script = input!.Script;
        switch (step.Action)
        {
            case ScriptStep.Kind.Wait:
                yield return new WaitForSecondsRealtime(step.Seconds);
                break;
            case ScriptStep.Kind.WaitFor:
            {
                // The limit is real time, so a changed time scale does not stretch it. With 0
                // seconds the object is looked up without waiting a frame. Running out of time
                // only logs a warning.
                var end = Time.RealtimeSinceStartup + step.Seconds;
                while (FindShown(step.Text) is null && Time.RealtimeSinceStartup < end) yield return null;
                if (FindShown(step.Text) is null) Log.Warning($"script line {step.Line}: '{step.Text}' did not show within {step.Seconds} s");
                break;
            }
            case ScriptStep.Kind.WaitEnabled:
            {
                // IsEnabled is false for null, so this waits both for the object to appear and for
                // it to become usable.
                var end = Time.RealtimeSinceStartup + step.Seconds;
                while (!IsEnabled(FindShown(step.Text)) && Time.RealtimeSinceStartup < end) yield return null;
                if (!IsEnabled(FindShown(step.Text))) Log.Warning($"script line {step.Line}: '{step.Text}' did not become usable within {step.Seconds} s");
                break;
            }
            case ScriptStep.Kind.Click:
                yield return Click(ToScreen(step.Point));
                break;
            case ScriptStep.Kind.ClickObject:
            {
                var target = FindShown(step.Text);
                // An interface element wins over a 3D object of the same name; the scene is
                // searched only when no such element is shown.
                if (target is null && WorldPointOnScreen(step.Text) is { } world)
                {
                    yield return Click(world);
                    break;
                }
                if (target is null)
                {
                    // Logs, for objects of that name, the conditions FindShown tests, so the log
                    // tells which one failed.
                    foreach (var g in Engine.Current!.Scenes.AllObjects().Where(g => g.Name == step.Text))
                        Log.Info($"  candidate {g.Transform.GetPath()} active={g.ActiveInHierarchy} rect={g.Transform is RectTransform} drawn={IsDrawn(g)}");
                    Log.Warning($"script line {step.Line}: no shown object named '{step.Text}' to click");
                    break;
                }
                yield return Click(CentreOnScreen(target));
                break;
            }
            case ScriptStep.Kind.Drag:
                yield return Drag(ToScreen(step.Point), ToScreen(step.To), step.Seconds);
                break;
            case ScriptStep.Kind.DragObjects:
            {
                var from = ObjectOnScreen(step.Text);
                var to = ObjectOnScreen(step.Target);
                // If both ends are missing, the warning names only the first.
                if (from is null || to is null)
                {
                    Log.Warning($"script line {step.Line}: no shown object named '{(from is null ? step.Text : step.Target)}' to drag between");
                    break;
                }
                yield return Drag(from.Value, to.Value, step.Seconds);
                break;
            }
            case ScriptStep.Kind.Wheel:
                // A NaN X is the parser's mark for a wheel step without a point. Zero could not
                // serve, because "0 0" is a valid point, the top-left corner.
                if (!float.IsNaN(step.Point.X))
                {
                    input.ScriptOwnsPointer = true;
                    script.MovePointer(ToScreen(step.Point));
                }
                script.ScrollWheel(step.Amount);
                yield return null;
                yield return null;
                break;
            case ScriptStep.Kind.Key:
                if (SessionScript.TryParseKey(step.Text, out var key)) script.TapKey(key);
                else Log.Warning($"script line {step.Line}: unknown key '{step.Text}'");
                yield return null;
                yield return null;
                break;
            case ScriptStep.Kind.Type:
                script.Type(step.Text);
                yield return null;
                yield return null;
                break;
            case ScriptStep.Kind.Screenshot:
                // Let layout and fades of the last step settle for a frame, then mark this frame.
                yield return null;
                // Handlers run within this call, and the yield after it keeps the next step from
                // changing the marked frame.
                Screenshot?.Invoke(step.Text);
                yield return null;
                break;
            case ScriptStep.Kind.Quit:
                IsFinished = true;
                // A host that listens saves its last picture first and ends the session itself.
                if (Finished is { } finished) finished();
                else Application.Quit();
                CurrentStep = steps.Count;
                yield break;
        }
    }

    /// <summary>
    /// Glides by elapsed real time, not by frame count. In a window 800 pixels high, "drag 640 600
    /// 640 200 0.4" runs from y 200 to y 600 in input coordinates and stands at 300 after 0.1 s.
    /// </summary>
    private IEnumerator Drag(Vector2 from, Vector2 to, float seconds)
    {
        var script = input!.Script;
        input.ScriptOwnsPointer = true;
        script.MovePointer(from);
        yield return null;
        script.PressPointer(from);
        yield return null;
        var start = Time.RealtimeSinceStartup;
        while (true)
        {
            // A duration of zero jumps straight to the end and avoids dividing by zero.
            var t = seconds <= 0 ? 1f : Math.Clamp((Time.RealtimeSinceStartup - start) / seconds, 0f, 1f);
            script.MovePointer(Vector2.Lerp(from, to, t));
            yield return null;
            // Tested after the yield, so the end position is held for a frame before the release.
            if (t >= 1f) break;
        }
        script.ReleasePointer(to);
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Where a shown object is on the screen (origin bottom-left): the centre of an interface rectangle, or the
    /// projection of a 3D object that something can be seen or touched of, through the main camera.
    /// </summary>
    private static Vector2? ObjectOnScreen(string name)
    {
        if (FindShown(name) is { } ui) return CentreOnScreen(ui);
        var camera = Platform.Rendering.Camera.Main;
        if (camera is null) return null;
        var target = Engine.Current?.Scenes.AllObjects().FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy && g.Transform is not RectTransform
            && (g.GetComponentsInChildren<Platform.Physics.Collider>().Any(c => c.Enabled) || g.GetComponentsInChildren<Platform.Rendering.Renderer>().Any(r => r.Enabled)));
        if (target is null) return null;
        var p = camera.WorldToScreenPoint(target.Transform.Position);
        // Points outside the window are accepted here, unlike in WorldPointOnScreen; only
        // non-finite ones are refused.
        return float.IsFinite(p.X) && float.IsFinite(p.Y) ? new Vector2(p.X, p.Y) : null;
    }

    private IEnumerator Click(Vector2 screen)
    {
        // Without this the input would go on reporting the real pointer's position. Move, press
        // and release then each get a frame of their own, so the interface sees separate edges.
        input!.ScriptOwnsPointer = true;
        input.Script.MovePointer(screen);
        yield return null;
        input.Script.PressPointer(screen);
        yield return null;
        input.Script.ReleasePointer(screen);
        yield return null;
        yield return null;
    }

    /// <summary>Script points are window pixels from the top-left; the input counts from the bottom-left.</summary>
    private static Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, Screen.Height - topLeft.Y);

    /// <summary>
    /// With duplicate names the first match wins. The RectTransform test is what makes the cast in
    /// CentreOnScreen valid.
    /// </summary>
    private static GameObject? FindShown(string name) =>
        Engine.Current?.Scenes.AllObjects().FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy && g.Transform is RectTransform && IsDrawn(g));

    /// <summary>
    /// An object without a Selectable, such as a plain label, counts as enabled as soon as it is
    /// shown.
    /// </summary>
    private static bool IsEnabled(GameObject? g) =>
        g is not null && (g.GetComponent<Selectable>() is not { } selectable || selectable.IsInteractable());

    private static bool IsDrawn(GameObject g)
    {
        var canvas = g.GetComponentInParent<Canvas>();
        if (canvas is null || !canvas.Enabled) return false;
        // The low threshold makes an element count as shown almost from the start of a fade-in.
        return CanvasGroup.Effective(g).Alpha > 0.01f;
    }

    /// <summary>
    /// An object of the 3D view (a game piece with a collider, say) by name: where its centre shows through
    /// the AR camera, so a script taps it as a user would, wherever the camera has wandered.
    /// </summary>
    private static Vector2? WorldPointOnScreen(string name)
    {
        // The enabled collider must sit on the named object itself; ObjectOnScreen also accepts
        // one on a child.
        var target = Engine.Current?.Scenes.AllObjects().FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy
            && g.GetComponent<Platform.Physics.Collider>() is { Enabled: true });
        var camera = Ar.ArCamera.Instance?.CameraBehaviour ?? Platform.Rendering.Camera.Main;
        if (target is null || camera is null) return null;
        var p = camera.WorldToScreenPoint(target.Transform.Position);
        // In a window 1280 wide, x may run from 0 to just under 1280; anything outside returns
        // null, and the click step then reports no target.
        if (float.IsNaN(p.X) || p.X < 0 || p.Y < 0 || p.X >= Screen.Width || p.Y >= Screen.Height) return null;
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 CentreOnScreen(GameObject target)
    {
        var rt = (RectTransform)target.Transform;
        var canvas = target.GetComponentInParent<Canvas>();
        // Turns canvas units into pixels: a centre at (200, 300) with scale 1.5 becomes (300,
        // 450).
        var scale = canvas?.ResolvedScale ?? 1f;
        return rt.WorldRect.Center * scale;
    }
}
