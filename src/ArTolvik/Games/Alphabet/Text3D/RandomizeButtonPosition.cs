using ArTolvik.Ar;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Alphabet.Text3D;

/// <summary>
/// Each time its page is found, swaps the places of two buttons with a chance of one half, so that a child
/// looks for the right one instead of tapping where it was last time.
/// </summary>
public sealed class RandomizeButtonPosition : Component
{
    public RectTransform? button0;
    public RectTransform? button1;

    /// <summary>A fixed seed makes the swaps repeat (tests, bug reports); 0 draws from the clock.</summary>
    public int seed;

    private GameRandom? random;
    private CustomTrackEvents? trackEvents;

    /// <summary>How many times the buttons have changed places.</summary>
    public int Swaps { get; private set; }

    protected override void Awake() => random = seed != 0 ? new GameRandom(seed) : GameRandom.FromClock();

    protected override void Start()
    {
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is not null) trackEvents.OnTrackFound += PageFound;
    }

    protected override void OnDestroy()
    {
        if (trackEvents is not null) trackEvents.OnTrackFound -= PageFound;
    }

    public void PageFound()
    {
        if (button0 is null || button1 is null) return;
        if (random!.Range(0, 2) != 0) return;
        (button0.AnchoredPosition, button1.AnchoredPosition) = (button1.AnchoredPosition, button0.AnchoredPosition);
        Swaps++;
    }
}
