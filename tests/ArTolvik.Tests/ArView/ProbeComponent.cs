using ArTolvik.Platform;

namespace ArTolvik.Tests.ArView;

/// <summary>A component that only carries an enabled flag (a raycaster stand-in).</summary>
public sealed class ProbeComponent : Component
{
    protected override bool WantsFrameCallbacks => false;
}
