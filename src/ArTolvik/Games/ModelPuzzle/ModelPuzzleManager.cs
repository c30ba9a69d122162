using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>
/// One puzzle model: its base and movable pieces, the burst that scatters them, and the drags that bring them
/// back. A piece dropped anywhere on a connected piece of the model snaps to its own place if what it rests on
/// is in place; otherwise it flies back to where it was picked up. Any game that assembles a model from pieces
/// drives one of these (levels, a pyramid...): it resets, explodes, switches input and listens for completion.
/// </summary>
public class ModelPuzzleManager : Component
{
    public delegate void StandardMethod();

    public const float PickRadius = 0.01f;

    /// <summary>
    /// The layer of flying pieces. They do not collide with one another, only with the page: pieces a few
    /// millimetres thick knock each other through themselves at a frame's step and come out at speed.
    /// </summary>
    public const int PieceLayer = 9;

    public ModelPuzzlePiece[] pieces = Array.Empty<ModelPuzzlePiece>();
    public ModelPuzzlePiece? basePiece;
    public float explosionForce = 1f;
    public float upExplosionForce = 1f;
    public float rotationSpeed = 90f;
    public float positionSpeed = 1f;
    public bool canInteract;
    public AudioSource? explosionSound;
    public AudioSource? correctPlacement;
    public AudioSource? wrongPlacement;
    public ModelPuzzlePiece? dragPiece;
    public Vector3 dragStartPosition;
    public Quaternion dragStartRotation = Quaternion.Identity;
    public CustomTrackEvents? trackEvents;

    /// <summary>Seed of the bursts' directions (0: from the clock).</summary>
    public int seed;

    public event StandardMethod? puzzleCompleted;

    private Engine? engine;

    public GameRandom Random { get; set; } = GameRandom.FromClock();

    protected override void Awake()
    {
        Physics.IgnoreLayerCollision(PieceLayer, PieceLayer);
        foreach (var p in pieces.Append(basePiece))
            if (p is not null)
                foreach (var c in p.GetComponentsInChildren<Collider>(includeInactive: true)) c.GameObject.Layer = PieceLayer;
        if (seed != 0) Random = new GameRandom(seed);
        else if (App.MainAppHandler.Instance is { gameSeed: not 0 } main) Random = new GameRandom(main.gameSeed);
    }

