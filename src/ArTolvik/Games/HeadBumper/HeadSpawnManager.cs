/*
 * Asks the game's rules each frame whether a head is due and raises it in the hole they pick.
 * Awake finds the holes, the game above and the page's track events; Found and Lost switch the
 * asking on and off through working.
 */
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.HeadBumper;

/// <summary>Calls a good or a bad head into a free hole after each random pause, while the page is in view.</summary>
public sealed class HeadSpawnManager : Component
{
    public AudioSource? source;
    public float headActiveTime = 1.3f;
    public List<HeadManager> heads = new();

    private TheMirokinBookGameManager? game;
    private CustomTrackEvents? trackEvents;
    private bool working;

    public int Spawned { get; private set; }

    protected override void Awake()
    {
        heads = GetComponentsInChildren<HeadManager>(true).ToList();
        game = GetComponentInParent<TheMirokinBookGameManager>();
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound += Found;
            trackEvents.OnTrackLost += Lost;
        }
        // With no track events above it, the spawner counts the page as in view.
        working = trackEvents?.Tracking ?? true;
    }

    /// <summary>
    /// Starts a fresh random pause, so time spent disabled does not make a head due at once.
    /// </summary>
    protected override void OnEnable() => game?.Rules.ResetSpawn(Time.RealtimeSinceStartup);

    protected override void OnDestroy()
    {
        if (trackEvents is null) return;
        trackEvents.OnTrackFound -= Found;
        trackEvents.OnTrackLost -= Lost;
    }

    private void Found() => working = true;

    private void Lost() => working = false;

    protected override void Update()
    {
        if (!working || game is null) return;
        var now = Time.RealtimeSinceStartup;
        // The motions keep the order of heads, so the returned Hole is a valid index into heads.
        if (game.Rules.SpawnDue(now, heads.Select(h => h.Motion).ToList()) is { } spawn) SpawnHead(spawn.Hole, spawn.Good);
    }

    public void SpawnHead(int hole, bool good)
    {
        heads[hole].Activate(good, headActiveTime);
        source?.Play();
        Spawned++;
    }
}
