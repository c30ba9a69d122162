/*
 * Shows one hole's HoleMotion on scene objects. Activate picks which head is visible and starts
 * the motion, HeadPressed reports a tap to it, and Update steps it and turns its Position into the
 * place and size of headRoot. The motion holds the state and decides whether a tap counts; this
 * class adds colours, sounds and the report of a hit bad head to the game above it.
 */
using System.Numerics;
using ArTolvik.Easing;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Games.HeadBumper;

/// <summary>One hole of the good-and-bad-heads game: a good or a bad head rises, stays, sinks; a tap sinks it early.</summary>
public sealed class HeadManager : Component
{
    public GameObject? headRoot;
    public GameObject? goodHead;
    public GameObject? badHead;
    public Vector3 hidden;
    public Vector3 active;
    public AudioSource? source;
    public AudioClip? correctHit;
    public AudioClip? wrongHit;
    public EasingFunctions.EaseType animationEaseUp = EasingFunctions.EaseType.BackEaseOut;
    public EasingFunctions.EaseType animationEaseDown = EasingFunctions.EaseType.QuadEaseIn;
    public float animationTimeUp = 0.25f;
    public float animationTimeDown = 0.25f;

    /// <summary>The hit look: the head's colours darkened towards this.</summary>
    public Color sadTint = new(0.35f, 0.4f, 0.8f, 1f);

    private HoleMotion motion = new();
    private readonly Dictionary<Renderer, Color> normal = new();

    public HoleMotion Motion => motion;

    public bool IsHeadActive => motion.IsHeadActive;

    public bool headType => motion.headType;

    public bool isDeactivating => motion.isDeactivating;

    protected override void Awake()
    {
        var up = EasingFunctions.EaseFunction[animationEaseUp];
        var down = EasingFunctions.EaseFunction[animationEaseDown];
        // Fixing the last three arguments at 0, 1, 1 leaves curves of t alone, as HoleMotion takes
        // them. The times are copied here, so later changes to the fields do not reach the motion.
        motion = new HoleMotion(t => up(t, 0, 1, 1), t => down(t, 0, 1, 1)) { animationTimeUp = animationTimeUp, animationTimeDown = animationTimeDown };
        if (headRoot is not null) headRoot.Transform.LocalPosition = hidden;
        goodHead?.SetActive(false);
        badHead?.SetActive(false);
    }

    public void Activate(bool headTypeToSet, float activeTime)
    {
        // Undoes the tint of an earlier hit, and on first use stores the plain colours before a
        // tint is applied.
        Look(goodHead, false);
        Look(badHead, false);
        goodHead?.SetActive(headTypeToSet);
        badHead?.SetActive(!headTypeToSet);
        motion.Activate(headTypeToSet, activeTime, Time.RealtimeSinceStartup);
    }

    public void HeadPressed()
    {
        // Null means the hole was hidden or its head already hit or sinking, so a second tap
        // neither sounds nor scores.
        if (motion.HeadPressed(Time.RealtimeSinceStartup) is not { } good) return;
        if (good)
        {
            Look(goodHead, true);
            Play(wrongHit);
        }
        else
        {
            Look(badHead, true);
            Play(correctHit);
            GetComponentInParent<TheMirokinBookGameManager>()?.EvilHeadPressed();
        }
    }

    protected override void Update()
    {
        motion.Step(Time.RealtimeSinceStartup);
        if (headRoot is null) return;
        // Lerp does not clamp, so an ease that passes 1 carries the head briefly beyond active.
        headRoot.Transform.LocalPosition = Vector3.Lerp(hidden, active, motion.Position);
        // The page is the camera picture, so nothing hides a head below it: a hidden head shrinks into its hole.
        var s = MathF.Max(0.001f, motion.Position);
        headRoot.Transform.LocalScale = new Vector3(s, s, s);
    }

    private void Play(AudioClip? clip)
    {
        if (source is null) return;
        if (clip is not null) source.PlayOneShot(clip);
        else source.Play();
    }

    private void Look(GameObject? head, bool sad)
    {
        if (head is null) return;
        foreach (var r in head.GetComponentsInChildren<Renderer>(true))
        {
            if (!normal.ContainsKey(r)) normal[r] = r.Material.Color;
            var c = normal[r];
            // Tints from the stored colour, so repeated hits do not darken further: a red of 0.8
            // becomes 0.28 each time.
            r.Material.Color = sad ? new Color(c.r * sadTint.r, c.g * sadTint.g, c.b * sadTint.b, c.a) : c;
        }
    }
}
