using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>Marks a child of a <see cref="ResponsiveCardGrid"/> that takes a whole line (a header, a note).</summary>
public sealed class GridFullRow : Component
{
    protected override bool WantsFrameCallbacks => false;
}
