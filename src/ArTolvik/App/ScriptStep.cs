using System.Numerics;

namespace ArTolvik.App;

/// <summary>One line of a session script.</summary>
public sealed record ScriptStep(ScriptStep.Kind Action, int Line)
{
    public enum Kind
    {
        Wait,
        WaitFor,
        WaitEnabled,
        Click,
        ClickObject,
        Drag,
        DragObjects,
        Wheel,
        Key,
        Type,
        Screenshot,
        Quit,
    }

    /// <summary>Window pixels, origin at the top-left corner.</summary>
    public Vector2 Point { get; init; }
    public Vector2 To { get; init; }
    public float Seconds { get; init; }
    public float Amount { get; init; }
    public string Text { get; init; } = string.Empty;

    /// <summary>The object a drag between objects ends on.</summary>
    public string Target { get; init; } = string.Empty;
}
