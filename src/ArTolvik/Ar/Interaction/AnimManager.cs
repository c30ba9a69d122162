using ArTolvik.Platform;
using ArTolvik.Platform.Animation;

namespace ArTolvik.Ar.Interaction;

/// <summary>Mirrors <see cref="animGo"/> into the animator's bool parameter "animGo" every frame.</summary>
public class AnimManager : Component
{
    public const string Parameter = "animGo";

    public Animator? animator;
    public bool animGo;

    protected override void Start() => animator ??= GetComponent<Animator>();

    protected override void Update() => animator?.SetBool(Parameter, animGo);
}
