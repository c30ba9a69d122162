/*
 * Overrides the base class's placing of pieces: a brick dropped here is hidden instead of moved,
 * and a stage object shows the progress. The count of placedPieces, which the base StartGame
 * clears, picks the stage, so each new round must show the bricks again and hide the stages.
 */
using ArTolvik.Platform;

namespace ArTolvik.Games.Tales;

/// <summary>The brick house: each placed brick shows the next stage of the building, and the last one the finished house.</summary>
public class BrickPorkHouse : PorkHouse
{
    public GameObject? baseSprite;
    public GameObject? completedHouse;
    public GameObject[] completedSteps = Array.Empty<GameObject>();

    public override void StartGame()
    {
        base.StartGame();
        foreach (var p in pieces) p.SetActive(true);
        baseSprite?.SetActive(true);
        completedHouse?.SetActive(false);
        foreach (var s in completedSteps) s.SetActive(false);
    }

    public override void SetPiece(GameObject piece)
    {
        if (placedPieces.Contains(piece)) return;
        placedPieces.Add(piece);
        piece.SetActive(false);
        // The first brick gives stage 0 and the third stage 2; a stage past the end of
        // completedSteps leaves them all hidden.
        int stage = placedPieces.Count - 1;
        for (int i = 0; i < completedSteps.Length; i++) completedSteps[i].SetActive(i == stage);
        if (!Completed()) return;
        Log.Info($"house '{GameObject.Name}' is built");
        completedHouse?.SetActive(true);
        baseSprite?.SetActive(false);
        foreach (var s in completedSteps) s.SetActive(false);
    }
}
