using System.Runtime.CompilerServices;
using ArTolvik.Platform;

namespace ArTolvik.Games.Frame;

/// <summary>
/// Games that take drags claim the pointer for as long as they want it, so the view's own drag (the desk
/// camera's orbit) keeps still meanwhile. Claims are per engine and per owner: one game letting go does not
/// free a pointer another still holds.
/// </summary>
public static class GamePointerClaim
{
    private static readonly ConditionalWeakTable<Engine, HashSet<object>> Claims = new();

    public static void Claim(Engine engine, object owner)
    {
        lock (Claims) Claims.GetOrCreateValue(engine).Add(owner);
    }

    public static void Release(Engine engine, object owner)
    {
        lock (Claims)
            if (Claims.TryGetValue(engine, out var set)) set.Remove(owner);
    }

    /// <summary>Claims or releases as <paramref name="held"/> says.</summary>
    public static void Set(Engine engine, object owner, bool held)
    {
        if (held) Claim(engine, owner);
        else Release(engine, owner);
    }

    public static bool IsHeld(Engine? engine)
    {
        if (engine is null) return false;
        lock (Claims) return Claims.TryGetValue(engine, out var set) && set.Count > 0;
    }
}
