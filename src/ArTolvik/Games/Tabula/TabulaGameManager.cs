using System.Collections;
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;
using static ArTolvik.Games.Frame.MainGameUIManager;

namespace ArTolvik.Games.Tabula;

/// <summary>
/// The Tabula game on its page: each player slides one ball a turn along a line of the board to a free
/// neighbouring node; bringing one's balls into a winning arrangement scores a point, and the first to 10 wins.
/// Two people share the screen, or one plays player 0 against the computer. The rules themselves are
/// <see cref="TabulaBoard"/>, <see cref="TabulaPosition"/>, <see cref="TabulaMatch"/> and <see cref="TabulaComputer"/>;
/// this component shows them, takes the drags and runs the timing.
/// </summary>
public class TabulaGameManager : BoardGame
{
    /// <summary>One winning line through the centre.</summary>
    public sealed class CentralNodeWinConnection
    {
        public List<TabulaNode> winConnections = new();
    }

    public const string TurnYouKey = "tabula_turn_you";
    public const string TurnComputerKey = "tabula_turn_computer";
    public const string TurnPlayer1Key = "tabula_turn_player1";
    public const string TurnPlayer2Key = "tabula_turn_player2";
    public const string NoMoveKey = "tabula_no_move";
    public const string DrawKey = "tabula_draw";

    public TabulaNode[] nodes = Array.Empty<TabulaNode>();
    public List<TabulaBall> ballsPlayer0 = new();
    public List<TabulaBall> ballsPlayer1 = new();
    public string nodeTag = "TabulaNode";
    public string movingPlaneTag = "TabulaPlane";
    public MainGameUIManager? uiManager;
    public List<TabulaNode> Player0StartNodes = new();
    public List<TabulaNode> Player1StartNodes = new();
    public List<CentralNodeWinConnection> centralNodeWinConnections = new();
    public AudioSource? gameLoop;
    public AudioSource? winSound;
    public AudioSource? gameOver;
    public AudioSource? pickSound;
    public AudioSource? passSound;

    /// <summary>Seconds the computer thinks, and seconds from the start of its slide until the turn passes.</summary>
    public float computerThinkTime = 1f;
    public float computerTurnDelay = 1f;

    /// <summary>Seed of the game's chance (0: from the clock); a bug report names it.</summary>
    public int seed;

    public TabulaNode? selectedNode;
    public TabulaBall? selectedBall;
    public bool isDragging;
    public bool playEnabled;
    public CustomTrackEvents? trackEvents;

    private readonly TabulaMatch match = new();
    private TabulaBoard? board;
    private Routine? computerRoutine;
    private Routine? pointRoutine;
    private Routine? startRoutine;
    private Routine? resetRoutine;
    private Text? hint;
    private Image? hintPill;
    private string? messageKey;
    private float messageUntil;
    private Engine? engine;
    private bool inPlay;

    public GameRandom Random { get; private set; } = GameRandom.FromClock();

    public int turn { get => match.Turn; set => match.Turn = value; }
    public int prevTurn { get => match.PrevTurn; set => match.PrevTurn = value; }
    public int player0Score { get => match.Player0Score; set => match.Player0Score = value; }
    public int player1Score { get => match.Player1Score; set => match.Player1Score = value; }

    /// <summary>The board as the rules see it, once the game came alive.</summary>
    public TabulaBoard? Board => board;

    /// <summary>A computer move (with any point it won) is running.</summary>
    public bool ComputerMoving => computerRoutine is { IsRunning: true };

    /// <summary>Nothing runs: no point sequence, no computer move, no balls on their way home, no play.</summary>
    public bool IsIdle => !playEnabled && !ComputerMoving && pointRoutine is not { IsRunning: true }
        && startRoutine is not { IsRunning: true } && resetRoutine is not { IsRunning: true } && !AnyBallMoving;

    public bool AnyBallMoving => ballsPlayer0.Concat(ballsPlayer1).Any(b => b.IsMoving);

    /// <summary>The text key the turn line shows now, if any.</summary>
    public string? HintKey { get; private set; }

    protected override void Awake()
    {
        var chosen = seed != 0 ? seed : App.MainAppHandler.Instance?.gameSeed ?? 0;
        if (chosen != 0) Random = new GameRandom(chosen);
        Log.Info($"tabula: chance seeded with {Random.Seed}");
        for (var i = 0; i < nodes.Length; i++) nodes[i].index = i;
        // The clicks draw from a source of their own, so the computer's choices follow from the seed alone.
        var clicks = new GameRandom(Random.Seed ^ 0x5EED);
        foreach (var b in ballsPlayer0) { b.player = 0; b.random = clicks; }
        foreach (var b in ballsPlayer1) { b.player = 1; b.random = clicks; }
        board = BuildBoard();
        if (board is not null)
        {
            // Until the first game the balls stand on their start nodes, so the board reads right from the start.
            for (var i = 0; i < ballsPlayer0.Count; i++) Player0StartNodes[i].SetBall(ballsPlayer0[i], false, false);
            for (var i = 0; i < ballsPlayer1.Count; i++) Player1StartNodes[i].SetBall(ballsPlayer1[i], false, false);
        }
        BuildHint();
    }

