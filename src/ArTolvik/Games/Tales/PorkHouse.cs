using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Games.Tales;

/// <summary>
/// One pig's house to build: its pieces start beside it and, dropped on it, take the house's places in the
/// order they arrive (the k-th piece placed fills the k-th place, whichever piece it is).
/// </summary>
public class PorkHouse : Component
{
    public Collider? houseCollider;
    public GameObject[] pieces = Array.Empty<GameObject>();
    public GameObject[] beginPositions = Array.Empty<GameObject>();
    public Vector3[] completedPositions = Array.Empty<Vector3>();
    public List<GameObject> placedPieces = new();

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake() => completedPositions = pieces.Select(p => p.Transform.LocalPosition).ToArray();

    public virtual void StartGame()
    {
        placedPieces.Clear();
        foreach (var marker in beginPositions) marker.SetActive(false);
        for (int i = 0; i < pieces.Length && i < beginPositions.Length; i++)
            pieces[i].Transform.Position = beginPositions[i].Transform.Position;
    }

    public bool CanSetPiece(GameObject piece) => pieces.Contains(piece);

    public bool CanPickupPiece(GameObject piece) => !placedPieces.Contains(piece);

    public bool Completed() => placedPieces.Count == pieces.Length;

    public virtual void SetPiece(GameObject piece)
    {
        if (placedPieces.Contains(piece) || placedPieces.Count >= completedPositions.Length) return;
        placedPieces.Add(piece);
        piece.Transform.LocalPosition = completedPositions[placedPieces.Count - 1];
        if (Completed()) Log.Info($"house '{GameObject.Name}' is built");
    }
}
