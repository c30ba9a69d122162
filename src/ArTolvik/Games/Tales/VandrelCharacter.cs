using System.Collections;
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.Tween;

namespace ArTolvik.Games.Tales;

/// <summary>
/// The storyteller of a tale page: tapped, it raises its right hand, opens a hologram above it and talks
/// (its mouth flapping), then closes the hologram and lowers the hand. A tap while it is at it does nothing.
/// </summary>
public class VandrelCharacter : Component, IAnimatorIKListener, IColliderPointerHandler
{
    public const float RaiseSeconds = 1f;
    public const float AfterTalkSeconds = 2f;
    public const float LowerSeconds = 1f;
    public const float FlapMin = 0.05f;
    public const float FlapMax = 0.15f;
    public const string OpenParameter = "IsOpen";

    public float IkValue;
    public Transform? RightHandTarget;
    public Texture2D? TalkTexture;
    public Texture2D? IdleTexture;
    public bool IsTalking;
    /// <summary>The renderer whose first material wears the face.</summary>
    public Renderer? characterRenderer;
    public Animator? HoloAnimator;
    public AudioSource? holoStartSound;
    public AudioSource? TalkAudio;
    public float fTimer;
    public int index;
    public Animator? animator;
    public bool talking;
    public int seed;

    /// <summary>Where the sequence is, for tests and for the page's own hints.</summary>
    public string Phase { get; private set; } = "Idle";

    private GameRandom random = GameRandom.FromClock();
    private Material? face;

    protected override void Awake()
    {
        if (seed != 0) random = new GameRandom(seed);
        animator ??= GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        // The reach runs in the animator's limb pass, which needs a controller to run at all.
        animator.Controller ??= IdleController();
        if (HoloAnimator is not null) HoloAnimator.Controller ??= HologramController();
        if (characterRenderer is not null) face = characterRenderer.Material;
        ShowFace(IdleTexture);
    }

    public void OnColliderClick() => Tap();

    /// <summary>The whole turn: hand up, hologram and talk, a pause, hologram shut and hand down.</summary>
    public void Tap()
    {
        if (talking) return;
        StartRoutine(Sequence());
    }

    /// <summary>How long the talk lasts: the clip's own length (nothing to say is no wait).</summary>
    public float TalkSeconds => TalkAudio?.Clip is { Length: > 0 } clip ? clip.Length : 0f;

    private IEnumerator Sequence()
    {
        talking = true;
        Phase = "Raising";
        Log.Info($"storyteller '{GameObject.Name}' raises its hand");
        yield return Run(0f, 1f, RaiseSeconds);

        HoloAnimator?.SetBool(OpenParameter, true);
        holoStartSound?.Play();
        TalkAudio?.Play();
        IsTalking = true;
        Phase = "Talking";
        Log.Info($"storyteller '{GameObject.Name}' talks for {TalkSeconds:0.00} s");
        yield return new WaitForSeconds(TalkSeconds);

        IsTalking = false;
        // The mouth shuts with the last word, not a frame later.
        index = 0;
        ShowFace(IdleTexture);
        Phase = "Listening";
        yield return new WaitForSeconds(AfterTalkSeconds);

        HoloAnimator?.SetBool(OpenParameter, false);
        Phase = "Lowering";
        yield return Run(1f, 0f, LowerSeconds);

        talking = false;
        Phase = "Idle";
        Log.Info($"storyteller '{GameObject.Name}' is done");
    }

    private WaitUntil Run(float from, float to, float seconds)
    {
        var tween = ValueTween.Value(from, to, seconds, v => IkValue = v, owner: this);
        return new WaitUntil(() => !tween.IsRunning);
    }

    protected override void Update()
    {
        if (!IsTalking)
        {
            index = 0;
            fTimer = 0f;
            ShowFace(IdleTexture);
            return;
        }
        fTimer -= Time.DeltaTime;
        if (fTimer > 0f) return;
        index = 1 - index;
        ShowFace(index == 1 ? TalkTexture : IdleTexture);
        fTimer = random.Range(FlapMin, FlapMax);
    }

    private void ShowFace(Texture2D? texture)
    {
        if (face is null || texture is null || ReferenceEquals(face.MainTexture, texture)) return;
        face.MainTexture = texture;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator is null || RightHandTarget is null) return;
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, IkValue);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, IkValue);
        animator.SetIKPosition(AvatarIKGoal.RightHand, RightHandTarget.Position);
        animator.SetIKRotation(AvatarIKGoal.RightHand, RightHandTarget.Rotation);
    }

    /// <summary>A standing character breathes: a slow rise and fall of the whole figure.</summary>
    private static AnimatorController IdleController()
    {
        var c = new AnimatorController("storyteller");
        var breathe = new AnimationClip("breathe") { Loop = true, Length = 2.4f }
            .AddScaleKeys("Body", new[] { 0f, 1.2f, 2.4f }, new[] { Vector3.One, new Vector3(1.03f, 0.985f, 1.03f), Vector3.One });
        c.AddLayer("Base Layer").AddState("Idle", breathe);
        return c;
    }

    /// <summary>The hologram grows out of nothing when opened and shrinks back when closed.</summary>
    private static AnimatorController HologramController()
    {
        var c = new AnimatorController("hologram").AddParameter(OpenParameter, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base Layer");
        var small = new Vector3(0.001f);
        var closed = layer.AddState("Closed", new AnimationClip("closed") { Loop = true, Length = 1f }.AddScaleKeys("", new[] { 0f, 1f }, new[] { small, small }));
        var open = layer.AddState("Open", new AnimationClip("open") { Loop = true, Length = 1f }.AddScaleKeys("", new[] { 0f, 1f }, new[] { Vector3.One, Vector3.One }));
        closed.AddTransition(open).If(OpenParameter).WithDuration(0.35f);
        open.AddTransition(closed).IfNot(OpenParameter).WithDuration(0.35f);
        return c;
    }
}
