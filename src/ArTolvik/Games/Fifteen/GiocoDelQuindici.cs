using System.Collections;
using System.Numerics;
using ArTolvik.Ar.Interaction;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Games.Fifteen;

/// <summary>
/// The sliding-tile board on the page: a grid of picture tiles with one empty cell. A tap on a tile next
/// to the empty cell slides it there. A start walks the tiles back to the solution and shuffles them; a
/// help retraces the recorded path. While a shuffle, help or reset runs, taps are ignored.
/// </summary>
public class GiocoDelQuindici : Component
{
    public delegate void StandardDelegate();

    public const string TileTag = "fifteentile";
    public const float ShuffleMoveTime = 0.15f;

    /// <summary>Raised when the solved board has been shown for half a second (or at once after a help).</summary>
    public event StandardDelegate? gameCompleted;

    /// <summary>Raised at the very move that solves the puzzle, before its tile has finished sliding.</summary>
    public event StandardDelegate? puzzleSolved;

    public AudioSource? pieveMoveSound;
    public EaseType pieceAnimationType = EaseType.QuadEaseOut;
    public float animationTime = 1f;

    /// <summary>Rows (and columns) of the grid: 3 for the eight-tile board, 4 for the fifteen-tile one.</summary>
    public int size = 3;

    public float pieceSize = 1f;

    /// <summary>A walk back to the solution that would take longer than this many seconds is sped up to fit in it.</summary>
    public float longestReset = 3f;

    /// <summary>Seed of the shuffle; 0 draws a new one each time the board comes alive.</summary>
    public int seed;

    public Vector3 origin;
    public PezzoGiocoDelQuindiciRow[] rows = Array.Empty<PezzoGiocoDelQuindiciRow>();
    public PezzoGiocoDelQuindici? emptyPiece;
    public List<PezzoGiocoDelQuindici> allPieces = new();
    public bool readyToPlay;

    private readonly Dictionary<PuzzleTile, PezzoGiocoDelQuindici> pieces = new();
    private readonly List<Material> tileMaterials = new();
    private Random? random;
    private int busy;

    public PuzzleBoard Rules { get; private set; } = null!;

    public bool IsPlaying => readyToPlay;

    /// <summary>A shuffle, help or reset is moving tiles.</summary>
    public bool IsBusy => busy > 0;

    public List<PuzzleState>? states => Rules.states;

    public int stateCountOnStart => Rules.stateCountOnStart;

    /// <summary>Draws a shuffle choice: 0 (included) to the argument (excluded).</summary>
    public Func<int, int> nextIndex = null!;

    public int MovesMade { get; private set; }

    protected override void Awake()
    {
        random = seed != 0 ? new Random(seed) : new Random();
        nextIndex ??= n => random.Next(n);
        Build();
    }

    private void Build()
    {
        int n = Math.Clamp(size, 2, 6);
        Rules = new PuzzleBoard(n, n);
        float half = (n - 1) / 2f;
        origin = new Vector3(half, half, 0);
        rows = new PezzoGiocoDelQuindiciRow[n];
        for (int r = 0; r < n; r++) rows[r] = new PezzoGiocoDelQuindiciRow { rowItems = new PezzoGiocoDelQuindici[n] };
        foreach (var tile in Rules.AllPieces)
        {
            var go = new GameObject(tile.IsEmpty ? "EmptyPiece" : "Tile_" + tile.value) { Tag = TileTag };
            go.Transform.SetParent(Transform, false);
            PezzoGiocoDelQuindici piece = tile.IsEmpty ? new PezzoVuotoGiocoDelQuindici() : new PezzoGiocoDelQuindici();
            go.AddComponent(piece);
            piece.Tile = tile;
            if (!tile.IsEmpty)
            {
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = Primitives.Cube();
                var material = new Material(Material.Unlit) { Color = Color.White, Name = go.Name };
                // Columns run towards -x, so the face that looks up from a flat board shows column 0 on the right:
                // each home cell takes the picture's mirrored column, and the solved board shows it the right way.
                material.MainTextureScale = new Vector2(1f / n, 1f / n);
                material.MainTextureOffset = new Vector2((n - 1 - tile.startPos.x) / (float)n, tile.startPos.y / (float)n);
                material.MainTexture = Picture;
                renderer.SharedMaterial = material;
                tileMaterials.Add(material);
                go.Transform.LocalScale = new Vector3(0.94f, 0.94f, 0.08f);
                go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            }
            rows[tile.startPos.y][tile.startPos.x] = piece;
            pieces[tile] = piece;
            allPieces.Add(piece);
            if (tile.IsEmpty) emptyPiece = piece;
            piece.Transform.LocalPosition = CellPosition(tile.startPos);
        }
    }

    /// <summary>Where a cell sits on the board: columns run towards -x, rows towards -y.</summary>
    public Vector3 CellPosition(GridCell cell) => origin - new Vector3(cell.x, cell.y, 0);

    public PezzoGiocoDelQuindici PieceOf(PuzzleTile tile) => pieces[tile];

    /// <summary>Shows the picture on the tiles, each tile its own part of it.</summary>
    public void SetPicture(Texture2D picture)
    {
        Picture = picture;
        foreach (var m in tileMaterials) m.MainTexture = picture;
    }

