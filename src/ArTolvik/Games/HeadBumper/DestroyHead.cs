/*
 * Turns a tap into a hammer swing while the hammer game is playing. Update casts the tap's ray,
 * picks the nearest head that can be hit, knocks it down and passes the landing point to Swing,
 * which shows the hammer and sets an end time that a later Update checks. HammerAnimationEnded
 * brings everything back to rest, and is shared by that timeout, by Awake and by the page being
 * found.
 */
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.HeadBumper;

/// <summary>
/// The hammer: a tap on the page swings it. A risen head under the tap (the nearest, by a thin sphere) is hit;
/// otherwise the hammer lands where the tap meets the page, or swings in place. Taps on the overlay do nothing.
/// </summary>
public sealed class DestroyHead : Component
{
    public const string HeadTag = "Player";
    public const float SwingSeconds = 0.35f;

    public GameObject? hammerRoot;
    public AudioSource? hitSource;
    public AudioClip? hitSoundClip;
    public AudioClip? missSoundClip;
    public Animator? test;
    public GameObject? HitImage;
    public HeadBumperGameManager? gameManager;

    private CustomTrackEvents? customTrackEvents;
    /// <summary>
    /// Real time at which the hammer hides; -1 means no swing is running.
    /// </summary>
    private float swingEnds = -1f;

    public int Swings { get; private set; }

    protected override void Awake()
    {
        customTrackEvents = GetComponentInParent<CustomTrackEvents>();
        if (customTrackEvents is not null) customTrackEvents.OnTrackFound += HammerAnimationEnded;
        HammerAnimationEnded();
    }

    protected override void OnDestroy()
    {
        if (customTrackEvents is not null) customTrackEvents.OnTrackFound -= HammerAnimationEnded;
    }

    public void HammerAnimationEnded()
    {
        swingEnds = -1f;
        hammerRoot?.SetActive(false);
        HitImage?.SetActive(false);
    }

    protected override void Update()
    {
        // Comes before the playing check, so a hammer shown by the last tap still hides after the
        // game ends.
        if (swingEnds >= 0 && Time.RealtimeSinceStartup >= swingEnds) HammerAnimationEnded();
        if (gameManager is not { IsPlaying: true } || !GameTap.DownOnWorld(this) || TapPicker.PointerRay() is not { } ray) return;
        UpDownMove? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var hit in Physics.SphereCastAll(ray, 0.01f))
        {
            if (!hit.Collider.GameObject.CompareTag(HeadTag)) continue;
            var head = hit.Collider.GameObject.GetComponentInParent<UpDownMove>();
            // Skipping heads that cannot be hit lets one further along the ray take the blow; on
            // equal distances the first stays.
            if (head is null || !head.CanHit() || hit.Distance >= bestDistance) continue;
            best = head;
            bestDistance = hit.Distance;
        }
        Swings++;
        if (best is not null)
        {
            best.HitHead();
            // hammerHitPosition is read in the space of the head's parent, so the parent's matrix
            // turns it into a world position.
            Swing(best.Transform.Parent is { } parent ? Vector3.Transform(best.hammerHitPosition, parent.LocalToWorldMatrix) : best.hammerHitPosition);
            Play(hitSoundClip);
        }
        else if (Physics.Raycast(ray, out var ground))
        {
            Swing(ground.Point);
            Play(missSoundClip);
        }
        else
        {
            Swing(null);
        }
    }

    private void Swing(Vector3? at)
    {
        if (hammerRoot is not null)
        {
            hammerRoot.SetActive(true);
            if (at is { } p) hammerRoot.Transform.Position = p;
        }
        test?.SetTrigger("IsTrue");
        HitImage?.SetActive(true);
        // A tap during a swing restarts the wait: taps at 10.0 and 10.2 hide the hammer at 10.55,
        // not 10.35.
        swingEnds = Time.RealtimeSinceStartup + SwingSeconds;
    }

    private void Play(AudioClip? clip)
    {
        if (hitSource is null) return;
        if (clip is not null) hitSource.PlayOneShot(clip);
        else hitSource.Play();
    }
}