    protected override void Start()
    {
        engine = GameObject.Engine;
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is null) return;
        trackEvents.OnTrackLost += TrackLost;
        trackEvents.OnTrackFound += TrackFound;
    }

    protected override void OnDisable()
    {
        if (engine is not null) GamePointerClaim.Release(engine, this);
    }

    protected override void OnDestroy()
    {
        if (trackEvents is null) return;
        trackEvents.OnTrackLost -= TrackLost;
        trackEvents.OnTrackFound -= TrackFound;
    }

    private void TrackLost()
    {
        foreach (var p in pieces) p.DisablePhysics();
    }

    private void TrackFound()
    {
        foreach (var p in pieces) p.ReenablePhysicsState();
    }

    /// <summary>
    /// The model assembled and still: the base first, then the pieces from the last to the first. A piece whose
    /// support has no place yet is tried again after the others, so any order of the list assembles.
    /// </summary>
    public void Reset()
    {
        basePiece?.ClearConnection();
        foreach (var p in pieces) p.ClearConnection();
        basePiece?.Initialize(0, 0);
        basePiece?.ResetPiece();
        var pending = new List<ModelPuzzlePiece>();
        for (var i = pieces.Length - 1; i >= 0; i--) pending.Add(pieces[i]);
        foreach (var p in pending) p.Initialize(positionSpeed, rotationSpeed);
        while (pending.Count > 0)
        {
            var placed = pending.Where(p => p.ResetPiece()).ToList();
            if (placed.Count == 0) break;
            pending.RemoveAll(placed.Contains);
        }
        foreach (var p in pending) Log.Warning($"puzzle piece '{p.Name}' has no place on the model");
        foreach (var p in pieces) if (!p.IsConnected && p.Body is not null) p.Body.IsKinematic = true;
    }

    public void Explode()
    {
        explosionSound?.Play();
        Reset();
        foreach (var p in pieces) p.Disconnect();
        var scale = Transform.LossyScale.X;
        foreach (var p in pieces)
        {
            var dir = Vector3.Normalize(Horizontal() + Vector3.UnitY * upExplosionForce);
            var s = explosionForce * scale;
            p.Body?.AddForce(dir * s, ForceMode.Impulse);
            p.Body?.AddTorque(dir * s, ForceMode.Impulse);
        }
    }

    /// <summary>The world right axis turned about the up axis by a random angle from 0 to 360 degrees.</summary>
    private Vector3 Horizontal()
    {
        var a = Random.Range(0f, 360f) * MathF.PI / 180f;
        return Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
    }

    public void RemovePieces(int piecesToRemove)
    {
        for (var i = 0; i < piecesToRemove; i++)
        {
            var piece = pieces.FirstOrDefault(p => p.IsConnected && p.connectionTo is null);
            if (piece is null) continue;
            piece.Disconnect();
            var v = Horizontal() + Vector3.UnitY;
            var s = explosionForce * Transform.LossyScale.X;
            piece.Body?.AddForce(v * s, ForceMode.Impulse);
            piece.Body?.AddTorque(v * s, ForceMode.Impulse);
        }
    }

    public void AddPieces(int piecesToAdd)
    {
        for (var i = 0; i < piecesToAdd; i++)
            pieces.FirstOrDefault(p => !p.IsConnected && p.CanConnectTo(basePiece))?.Connect(true);
        CheckCompletion();
    }

    public bool HasAnimatingPieces() => pieces.Any(p => p.Moving);

    public bool IsComplete => pieces.Length > 0 && pieces.All(p => p.IsConnected);

    public void CheckCompletion()
    {
        if (IsComplete) puzzleCompleted?.Invoke();
    }

    private IEnumerable<(ModelPuzzlePiece Piece, float Distance)> PiecesUnderPointer()
    {
        if (InteractionInput.MainCamera() is not { } cam || TapPicker.PointerRay() is not { } ray) yield break;
        foreach (var hit in Physics.SphereCastAll(ray, PickRadius))
        {
            var piece = hit.Collider.GameObject.GetComponent<ModelPuzzlePiece>() ?? hit.Collider.GameObject.GetComponentInParent<ModelPuzzlePiece>();
            if (piece is not null) yield return (piece, Vector3.Distance(piece.Transform.Position, cam.Transform.Position));
        }
    }

    public ModelPuzzlePiece? GetClosestPiece(ModelPuzzlePiece? exclude, ModelPuzzlePiece? exclude2)
    {
        ModelPuzzlePiece? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var (piece, d) in PiecesUnderPointer())
        {
            if (ReferenceEquals(piece, exclude) || ReferenceEquals(piece, exclude2) || piece.IsConnected || !pieces.Contains(piece)) continue;
            if (d < bestDistance) (best, bestDistance) = (piece, d);
        }
        return best;
    }

    public ModelPuzzlePiece? GetClosestConnectablePiece(ModelPuzzlePiece connectingPiece)
    {
        ModelPuzzlePiece? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var (piece, d) in PiecesUnderPointer())
        {
            if (!connectingPiece.CanConnectTo(piece)) continue;
            if (d < bestDistance) (best, bestDistance) = (piece, d);
        }
        return best;
    }

    protected override void Update()
    {
        if (engine is not null) GamePointerClaim.Set(engine, this, canInteract && IsActiveAndEnabled);
        if (!canInteract)
        {
            if (dragPiece is not null) DropBack();
            return;
        }
        var pointer = InteractionInput.Pointer;
        if (pointer.Down && dragPiece is null && !PointerOverUi())
        {
            dragPiece = GetClosestPiece(dragPiece, basePiece);
            if (dragPiece is not null)
            {
                Log.Debug($"puzzle: picked up {dragPiece.Name}");
                dragStartPosition = dragPiece.Transform.Position;
                dragStartRotation = dragPiece.Transform.Rotation;
            }
        }
        if (dragPiece is null) return;
        if (pointer.Held && InteractionInput.MainCamera() is { } cam && TapPicker.PointerRay() is { } ray)
        {
            var depth = Vector3.Distance(cam.Transform.Position, Transform.Position);
            dragPiece.Drag(ray.Origin + Vector3.Normalize(ray.Direction) * depth);
        }
        if (pointer.Held && !pointer.Up) return;
        var piece = dragPiece;
        dragPiece = null;
        var target = GetClosestConnectablePiece(piece);
        if (target is not null && piece.CanConnectTo(target) && piece.Connect(true))
        {
            Log.Info($"puzzle: {piece.Name} placed");
            correctPlacement?.Play();
            CheckCompletion();
            return;
        }
        Log.Info($"puzzle: {piece.Name} does not fit there, back it goes");
        wrongPlacement?.Play();
        piece.WrongConnection();
        piece.Drag(dragStartPosition, dragStartRotation);
    }

    private void DropBack()
    {
        dragPiece!.Drag(dragStartPosition, dragStartRotation);
        dragPiece = null;
    }

    private bool PointerOverUi() => GamePointer.OverUi(GameObject.Engine);
}
