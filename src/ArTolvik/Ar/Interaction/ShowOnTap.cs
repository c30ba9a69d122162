using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Ar.Interaction;

/// <summary>A tap on the model opens <see cref="target"/> (closing the <see cref="others"/>), a second tap closes it.</summary>
public class ShowOnTap : Component, IColliderPointerHandler
{
    public GameObject? target;
    public List<GameObject> others = new();

    protected override bool WantsFrameCallbacks => false;

    public void OnColliderClick()
    {
        if (target is null) return;
        var open = !target.ActiveSelf;
        if (open)
            foreach (var o in others)
                if (o is not null && !ReferenceEquals(o, target)) o.SetActive(false);
        target.SetActive(open);
    }
}
