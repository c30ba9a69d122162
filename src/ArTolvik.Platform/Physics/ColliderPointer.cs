using System.Runtime.CompilerServices;

namespace ArTolvik.Platform.Physics;

/// <summary>
/// Turns the pointer into collider events. Whoever owns input calls <see cref="Process"/> once per
/// frame with the ray from the main camera through the pointer (none while the pointer is over the
/// user interface or absent) and whether the primary button or touch is down.
/// </summary>
public sealed class ColliderPointer
{
    private static readonly ConditionalWeakTable<Engine, ColliderPointer> Pointers = new();

    private Collider? hovered;
    private Collider? pressed;
    private bool wasDown;

    private ColliderPointer()
    {
    }

    public static ColliderPointer For(Engine engine) => Pointers.GetValue(engine, static _ => new ColliderPointer());

    /// <summary>The collider under the pointer after the last call.</summary>
    public Collider? Hovered => hovered;

    /// <summary>The collider the pointer was pressed on while it stays down.</summary>
    public Collider? Pressed => pressed;

    /// <summary>Layers the pointer can hit.</summary>
    public int LayerMask { get; set; } = Physics.DefaultRaycastLayers;

    public void Process(Ray? ray, bool isDown)
    {
        Collider? hit = null;
        if (ray is { } r && Physics.Raycast(r, out var h, float.PositiveInfinity, LayerMask)) hit = h.Collider;
        if (hovered is { IsDestroyed: true }) hovered = null;
        if (pressed is { IsDestroyed: true }) pressed = null;

        if (!ReferenceEquals(hit, hovered))
        {
            var old = hovered;
            hovered = hit;
            if (old is not null) Send(old, static x => x.OnColliderExit());
            if (hit is not null) Send(hit, static x => x.OnColliderEnter());
        }

        if (isDown && !wasDown)
        {
            pressed = hit;
            if (hit is not null) Send(hit, static x => x.OnColliderDown());
        }
        else if (isDown && pressed is not null)
        {
            Send(pressed, static x => x.OnColliderDrag());
        }
        else if (!isDown && wasDown && pressed is not null)
        {
            var p = pressed;
            pressed = null;
            Send(p, static x => x.OnColliderUp());
            if (ReferenceEquals(p, hit)) Send(p, static x => x.OnColliderClick());
        }
        wasDown = isDown;
    }

    private static void Send(Collider c, Action<IColliderPointerHandler> call)
    {
        if (c.IsDestroyed || c.GameObject.IsDestroyed) return;
        foreach (var handler in c.GameObject.GetComponents<IColliderPointerHandler>())
        {
            if (handler is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Error($"pointer callback on '{c.Name}' failed: {e}");
            }
        }
    }
}
