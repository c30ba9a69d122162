using CellValues = ArTolvik.Games.Tris.TrisCell.CellValues;

namespace ArTolvik.Games.Tris;

/// <summary>
/// Noughts and crosses on a 3×3 grid, one or two players, on plain values. The first player marks O, the second
/// X; against the computer the computer is X. The computer is deliberately weak: it wins when it can in one
/// move and otherwise plays a random free cell, never blocking. Its move comes a second after the human's and
/// the end panel half a second after the last mark; both are pending steps that <see cref="Update"/> carries
/// out when due, and a new game or a game over drops whatever was still pending.
/// </summary>
public sealed class TrisRules
{
    public const int Size = 3;
    public const int CellCount = Size * Size;
    public const double ComputerDelay = 1.0;
    public const double PanelDelay = 0.5;
    public const string GameOverFirstKey = "tris_gameover1";
    public const string GameOverSecondKey = "tris_gameover2";
    public const string TieKey = "tris_tie";

    private readonly CellValues[] cells = new CellValues[CellCount];
    private readonly ITrisView view;
    private readonly Func<int, int, int> range;
    private double? computerDue;
    private CellValues computerMark;
    private double? panelDue;
    private CellValues victor;

    /// <param name="range">An integer draw in [min, max), max excluded.</param>
    public TrisRules(ITrisView view, Func<int, int, int> range)
    {
        this.view = view;
        this.range = range;
    }

    public int moveCount { get; private set; }

    public bool isPlaying { get; private set; }

    public bool isPlayingVsAI { get; private set; } = true;

    /// <summary>The computer's move is waiting for its second.</summary>
    public bool ComputerMovePending => computerDue is not null;

    public bool GameOverPending => panelDue is not null;

    public IReadOnlyList<CellValues> Cells => cells;

    public CellValues this[int row, int column] => cells[row * Size + column];

    /// <summary>Start-up: an empty grid, the panel hidden (its play-again button stays), one-player mode.</summary>
    public void ComeAlive()
    {
        ResetAll();
        view.ShowPanel(false, true);
        isPlayingVsAI = true;
    }

    public void ResetAll()
    {
        view.ShowPanel(true, true);
        moveCount = 0;
        isPlaying = false;
        CancelPending();
        for (var i = 0; i < CellCount; i++) Set(i, CellValues.None, false);
    }

    /// <summary>A new game; <paramref name="players"/> below 2 plays against the computer.</summary>
    public void StartGame(int players)
    {
        ResetAll();
        isPlaying = true;
        isPlayingVsAI = players < 2;
        view.ShowPanel(false, false);
    }

    /// <summary>A press on the cell at <paramref name="index"/>; false when it was ignored.</summary>
    public bool Press(int index, double now)
    {
        if ((uint)index >= CellCount || cells[index] != CellValues.None || !isPlaying) return false;
        var firstPlayer = moveCount % 2 == 0;
        if (isPlayingVsAI && !firstPlayer) return false;
        view.Play(firstPlayer ? TrisClip.PlayerA : TrisClip.PlayerB);
        var mark = firstPlayer ? CellValues.O : CellValues.X;
        Set(index, mark, true);
        moveCount++;
        TryEndGame(mark, now);
        if (isPlayingVsAI && isPlaying)
        {
            computerDue = now + ComputerDelay;
            computerMark = CellValues.X;
        }
        return true;
    }

    /// <summary>Carries out the computer's move and the end panel once they are due.</summary>
    public void Update(double now)
    {
        if (computerDue is { } due && now >= due)
        {
            computerDue = null;
            // A game that ended or restarted meanwhile has already dropped the move; this guards the rest.
            if (isPlaying && moveCount <= CellCount - 1) ComputerMove(computerMark, now);
        }
        if (panelDue is { } show && now >= show)
        {
            panelDue = null;
            ShowResult(victor);
        }
    }

    /// <summary>Ends the game at once with <paramref name="winner"/> (None is a tie).</summary>
    public void GameOver(CellValues winner, double now)
    {
        isPlaying = false;
        computerDue = null;
        victor = winner;
        panelDue = now + PanelDelay;
    }

    public void TryEndGame(CellValues player, double now)
    {
        if (CheckGameCompletion(cells, player)) GameOver(player, now);
        else if (moveCount >= CellCount) GameOver(CellValues.None, now);
    }

    public bool CheckGameCompletion(CellValues val) => CheckGameCompletion(cells, val);

    public int GetCellToWin(CellValues tocheck) => GetCellToWin(cells, tocheck);

    /// <summary>
    /// A completed line of <paramref name="val"/>: the main diagonal, the other diagonal, or some row or column
    /// holding exactly three of them.
    /// </summary>
    public static bool CheckGameCompletion(IReadOnlyList<CellValues> board, CellValues val)
    {
        var main = true;
        var other = true;
        for (var i = 0; i < Size; i++)
        {
            main &= board[i * Size + i] == val;
            other &= board[(Size - 1 - i) * Size + i] == val;
        }
        if (main || other) return true;
        for (var l = 0; l < Size; l++)
        {
            int inRow = 0, inColumn = 0;
            for (var k = 0; k < Size; k++)
            {
                if (board[l * Size + k] == val) inRow++;
                if (board[k * Size + l] == val) inColumn++;
            }
            if (inRow == 3 || inColumn == 3) return true;
        }
        return false;
    }

    /// <summary>The first free cell, row by row and left to right, whose mark would complete a line; -1 when none does.</summary>
    public static int GetCellToWin(IReadOnlyList<CellValues> board, CellValues tocheck)
    {
        var trial = board.ToArray();
        for (var i = 0; i < CellCount; i++)
        {
            if (trial[i] != CellValues.None) continue;
            trial[i] = tocheck;
            var wins = CheckGameCompletion(trial, tocheck);
            trial[i] = CellValues.None;
            if (wins) return i;
        }
        return -1;
    }

    /// <summary>Where the computer plays for <paramref name="player"/>: a winning cell if there is one, else a random free cell.</summary>
    public static int ComputerTarget(IReadOnlyList<CellValues> board, CellValues player, Func<int, int, int> range)
    {
        var target = GetCellToWin(board, player);
        if (target >= 0) return target;
        if (!board.Contains(CellValues.None)) return -1;
        int a;
        do a = range(0, CellCount);
        while (board[a / Size * Size + a % Size] != CellValues.None);
        return a;
    }

    private void ComputerMove(CellValues player, double now)
    {
        var target = ComputerTarget(cells, player, range);
        if (target < 0) return;
        Set(target, player, true);
        view.Play(moveCount % 2 == 1 ? TrisClip.PlayerB : TrisClip.PlayerA);
        moveCount++;
        TryEndGame(player, now);
    }

    private void ShowResult(CellValues winner)
    {
        view.ShowPanel(true, true);
        switch (winner)
        {
            case CellValues.O:
                view.ShowGameOver(GameOverFirstKey, TrisClip.Victory);
                break;
            case CellValues.X:
                view.ShowGameOver(GameOverSecondKey, isPlayingVsAI ? TrisClip.Lost : TrisClip.Victory);
                break;
            default:
                view.ShowGameOver(TieKey, TrisClip.Tie);
                break;
        }
    }

    private void CancelPending()
    {
        computerDue = null;
        panelDue = null;
    }

    private void Set(int index, CellValues value, bool animate)
    {
        cells[index] = value;
        view.SetCell(index, value, animate);
    }
}
