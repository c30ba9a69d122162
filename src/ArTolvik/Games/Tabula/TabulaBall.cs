using System.Collections;
using System.Numerics;
using ArTolvik.Easing;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Particles;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Games.Tabula;

/// <summary>
/// One ball of the board. Game moves slide it straight to the new node with a click at the end; going home after
/// a point it hops along a cubic Hermite curve, silently. A new order replaces the motion in progress.
/// </summary>
public class TabulaBall : Component
{
    /// <summary>The cubic Hermite basis, rows of (s³, s², s, 1) coefficients: start point, end point, start tangent, end tangent.</summary>
    public static readonly float[] Hermite = { 2, -3, 0, 1, -2, 3, 0, 0, 1, -2, 1, 0, 1, -1, 0, 0 };

    public ParticleSystem? winParticles;
    public TabulaNode? container;
    public EaseType moveAnimation = EaseType.Linear;
    public float animationTime = 0.5f;
    public AudioSource? moveSound0;
    public AudioSource? moveSound1;

    /// <summary>
    /// The length of the hop's tangents in the board's own units; the hop's top is a quarter of it above the
    /// straight line. The tangents are (0, ±1, 0) scaled by this and by the board's world scale, so the hop
    /// looks the same on a page of any size.
    /// </summary>
    public float hopTangent = 0.16f;

    /// <summary>Which player the ball belongs to (0 or 1); set by the game.</summary>
    public int player;

    public FloatEaser? interpolationEaser;
    private Routine? movementRoutine;

    /// <summary>Where arrival clicks draw from; the game hands its own seeded source to every ball.</summary>
    public GameRandom random = GameRandom.FromClock();

    public bool IsMoving { get; private set; }

    /// <summary>Which click played last (0 or 1, −1 for none): lets a test hear the coin flip.</summary>
    public int LastClick { get; private set; } = -1;

    protected override void Awake() => interpolationEaser ??= new FloatEaser(moveAnimation);

    public void GoToPosition(Vector3 newPosition, bool useAnimation, bool useSplineAnimation)
    {
        IsMoving = true;
        if (movementRoutine is not null)
        {
            StopRoutine(movementRoutine);
            movementRoutine = null;
        }
        if (useAnimation && GameObject.ActiveInHierarchy)
        {
            movementRoutine = StartRoutine(useSplineAnimation ? SplineAnimation(newPosition) : TranslateAnimation(newPosition));
            return;
        }
        Transform.Position = newPosition;
        IsMoving = false;
    }

    /// <summary>Stops the motion in progress where it is.</summary>
    public void StopMoving()
    {
        if (movementRoutine is not null) StopRoutine(movementRoutine);
        movementRoutine = null;
        IsMoving = false;
    }

    private IEnumerator TranslateAnimation(Vector3 target)
    {
        var easer = interpolationEaser ??= new FloatEaser(moveAnimation);
        easer.Start(0f, 1f, animationTime, 0f, moveAnimation);
        var start = Transform.Position;
        while (true)
        {
            var v = easer.GetUnscaledTimeValue();
            if (easer.Finished)
            {
                Transform.Position = target;
                LastClick = random.Range(0, 2);
                (LastClick == 0 ? moveSound0 : moveSound1)?.Play();
                IsMoving = false;
                movementRoutine = null;
                yield break;
            }
            Transform.Position = start + (target - start) * Math.Clamp(v, 0f, 1f);
            yield return null;
        }
    }

    private IEnumerator SplineAnimation(Vector3 target)
    {
        var easer = interpolationEaser ??= new FloatEaser(moveAnimation);
        easer.Start(0f, 1f, animationTime, 0f, moveAnimation);
        var start = Transform.Position;
        var scale = Transform.Parent is { } parent ? parent.LossyScale.Y : 1f;
        var up = new Vector3(0, hopTangent * scale, 0);
        while (true)
        {
            var v = easer.GetUnscaledTimeValue();
            if (easer.Finished)
            {
                Transform.Position = target;
                IsMoving = false;
                movementRoutine = null;
                yield break;
            }
            Transform.Position = GetSplinePosition(start, up, target, -up, v);
            yield return null;
        }
    }

    /// <summary>The Hermite curve from p0 (tangent t0) to p1 (tangent t1) at s: exactly p0 at 0 and p1 at 1.</summary>
    public static Vector3 GetSplinePosition(Vector3 p0, Vector3 t0, Vector3 p1, Vector3 t1, float s)
    {
        if (s == 0f) return p0;
        if (s == 1f) return p1;
        Span<float> c = stackalloc float[4];
        CalculateHermiteCoefficients(s, c);
        return c[1] * p1 + c[0] * p0 + c[2] * t0 + c[3] * t1;
    }

    /// <summary>c_r = H[4r]·s³ + H[4r+1]·s² + H[4r+2]·s + H[4r+3] for the four rows of <see cref="Hermite"/>.</summary>
    public static void CalculateHermiteCoefficients(float s, Span<float> curve)
    {
        float s2 = s * s, s3 = s2 * s;
        for (var r = 0; r < 4; r++)
            curve[r] = Hermite[4 * r] * s3 + Hermite[4 * r + 1] * s2 + Hermite[4 * r + 2] * s + Hermite[4 * r + 3];
    }
}
