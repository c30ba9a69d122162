using System.Collections;
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Games.Tales;

/// <summary>
/// One butterfly of the catching game: it flutters about where it was born, darts off when nobody caught
/// it in time, and is caught by a tap (once: taps while the net shows do not count again).
/// </summary>
public class TrePorcelliniFarfalla : Component, IColliderPointerHandler
{
    public float speed = 10f;
    public float positionChangeCooldown = 0.6f;
    public float positionChangeDeltaMin = 2f;
    public float positionChangeDeltaMax = 5f;
    public float despawnTime = 6f;
    public GameObject? net;
    public Vector3 targetPosition;
    public float spawnTime;
    public Vector3 spawnPosition;
    public float positionChangeTime = -1000f;
    public bool destroying;

    /// <summary>The game it belongs to, which counts the catches.</summary>
    public TrePorcellinigGiocoFarfalla? game;
    public GameRandom random = GameRandom.FromClock();

    public bool Caught { get; private set; }

    private bool lastTarget;

    private static float Now => Time.RealtimeSinceStartup;

    protected override void Awake()
    {
        spawnTime = Now;
        spawnPosition = Transform.LocalPosition;
        targetPosition = spawnPosition;
    }

    protected override void Update()
    {
        float now = Now;
        if (!destroying && now - spawnTime >= despawnTime)
        {
            destroying = true;
            positionChangeTime = -1000f;
            positionChangeDeltaMax = 150f;
            speed *= 10f;
            StartRoutine(RemoveAfter(3f));
        }
        if (!lastTarget && now - positionChangeTime >= positionChangeCooldown)
        {
            if (destroying) lastTarget = true;
            positionChangeTime = now;
            targetPosition = new Vector3(
                spawnPosition.X + random.Range(-positionChangeDeltaMax, positionChangeDeltaMax),
                spawnPosition.Y + random.Range(-positionChangeDeltaMax, positionChangeDeltaMax),
                spawnPosition.Z);
        }
        Transform.LocalPosition = MoveTowards(Transform.LocalPosition, targetPosition, speed * Time.DeltaTime);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    public void OnColliderClick() => Test();

    /// <summary>Caught: the net shows, the catch counts once, and the butterfly goes a moment later.</summary>
    public void Test()
    {
        if (Caught || IsDestroyed || game is { playing: false }) return;
        Caught = true;
        net?.SetActive(true);
        game?.CountCatch(this);
        StartRoutine(RemoveAfter(0.3f));
    }

    private IEnumerator RemoveAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Platform.Object.Destroy(GameObject);
    }
}
