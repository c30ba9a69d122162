namespace ArTolvik.Platform;

/// <summary>Shared base of scene objects and components: a name and a destroyed flag.</summary>
public abstract class Object
{
    private protected bool destroyed;

    public abstract string Name { get; set; }

    public bool IsDestroyed => destroyed;

    /// <summary>Destroys the object or component at the end of the current frame (or after a delay).</summary>
    public static void Destroy(Object? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var engine = Engine.Current ?? throw new InvalidOperationException("no running engine");
        engine.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, outside the deferred end-of-frame pass; for tear-down code.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null) return;
        go.Transform.Root.GameObject.KeepAcrossLoads = true;
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
