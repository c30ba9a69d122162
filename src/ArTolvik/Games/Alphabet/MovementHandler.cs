using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Animation;

namespace ArTolvik.Games.Alphabet;

/// <summary>
/// Hops an object about the page: it turns towards a random point of its box, then jumps a run in that
/// direction, never into another hopper's path or landing spot, and never off the box; blocked for two seconds
/// it picks a new direction. The animator's named parameters follow ("jump", "terror", "happy"; "happy", "sad"), and
/// each hop follows the animator: the hopper travels along its line as the "JumpLoop" state's cycle goes, through
/// the movement curve, and lands when the animator leaves that state. Positions are in the page's own space (the
/// parent's), so a page that is not level does not shrink the jumps.
/// </summary>
public class MovementHandler : Component, IAnimationEventReceiver
{
    public const float BlockedSeconds = 2f;
    public const string JumpLoop = "JumpLoop";

    public LetterMovementConfiguration movementConfiguration = new();
    public Animator? animator;

    /// <summary>The box (in the parent's space) to hop in: min and max corners.</summary>
    public Vector3 boundsMin = new(-0.08f, 0, -0.1f);
    public Vector3 boundsMax = new(0.08f, 0, 0.1f);

    public MovementLine moveLine = new();
    public int jumpsToDo;
    public Vector3 dir;

    private Func<int, int, int> rangeInt = (a, b) => Random.Shared.Next(a, b);
    private Func<float, float, float> rangeFloat = (a, b) => a + (float)Random.Shared.NextDouble() * (b - a);
    private List<MovementLine>? movements;

    /// <summary>Parameters set on the animator, last value by name, for models and tests without one.</summary>
    public Dictionary<string, float> Parameters { get; } = new(StringComparer.Ordinal);

    public bool IsHopping { get; private set; }

    protected override void Awake() => SetUp();

    /// <summary>Takes the animator and joins the page's shared list of lines.</summary>
    protected virtual void SetUp()
    {
        animator ??= GetComponentInChildren<Animator>();
        moveLine = new MovementLine { beginLine = Transform.LocalPosition, endLine = Transform.LocalPosition };
    }

    /// <summary>Joins the hoppers of one page: they share <paramref name="lines"/> and the game's random source.</summary>
    public void Join(List<MovementLine> lines, Func<int, int, int> ints, Func<float, float, float> floats)
    {
        movements = lines;
        rangeInt = ints;
        rangeFloat = floats;
        moveLine.beginLine = moveLine.endLine = Transform.LocalPosition;
        if (!lines.Contains(moveLine)) lines.Add(moveLine);
    }

    protected override void OnDestroy() => movements?.Remove(moveLine);

    public void RandomMove(Vector3 min, Vector3 max)
    {
        boundsMin = min;
        boundsMax = max;
        StopAllRoutines();
        SetBool("terror", false);
        ResetTrigger("happy");
        ResetTrigger("sad");
        IsHopping = true;
        StartRoutine(Turning());
    }

    public void PickUp()
    {
        StopAllRoutines();
        IsHopping = false;
        SetBool("jump", false);
        SetBool("terror", true);
        ResetTrigger("happy");
        ResetTrigger("sad");
    }

    public void BeHappy()
    {
        StopAllRoutines();
        IsHopping = false;
        SetBool("happy", true);
        SetBool("jump", false);
        SetTrigger("happy");
        ResetTrigger("sad");
    }

    public void BeSad()
    {
        StopAllRoutines();
        IsHopping = false;
        ResetTrigger("happy");
        SetBool("jump", false);
        SetBool("terror", false);
        SetTrigger("sad");
    }

    public bool CanMove() => movements is null || MovementLine.CanMove(moveLine, movements, movementConfiguration.collisionSize * Transform.LocalScale.Z);

