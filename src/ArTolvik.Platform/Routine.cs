using System.Collections;

namespace ArTolvik.Platform;

/// <summary>A handle to a running routine, used to stop it or to wait for it from another routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitUntilTime;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    private Routine(Component owner)
    {
        Owner = owner;
        IsRunning = false;
    }

    internal static Routine Finished(Component owner) => new(owner);

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; it never resumes. Safe to call twice or from inside itself.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
        Waiting = null;
    }
}
