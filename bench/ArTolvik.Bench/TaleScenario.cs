using ArTolvik.Platform;
using ArTolvik.Tales;

namespace ArTolvik.Bench;

/// <summary>The forest tale, stepping on every second and a half and back to the start at the end.</summary>
public sealed class TaleScenario : IGameScenario
{
    public string Game => "tale";

    public string Item => "FiabaDelBosco";

    public void Begin(GameObject slot)
    {
    }

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (measuredFrame % 90 != 0 || slot.GetComponent<TaleManager>() is not { } tale) return null;
        if (tale.currentStep >= tale.StepsLength - 1)
            while (tale.currentStep > 0) tale.PreviousStep();
        else tale.NextStep();
        return null;
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}