    private IEnumerator<object?> Turning()
    {
        while (true)
        {
            var target = new Vector3(rangeFloat(boundsMin.X, boundsMax.X), 0, rangeFloat(boundsMin.Z, boundsMax.Z));
            var flat = target - Transform.LocalPosition;
            flat.Y = 0;
            if (flat.LengthSquared() < 1e-8f)
            {
                yield return null;
                continue;
            }
            dir = Vector3.Normalize(flat);
            moveLine.beginLine = Transform.LocalPosition;
            moveLine.endLine = Transform.LocalPosition + dir * Step;
            if (!CanMove())
            {
                yield return null;
                continue;
            }
            break;
        }
        moveLine.isMoving = true;
        var from = Transform.LocalRotation;
        var to = LookAlong(dir);
        var turn = Math.Max(0.01f, movementConfiguration.rotationTime);
        for (var t = 0f; t < turn; t += Time.UnscaledDeltaTime)
        {
            Transform.LocalRotation = Quaternion.Slerp(from, to, t / turn);
            yield return null;
        }
        Transform.LocalRotation = to;
        StartRoutine(Jumping());
    }

    private float Step => movementConfiguration.jumpDistance * Transform.LocalScale.Z;

    private IEnumerator<object?> Jumping()
    {
        var cfg = movementConfiguration;
        // The whole run stays inside the box: it is cut to the jumps that land inside.
        jumpsToDo = MovementLine.JumpsInside(Transform.LocalPosition, dir * Step, rangeInt(cfg.minJumps, cfg.maxJumps + 1), boundsMin, boundsMax);
        while (jumpsToDo > 0)
        {
            moveLine.beginLine = Transform.LocalPosition;
            moveLine.endLine = Transform.LocalPosition + dir * Step;
            var blocked = 0f;
            while (!CanMove())
            {
                SetBool("jump", false);
                yield return null;
                blocked += Time.DeltaTime;
                if (blocked >= BlockedSeconds)
                {
                    StartRoutine(Turning());
                    yield break;
                }
            }
            SetBool("jump", true);
            // The animator takes the jump at the end of this frame: polling now would find no jump state and land the
            // whole run in one frame.
            yield return null;
            if (!JumpState(out var state))
            {
                WarnNoJump();
                yield break;
            }
            var repeat = MathF.Floor(state.NormalizedTime);
            var start = Transform.LocalPosition;
            var end = moveLine.endLine;
            while (JumpState(out state))
            {
                var t = state.NormalizedTime;
                if (t >= repeat + 0.9f) SetBool("jump", false);
                if (t < repeat + 1f)
                {
                    var p = start + (end - start) * Math.Clamp(cfg.movementCurve.Evaluate(t - MathF.Floor(t)), 0f, 1f);
                    Transform.LocalPosition = p;
                    moveLine.beginLine = p;
                }
                yield return null;
            }
            Transform.LocalPosition = end;
            moveLine.isMoving = false;
            jumpsToDo--;
        }
        StartRoutine(Turning());
    }

    /// <summary>The jump state on the first layer: the current state when it is the jump, else the one blended in.</summary>
    private bool JumpState(out AnimatorStateInfo info)
    {
        info = default;
        if (animator is not { IsInitialized: true }) return false;
        var current = animator.GetCurrentAnimatorStateInfo(0);
        if (current.IsName(JumpLoop))
        {
            info = current;
            return true;
        }
        var next = animator.GetNextAnimatorStateInfo(0);
        if (!next.IsName(JumpLoop)) return false;
        info = next;
        return true;
    }

    private bool warnedNoJump;

    private void WarnNoJump()
    {
        SetBool("jump", false);
        if (warnedNoJump) return;
        warnedNoJump = true;
        Log.Warning($"'{Name}' has no animator with a \"{JumpLoop}\" state to hop with; it stays where it is");
    }

    /// <summary>Called by the jump animation when the hopper lands: the first particles below it puff.</summary>
    public void JumpAnimationEnded() => GetComponentInChildren<Platform.Particles.ParticleSystem>()?.Play();

    void IAnimationEventReceiver.OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.FunctionName == nameof(JumpAnimationEnded)) JumpAnimationEnded();
    }

    private static Quaternion LookAlong(Vector3 d) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));

    private void SetBool(string name, bool value)
    {
        Parameters[name] = value ? 1 : 0;
        animator?.SetBool(name, value);
    }

    private void SetTrigger(string name)
    {
        Parameters[name] = 1;
        animator?.SetTrigger(name);
    }

    private void ResetTrigger(string name)
    {
        Parameters[name] = 0;
        animator?.ResetTrigger(name);
    }
}
