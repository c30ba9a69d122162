using ArTolvik.Ar;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.Alphabet;

/// <summary>
/// The page's spoken instruction: it plays when the page is found, in Italian when the app is in Italian and in
/// English otherwise; with <c>playOnlyOnce</c> only the first time, unless losing the page cut it off.
/// </summary>
public sealed class AlphabetGameAudioHandler : Component
{
    public bool playOnlyOnce = true;
    public AudioSource? source;
    public AudioClip? itClip;
    public AudioClip? enClip;
    public bool alreadyPlayed;

    private CustomTrackEvents? trackEvents;
    private float playingUntil = -1f;

    public int Plays { get; private set; }

    public AudioClip? LastClip { get; private set; }

    public bool Playing => playingUntil >= 0 && Time.RealtimeSinceStartup < playingUntil;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is null) return;
        trackEvents.OnTrackFound += TrackFound;
        trackEvents.OnTrackLost += TrackLost;
    }

    protected override void OnEnable()
    {
        if (trackEvents is { Tracking: true }) TrackFound();
    }

    protected override void OnDestroy()
    {
        if (trackEvents is null) return;
        trackEvents.OnTrackFound -= TrackFound;
        trackEvents.OnTrackLost -= TrackLost;
    }

    public void TrackFound()
    {
        if (!GameObject.ActiveInHierarchy || (alreadyPlayed && playOnlyOnce)) return;
        alreadyPlayed = true;
        LastClip = LanguageManager.CurrentLanguage == SystemLanguage.Italian ? itClip : enClip;
        if (source is not null && LastClip is not null)
        {
            source.Clip = LastClip;
            source.Play();
        }
        playingUntil = Time.RealtimeSinceStartup + Math.Max(0.1f, LastClip?.Length ?? 0f);
        Plays++;
    }

    /// <summary>A page lost mid-instruction stops it and lets it play again next time.</summary>
    public void TrackLost()
    {
        if (!Playing) return;
        source?.Stop();
        playingUntil = -1f;
        alreadyPlayed = false;
    }
}
