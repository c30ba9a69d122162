using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>
/// One game of the game-frame benchmark: the demo item whose page carries it, how to set it going once its page
/// is tracked, and which phase each measured frame belongs to.
/// </summary>
public interface IGameScenario
{
    /// <summary>The key suffix of the summary line: fps_&lt;Game&gt;.</summary>
    string Game { get; }

    /// <summary>The demo item whose handler holds the game.</summary>
    string Item { get; }

    /// <summary>Called on the first frame the page is tracked, with the game's slot object.</summary>
    void Begin(GameObject slot);

    /// <summary>Called every measured frame; the phase the frame is counted in (its own fps_&lt;game&gt;_&lt;phase&gt;), or null for one phase.</summary>
    string? Frame(GameObject slot, int measuredFrame, int measuredFrames);

    /// <summary>Which of the item's pages (in the order they lie on the desk) the desk camera looks at.</summary>
    int DeskPage => 0;

    /// <summary>Keys measured outside the window (a computer move's cost, say).</summary>
    IEnumerable<(string Key, string Value)> Extra(bool quick);
}
