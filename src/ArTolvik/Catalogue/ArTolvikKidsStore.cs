using ArTolvik.Platform;

namespace ArTolvik.Catalogue;

/// <summary>Marks screens of the children's edition; it has no behaviour of its own.</summary>
public sealed class ArTolvikKidsStore : Component
{
    protected override bool WantsFrameCallbacks => false;
}
