using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Games.HeadBumper;

/// <summary>A region of the little globe: it remembers where it rests, so a game can put it back there.</summary>
public sealed class GlobeRegionModel : Component
{
    public Vector3 RestPosition { get; private set; }

    public Quaternion RestRotation { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        RestPosition = Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
    }

    public void ReturnToRest()
    {
        Transform.LocalPosition = RestPosition;
        Transform.LocalRotation = RestRotation;
    }
}
