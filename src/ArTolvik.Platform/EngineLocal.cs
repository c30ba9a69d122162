using System.Runtime.CompilerServices;

namespace ArTolvik.Platform;

/// <summary>
/// A value that each engine has its own copy of, for app state that used to be process-wide: two engines
/// (two windows, or tests running side by side) never see each other's. <see cref="Value"/> is the copy of
/// the engine current on this thread; code that knows its engine (a component) should use <see cref="Get"/>.
/// </summary>
/// <remarks>
/// Outside any engine (plain unit code, before the first engine exists) one detached copy stands in, so
/// callers never have to check for an engine.
/// </remarks>
public sealed class EngineLocal<T>
{
    private sealed class Box(T value)
    {
        public T Value = value;
    }

    private readonly ConditionalWeakTable<Engine, Box> table = new();
    private readonly Func<T> initial;
    private readonly Lock detachedGate = new();
    private Box? detached;

    public EngineLocal(Func<T> initial)
    {
        this.initial = initial;
    }

    /// <summary>
    /// The value of the engine current on this thread, else of the only engine alive; the detached copy when
    /// neither tells which engine is meant.
    /// </summary>
    public T Value
    {
        get => Get(Engine.Ambient);
        set => Set(Engine.Ambient, value);
    }

    public T Get(Engine? engine) => BoxOf(engine).Value;

    public void Set(Engine? engine, T value) => BoxOf(engine).Value = value;

    /// <summary>Whether the engine's value was ever read or written (for owners that clean up).</summary>
    public bool Has(Engine engine) => table.TryGetValue(engine, out _);

    private Box BoxOf(Engine? engine)
    {
        if (engine is not null) return table.GetValue(engine, _ => new Box(initial()));
        lock (detachedGate) return detached ??= new Box(initial());
    }
}