    protected override void Start()
    {
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is not null)
        {
            trackEvents.OnTrackLost += TrackLost;
            trackEvents.OnTrackFound += TrackFound;
        }
        engine = GameObject.Engine;
        engine.Paused += OnApplicationPause;
    }

    protected override void OnDisable()
    {
        if (engine is not null) GamePointerClaim.Release(engine, this);
    }

    protected override void OnDestroy()
    {
        if (trackEvents is not null)
        {
            trackEvents.OnTrackLost -= TrackLost;
            trackEvents.OnTrackFound -= TrackFound;
        }
        if (engine is not null)
        {
            engine.Paused -= OnApplicationPause;
            GamePointerClaim.Release(engine, this);
        }
    }

    private TabulaBoard? BuildBoard()
    {
        int Index(TabulaNode n) => Array.IndexOf(nodes, n);
        if (nodes.Length == 0 || ballsPlayer0.Count != ballsPlayer1.Count || Player0StartNodes.Count != ballsPlayer0.Count
            || Player1StartNodes.Count != ballsPlayer1.Count || nodes.Any(n => n is null))
        {
            Log.Error("tabula: the board is incomplete (nodes, balls and start nodes must match); the game stays off");
            return null;
        }
        var connections = nodes.Select(n => (IReadOnlyList<int>)n.connections.Select(Index).Where(i => i >= 0).ToArray()).ToArray();
        var lines = centralNodeWinConnections.Select(l => (IReadOnlyList<int>)l.winConnections.Select(Index).Where(i => i >= 0).ToArray()).ToArray();
        return new TabulaBoard(connections, nodes.Select(n => n.isCentralNode).ToArray(), lines,
            Player0StartNodes.Select(Index).ToArray(), Player1StartNodes.Select(Index).ToArray());
    }

    // ---- rule queries over the live board ----

    public bool CanPlace(TabulaNode? start, TabulaNode? end)
    {
        if (start is null || end is null || start.ball is null || ReferenceEquals(start, end)) return false;
        return start.connections.Contains(end) && end.ball is null;
    }

    public List<TabulaNode> GetOccupiedNodes(IEnumerable<TabulaBall> balls) => balls.Select(b => b.container!).ToList();

    public bool CompareNodeLists(IReadOnlyList<TabulaNode> nodesA, IReadOnlyList<TabulaNode> nodesB) => nodesA.All(nodesB.Contains);

    public bool CheckNodeConnection(IReadOnlyList<TabulaNode> list) => board!.CheckNodeConnection(list.Select(n => n.index).ToArray());

    public bool IsWinConnection(IReadOnlyList<TabulaNode> list) => board is not null && board.IsWinConnection(list.Select(n => n.index).ToArray());

    /// <summary>Each move of the balls as the nodes they would stand on after it (see <see cref="TabulaPosition.GetMoves"/>).</summary>
    public List<List<TabulaNode>> GetMoves(IReadOnlyList<TabulaBall> balls, bool includeImpossibleMoves)
    {
        var player = ReferenceEquals(balls, ballsPlayer1) ? 1 : 0;
        return Snapshot().GetMoves(player, includeImpossibleMoves).Select(list => list.Select(i => nodes[i]).ToList()).ToList();
    }

    /// <summary>The live board as a position of the rules.</summary>
    public TabulaPosition Snapshot() =>
        new(board!, ballsPlayer0.Select(b => b.container!.index).ToArray(), ballsPlayer1.Select(b => b.container!.index).ToArray());

    private List<TabulaBall> BallsOf(int player) => player == 1 ? ballsPlayer1 : ballsPlayer0;

    // ---- turn flow ----

    public override void StartGame()
    {
        if (board is null) return;
        Halt();
        inPlay = true;
        match.StartGame();
        startRoutine = StartRoutine(StartRoutineBody());
    }

    private IEnumerator StartRoutineBody()
    {
        uiManager?.Hide();
        uiManager?.UpdateScore(0, 0, 0, false);
        // The balls hop home first; only then may anyone move (a drag during the hop would fight it).
        yield return ResetBallPositions();
        playEnabled = true;
        if (gameLoop is not null)
        {
            gameLoop.Stop();
            gameLoop.Play();
        }
    }

    /// <summary>
    /// Back to idle: the computer's move, a point sequence and the start all stop where they are, the music
    /// stops, a dragged ball is let go, and the balls hop home.
    /// </summary>
    public override void StopGame()
    {
        Halt();
        inPlay = false;
        gameLoop?.Stop();
        if (board is not null) resetRoutine = StartRoutine(ResetBallPositions());
    }

    private void Halt()
    {
        playEnabled = false;
        StopRoutine(computerRoutine);
        StopRoutine(pointRoutine);
        StopRoutine(startRoutine);
        StopRoutine(resetRoutine);
        computerRoutine = pointRoutine = startRoutine = resetRoutine = null;
        CancelDrag();
        messageKey = null;
    }

    private void CancelDrag()
    {
        if (isDragging && selectedBall is not null && selectedNode is not null) selectedNode.SetBall(selectedBall, true, false);
        isDragging = false;
        selectedBall = null;
        selectedNode = null;
    }

    public IEnumerator ResetBallPositions()
    {
        for (var i = 0; i < ballsPlayer1.Count; i++)
        {
            Clear(ballsPlayer1[i]);
            Clear(ballsPlayer0[i]);
        }
        for (var i = 0; i < Player0StartNodes.Count; i++) Player0StartNodes[i].SetBall(ballsPlayer0[i], true, true);
        for (var i = 0; i < Player1StartNodes.Count; i++) Player1StartNodes[i].SetBall(ballsPlayer1[i], true, true);
        var moving = CountMoving();
        while (true)
        {
            yield return null;
            if (moving == 0) yield break;
            moving = CountMoving();
        }
    }

    private static void Clear(TabulaBall ball)
    {
        if (ball.container is { } node && ReferenceEquals(node.ball, ball)) node.SetBall(null, false, false);
    }

    private int CountMoving() => ballsPlayer0.Count(b => b.IsMoving) + ballsPlayer1.Count(b => b.IsMoving);

    public IEnumerator GameOverRoutine(bool playerWin)
    {
        playEnabled = false;
        var result = match.PointWon(playerWin);
        var celebrating = playerWin ? ballsPlayer1 : ballsPlayer0;
        yield return new WaitForSeconds(0.25f);
        foreach (var ball in celebrating)
        {
            ball.winParticles?.Play();
            yield return new WaitForSeconds(0.25f);
        }
        uiManager?.UpdateScore(match.Player0Score, match.Player1Score, playerWin ? 1 : -1, true);
        yield return new WaitForSeconds(1f);
        if (result == GameResult.Player1Win)
        {
            uiManager?.Show(GameResult.Player1Win);
            winSound?.Play();
            gameLoop?.Stop();
            inPlay = false;
            yield break;
        }
        if (result == GameResult.Player0Win)
        {
            uiManager?.Show(GameResult.Player0Win);
            // These two look swapped, but the human's win against the computer has always sounded this way.
            (uiManager is { IsSinglePlayer: true } ? gameOver : winSound)?.Play();
            gameLoop?.Stop();
            inPlay = false;
            yield break;
        }
        match.NextPoint();
        yield return ResetBallPositions();
        playEnabled = true;
    }

    /// <summary>Neither side can move: nobody scores, and the next point starts with the other player.</summary>
    private IEnumerator DrawRoutine()
    {
        playEnabled = false;
        ShowMessage(DrawKey, 1.5f);
        passSound?.Play();
        yield return new WaitForSeconds(1.5f);
        match.NextPoint();
        yield return ResetBallPositions();
        playEnabled = true;
    }

    /// <summary>A game is on: started and neither stopped nor over.</summary>
    public bool InPlay => inPlay;

    protected override void Update()
    {
        UpdateHint();
        // While a game is on, drags belong to it: the view's camera neither orbits nor wanders meanwhile.
        GamePointerClaim.Set(GameObject.Engine, this, inPlay && IsActiveAndEnabled);
        if (!playEnabled || board is null)
        {
            if (isDragging) CancelDrag();
            return;
        }
        if (ComputerMoving || pointRoutine is { IsRunning: true }) return;
        var mover = match.Mover;
        if (!isDragging && !HasMove(mover))
        {
            // A side with no free neighbour for any ball passes; when neither side can move, the point is a draw.
            if (!HasMove(1 - mover)) pointRoutine = StartRoutine(DrawRoutine());
            else
            {
                match.MoveMade();
                ShowMessage(NoMoveKey, 1.5f);
                passSound?.Play();
            }
            return;
        }
        if (uiManager is { IsSinglePlayer: true } && mover == 1)
        {
            computerRoutine ??= StartRoutine(ComputerMove_Refined(ballsPlayer1, ballsPlayer0));
            return;
        }
        HumanInput(mover);
    }

    private bool HasMove(int player) => BallsOf(player).Any(b => b.container is { } c && c.connections.Any(n => n.ball is null));

    private void HumanInput(int mover)
    {
        var pointer = InteractionInput.Pointer;
        var balls = BallsOf(mover);
        if (pointer.Down && !isDragging)
        {
            if (PointerOverUi()) return;
            selectedNode = PickNode();
            if (selectedNode?.ball is not { } ball || !balls.Contains(ball)) return;
            isDragging = true;
            selectedBall = ball;
            ball.StopMoving();
            pickSound?.Play();
        }
        if (!isDragging || selectedBall is null || selectedNode is null) return;
        if (pointer.Held && TapPicker.PointerRay() is { } ray && TapPicker.Pick(ray, movingPlaneTag) is { } plane)
            selectedBall.Transform.Position = plane.Point;
        if (!pointer.Up && pointer.Held) return;

        isDragging = false;
        var target = PickNode();
        var dragged = selectedBall;
        var from = selectedNode;
        selectedNode = null;
        selectedBall = null;
        if (target is not null && CanPlace(from, target))
        {
            from.SetBall(null, false, false);
            target.SetBall(dragged, true, false);
            match.MoveMade();
            if (IsWinConnection(GetOccupiedNodes(balls))) pointRoutine = StartRoutine(GameOverRoutine(mover == 1));
        }
        else
        {
            from.SetBall(dragged, true, false);
        }
    }

    private TabulaNode? PickNode() =>
        TapPicker.PointerRay() is { } ray ? TapPicker.Pick<TabulaNode>(ray, nodeTag)?.Component : null;

    private static bool PointerOverUi() => EventSystem.Current is { } events && events.IsPointerOverGameObject();

    // ---- the computer ----

    public IEnumerator ComputerMove_Refined(List<TabulaBall> balls, List<TabulaBall> rivalBalls)
    {
        yield return new WaitForSeconds(computerThinkTime);
        var decision = TabulaComputer.Decide(Snapshot(), 1, uiManager?.GameDifficulty ?? 0, Random);
        if (decision is { } d)
        {
            Log.Info(d.Log);
            var ball = balls[d.Move.Ball];
            nodes[d.Move.From].SetBall(null, false, false);
            nodes[d.Move.To].SetBall(ball, true, false);
            yield return new WaitForSeconds(computerTurnDelay);
        }
        match.MoveMade();
        if (IsWinConnection(GetOccupiedNodes(balls))) yield return GameOverRoutine(true);
        computerRoutine = null;
    }

    // ---- page and app pauses ----

    public void TrackFound() => OnApplicationPause(false);

    public void TrackLost() => OnApplicationPause(true);

    public void OnApplicationPause(bool pause)
    {
        if (gameLoop is null) return;
        if (pause && gameLoop.IsPlaying) gameLoop.Pause();
        else if (!pause && gameLoop.IsPaused) gameLoop.UnPause();
    }

    // ---- the turn line ----

    private void ShowMessage(string key, float seconds)
    {
        messageKey = key;
        messageUntil = Time.RealtimeSinceStartup + seconds;
    }

    private void BuildHint()
    {
        var canvas = GameUi.Overlay("TabulaHint", Transform, GameUi.SortingOrder + 1);
        hintPill = GameUi.Card(canvas.Transform, "TurnPill", new Vector2(0.5f, 1f), new Vector2(460, 52), new Vector2(0, -178), GameUi.Blue, 26);
        hintPill.BorderWidth = 4;
        hintPill.BorderColor = Color.White;
        hint = GameUi.Label(hintPill.Transform, "TurnText", "", 26, Color.White);
        hint.RectTransform.Stretch(12, 0, 12, 0);
        hintPill.GameObject.SetActive(false);
    }

    private void UpdateHint()
    {
        if (messageKey is not null && Time.RealtimeSinceStartup >= messageUntil) messageKey = null;
        string? key;
        Color colour;
        if (messageKey is not null)
        {
            key = messageKey;
            colour = GameUi.Orange;
        }
        else if (!playEnabled)
        {
            key = null;
            colour = GameUi.Blue;
        }
        else
        {
            var mover = match.Mover;
            var single = uiManager is { IsSinglePlayer: true };
            key = single ? (mover == 0 ? TurnYouKey : TurnComputerKey) : (mover == 0 ? TurnPlayer1Key : TurnPlayer2Key);
            colour = mover == 0 ? GameUi.Blue : GameUi.Red;
        }
        HintKey = key;
        if (hintPill is null || hint is null) return;
        if (hintPill.GameObject.ActiveSelf != (key is not null)) hintPill.GameObject.SetActive(key is not null);
        if (key is null) return;
        hintPill.Color = colour;
        var text = LanguageManager.GetText(key);
        if (hint.Value != text) hint.Value = text;
    }
}
