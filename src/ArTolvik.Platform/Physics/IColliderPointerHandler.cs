namespace ArTolvik.Platform.Physics;

/// <summary>
/// Implemented by components on an object with a collider to react to the pointer (touch or mouse)
/// on that collider: pressed on it, released (anywhere, after a press on it), released on it
/// (a click), entering and leaving it, and held after a press on it.
/// </summary>
public interface IColliderPointerHandler
{
    void OnColliderDown() { }

    /// <summary>The pointer went up after a press on this collider, wherever it is now.</summary>
    void OnColliderUp() { }

    /// <summary>The pointer went up over the collider it was pressed on.</summary>
    void OnColliderClick() { }

    void OnColliderEnter() { }

    void OnColliderExit() { }

    /// <summary>Every frame while the pointer stays down after a press on this collider.</summary>
    void OnColliderDrag() { }
}
