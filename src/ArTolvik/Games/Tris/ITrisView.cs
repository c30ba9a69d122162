namespace ArTolvik.Games.Tris;

/// <summary>What the Tris rules ask of whatever shows them: the grid, the end panel and the sounds.</summary>
public interface ITrisView
{
    /// <summary>Shows <paramref name="value"/> in the cell at <paramref name="index"/> (row-major, 0..8), fading when <paramref name="animate"/>.</summary>
    void SetCell(int index, TrisCell.CellValues value, bool animate);

    void ShowPanel(bool panel, bool playAgain);

    /// <summary>The end of a game: the message key and the sound that goes with it.</summary>
    void ShowGameOver(string textKey, TrisClip clip);

    void Play(TrisClip clip);
}
