using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Particles;

namespace ArTolvik.Games.HeadBumper;

/// <summary>One head of the hammer game: it rises from its hole when called, waits, sinks, and sinks fast when hit.</summary>
public sealed class UpDownMove : Component
{
    public float timeToTarget = 0.75f;
    public float timeToDescent = 1f;
    public float topIdleTime = 0.5f;
    public Vector3 start;
    public Vector3 target;
    public Vector3 hammerHitPosition;
    public Animator? anim;
    public ParticleSystem? BonusEmitter;
    public ScoreMain? Punteggi;

    private readonly HeadMotion motion = new();
    private HeadBumperGameManager? game;

    public HeadMotion Motion => motion;

    public bool risingState => motion.risingState;
    public bool idleTopState => motion.idleTopState;
    public bool decreaseState => motion.decreaseState;
    public bool hitState => motion.hitState;
    public bool bottomIdleState => motion.bottomIdleState;

    protected override void Awake()
    {
        motion.timeToTarget = timeToTarget;
        motion.timeToDescent = timeToDescent;
        motion.topIdleTime = topIdleTime;
        game = GetComponentInParent<HeadBumperGameManager>();
        Transform.LocalPosition = target;
    }

    public void SetMove()
    {
        if (motion.SetMove(Time.RealtimeSinceStartup)) anim?.SetTrigger("InHappy");
    }

    public bool CanHit() => motion.CanHit();

    public void HitHead()
    {
        if (!motion.HitHead(Time.RealtimeSinceStartup)) return;
        BonusEmitter?.Play();
        anim?.SetTrigger("Incrash");
        Punteggi?.AddScore();
    }

    protected override void Update()
    {
        var speed = game?.Speed ?? 1f;
        if (motion.Step(Time.RealtimeSinceStartup, speed)) BonusEmitter?.Stop();
        Transform.LocalPosition = Vector3.Lerp(start, target, motion.Position);
        // The page is the camera picture, so nothing hides a head below it: a resting head shrinks into its hole.
        var s = 0.15f + 0.85f * motion.Position;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
