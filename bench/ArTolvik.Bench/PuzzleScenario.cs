using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>
/// The model puzzle on its page: the house level is played, bursts, and while the pieces fly the frames count as
/// "explode"; once they lie still, as "rest". Every few seconds of rest the model bursts again.
/// </summary>
public sealed class PuzzleScenario : IGameScenario
{
    private ModelPuzzleGameInfoManager? info;
    private ModelPuzzleManager? puzzle;
    private float burstAt = -1f;

    public string Game => "puzzle";

    public string Item => "PuzzleCasa";

    public void Begin(GameObject slot)
    {
        var game = slot.GetComponentInChildren<ModelPuzzleGame>();
        info = slot.GetComponentInChildren<ModelPuzzleGameInfoManager>();
        if (game?.levelUi is not { } levels || info is null) return;
        levels.SelectLevel(levels.buttons[0]);
        levels.ConfirmSelection();
        puzzle = game.CurrentSelectedLevel?.level?.puzzle;
        info.PlayLevel();
    }

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (info is not { IsPlaying: true } || puzzle is null) return GameFrameBenchmark.Skip;
        var now = Time.RealtimeSinceStartup;
        if (burstAt < 0) burstAt = now;
        // The pieces fly for about a second after a burst and then lie on the page; after three more seconds, again.
        var since = now - burstAt;
        if (since > 4f)
        {
            info.ExplodeAll();
            burstAt = now;
            since = 0;
        }
        return since < 1.2f ? "explode" : "rest";
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}