    /// <summary>The picture cut into the tiles; kept for a board that has not come alive yet.</summary>
    public Texture2D? Picture { get; private set; }

    public void StartGame(int scrambleMoves) => StartRoutine(Internal_Start(scrambleMoves));

    /// <summary>Stops taking taps (the level was lost or left).</summary>
    public void StopPlay() => readyToPlay = false;

    protected override void Update()
    {
        var pointer = InteractionInput.Pointer;
        if (!readyToPlay || IsBusy || !pointer.Down) return;
        if (EventSystem.Current is { } events && events.IsPointerOverGameObject()) return;
        if (InteractionInput.PointerRay() is { } ray) TryTap(ray);
    }

    /// <summary>A tap along a ray: the nearest tile hit that may move slides. True when one moved.</summary>
    public bool TryTap(Platform.Physics.Ray ray)
    {
        if (!readyToPlay || IsBusy) return false;
        var hits = Physics.RaycastAll(ray).OrderBy(h => h.Distance);
        foreach (var hit in hits)
        {
            var piece = hit.Collider.GameObject.GetComponent<PezzoGiocoDelQuindici>();
            if (piece?.Tile is null || !pieces.ContainsKey(piece.Tile)) continue;
            if (!Rules.IsMoveable(piece.Tile)) return false;
            return Tap(piece);
        }
        return false;
    }

    /// <summary>The player moves a tile next to the empty cell.</summary>
    public bool Tap(PezzoGiocoDelQuindici piece)
    {
        if (!readyToPlay || IsBusy || piece.Tile is null || !Rules.IsMoveable(piece.Tile)) return false;
        MovesMade++;
        StartRoutine(MovePiece(piece, animationTime, isHelperMove: false));
        if (Rules.IsSolvedState())
        {
            readyToPlay = false;
            puzzleSolved?.Invoke();
            StartRoutine(GameCompletedRoutine());
        }
        return true;
    }

    public List<PezzoGiocoDelQuindici> GetMoveablePieces() => Rules.GetMoveablePieces().Select(t => pieces[t]).ToList();

    public bool IsSolvedState() => Rules.IsSolvedState();

    /// <summary>The immediate grid update, without animation.</summary>
    public void MovePiece(PezzoGiocoDelQuindici pieceToMove, bool saveState) => Rules.MovePiece(pieceToMove.Tile!, saveState);

    public IEnumerator MovePiece(PezzoGiocoDelQuindici pieceToMove, float moveTime, bool isHelperMove)
    {
        Rules.CountedMove(pieceToMove.Tile!, isHelperMove);
        yield return Slide(pieceToMove, moveTime);
    }

    private IEnumerator Slide(PezzoGiocoDelQuindici piece, float moveTime)
    {
        pieveMoveSound?.Play();
        if (piece is PezzoVuotoGiocoDelQuindici) yield break;
        yield return piece.MoveToPosition(CellPosition(piece.currentPos), pieceAnimationType, moveTime);
    }

    public IEnumerator GameCompletedRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        gameCompleted?.Invoke();
    }

    private IEnumerator Internal_Start(int scrambleMoves)
    {
        readyToPlay = false;
        busy++;
        try
        {
            yield return Reset();
            Rules.ResetToSolved();
            foreach (var piece in allPieces) piece.ResetPosition(CellPosition(piece.startPos));
            readyToPlay = false;
            MovesMade = 0;
            Rules.BeginShuffle();
            for (int i = 0; i < scrambleMoves; i++)
            {
                var tile = Rules.ShuffleStep(nextIndex);
                yield return Slide(pieces[tile], ShuffleMoveTime);
            }
            Rules.EndShuffle();
            readyToPlay = true;
        }
        finally
        {
            busy--;
        }
    }

    /// <summary>Retraces about half the remaining path; with <paramref name="fireOnCompleteEvent"/> a solve ends the game at once.</summary>
    public IEnumerator GetHelp(bool fireOnCompleteEvent) => Retrace(fireOnCompleteEvent, animationTime);

    private IEnumerator Retrace(bool fireOnCompleteEvent, float moveTime)
    {
        int stop = Rules.HelpStopCount();
        if (stop < 0) yield break;
        busy++;
        try
        {
            while (Rules.HelpStep() is { } tile)
            {
                yield return Slide(pieces[tile], moveTime);
                if (Rules.IsSolvedState())
                {
                    if (fireOnCompleteEvent)
                    {
                        puzzleSolved?.Invoke();
                        gameCompleted?.Invoke();
                    }
                    readyToPlay = false;
                    yield break;
                }
                if (Rules.states!.Count <= stop) yield break;
            }
        }
        finally
        {
            busy--;
        }
    }

    /// <summary>
    /// Walks the tiles back to the solution, one step at a time, so the child sees the puzzle come together.
    /// A long walk is sped up to take at most <see cref="longestReset"/> seconds in all.
    /// </summary>
    public IEnumerator Reset()
    {
        if (Rules.states is null) yield break;
        float step = animationTime;
        int count = Rules.states.Count;
        if (count > 0 && count * step > longestReset) step = longestReset / count;
        while (Rules.states.Count > 0 && !Rules.IsSolvedState())
            yield return Retrace(false, step);
    }

    protected override void OnDestroy()
    {
        gameCompleted = null;
        puzzleSolved = null;
    }
}
