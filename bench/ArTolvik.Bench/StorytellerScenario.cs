using ArTolvik.Games.Tales;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>The Hansel and Gretel wood page with its storyteller telling the tale over and over: hand up, hologram, talk.</summary>
public sealed class StorytellerScenario : IGameScenario
{
    public string Game => "vandrel";

    public string Item => "HanselEGretel";

    public int DeskPage => 1;

    public void Begin(GameObject slot) => Storyteller(slot)?.Tap();

    private static VandrelCharacter? Storyteller(GameObject slot) =>
        slot.GetComponentInChildren<VandrelCharacter>(includeInactive: true)
        ?? slot.Transform.Parent?.Parent?.GetComponentInChildren<VandrelCharacter>(includeInactive: true);

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (Storyteller(slot) is not { } s) return null;
        if (!s.talking) s.Tap();
        return null;
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}
