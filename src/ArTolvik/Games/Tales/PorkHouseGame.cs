using System.Numerics;
using ArTolvik.Ar.Interaction;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Tales;

/// <summary>
/// Building the pigs' houses by dragging: press on a piece, drag it over the ground, let go on its house.
/// A piece let go elsewhere, or on a house it does not belong to, goes back to where it was picked up.
/// </summary>
public class PorkHouseGame : Component
{
    public delegate void StandardDelegate();

    public const string PieceTag = "pighousepiece";
    public const string PlaneTag = "pigplane";
    public const string HouseTag = "pighouse";

    public Collider? groundCollider;
    public PorkHouse[] pigHouses = Array.Empty<PorkHouse>();
    public GameObject? piece;
    public Vector3 piecePickup;
    public AudioSource? placeSound;

    /// <summary>Raised once, when the last house of this game is complete.</summary>
    public event StandardDelegate? gameCompleted;

    private bool completedRaised;

    public int CompletedCount { get; private set; }

    public void StartGame()
    {
        completedRaised = false;
        piece = null;
        foreach (var house in pigHouses) house.StartGame();
    }

    protected override void Update()
    {
        var pointer = InteractionInput.Pointer;
        if (InteractionInput.MainCamera() is null) return;
        if (pointer.Down && EventSystem.Current is { } events && events.IsPointerOverGameObject()) return;
        if (InteractionInput.PointerRay() is not { } ray) return;
        var hits = Physics.RaycastAll(ray).OrderBy(h => h.Distance).ToList();
        Step(hits, pointer.Down, pointer.Held, pointer.Up);
    }

    /// <summary>One frame of the drag with the pointer's hits, nearest first.</summary>
    public void Step(IReadOnlyList<RaycastHit> hits, bool down, bool held, bool up)
    {
        if (down && piece is null)
        {
            foreach (var hit in hits)
            {
                var go = hit.Collider.GameObject;
                if (!go.CompareTag(PieceTag) || !pigHouses.All(h => h.CanPickupPiece(go))) continue;
                piece = go;
                piecePickup = go.Transform.LocalPosition;
                GamePointerClaim.Claim(GameObject.Engine, this);
                break;
            }
        }
        if (piece is null) return;
        if (held && !up)
        {
            foreach (var hit in hits)
                if (hit.Collider.GameObject.CompareTag(PlaneTag))
                {
                    piece.Transform.Position = hit.Point;
                    break;
                }
        }
        if (up || (!held && !down)) Drop(hits);
    }

    private void Drop(IReadOnlyList<RaycastHit> hits)
    {
        var dropped = piece!;
        piece = null;
        GamePointerClaim.Release(GameObject.Engine, this);
        var houseHit = hits.FirstOrDefault(h => h.Collider.GameObject.CompareTag(HouseTag));
        var house = houseHit.Collider?.GameObject.GetComponentInParent<PorkHouse>();
        if (house is null || !house.CanSetPiece(dropped))
        {
            dropped.Transform.LocalPosition = piecePickup;
            return;
        }
        house.SetPiece(dropped);
        placeSound?.Play();
        if (completedRaised || !pigHouses.All(h => h.Completed())) return;
        completedRaised = true;
        CompletedCount++;
        gameCompleted?.Invoke();
    }

    protected override void OnDisable() => GamePointerClaim.Release(GameObject.Engine, this);
}
