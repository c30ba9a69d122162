namespace ArTolvik.Platform;

/// <summary>
/// The live instance of a component kind, one per engine: what a spec's <c>Instance</c> property reads. The
/// component claims the slot when it comes alive and gives it back when it is destroyed.
/// </summary>
public sealed class EngineSingleton<T> where T : Component
{
    private readonly EngineLocal<T?> slot = new(() => null);

    /// <summary>The current engine's live instance, or null.</summary>
    public T? Current => Of(Engine.Ambient);

    public T? Of(Engine? engine) => slot.Get(engine) is { IsDestroyed: false } live ? live : null;

    public void Claim(T component) => slot.Set(component.GameObject.Engine, component);

    /// <summary>Empties the slot if <paramref name="component"/> still holds it.</summary>
    public void Release(T component)
    {
        var engine = component.GameObject.Engine;
        if (ReferenceEquals(slot.Get(engine), component)) slot.Set(engine, null);
    }

    /// <summary>Empties the current engine's slot, whoever holds it.</summary>
    public void Clear() => slot.Value = null;
}
