namespace ArTolvik.Platform.Animation;

/// <summary>What a layer plays: which state, how far (cycles as the whole part), at what speed.</summary>
public readonly record struct AnimatorStateInfo(string Name, int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public int FullPathHash => Animator.StringToHash("Base Layer." + Name);

    public bool IsName(string name) => IsValid && (string.Equals(Name, name, StringComparison.Ordinal) || Animator.StringToHash(name) == FullPathHash);

    /// <summary>False for the empty info returned when nothing plays (no next state outside a transition).</summary>
    public bool IsValid => Name is { Length: > 0 };
}
