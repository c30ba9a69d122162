using System.Numerics;

namespace ArTolvik.Ar.Interaction;

/// <summary>The pointer (mouse or touches) as the model behaviours read it, once per frame.</summary>
public interface IPointerSource
{
    /// <summary>Primary pointer position in screen pixels, origin bottom-left, y up.</summary>
    Vector2 Position { get; }

    /// <summary>Movement of the primary pointer this frame, in pixels.</summary>
    Vector2 Delta { get; }

    /// <summary>The primary button or touch went down this frame.</summary>
    bool Down { get; }

    bool Held { get; }

    /// <summary>The primary button or touch went up this frame.</summary>
    bool Up { get; }

    int TouchCount { get; }

    /// <summary>Position of touch <paramref name="index"/> (screen pixels, origin bottom-left).</summary>
    Vector2 Touch(int index);
}
