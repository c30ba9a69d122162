/*
 * Moves a tile's transform to a new cell over several frames, while the logical position stays in
 * Tile, which the puzzle's rules update. MoveToPosition is an iterator, so nothing happens until
 * its caller steps it, and it changes only the transform. ResetPosition changes both, setting the
 * tile's count to zero and its cell to the home cell.
 */
using System.Collections;
using System.Numerics;
using ArTolvik.Easing;
using static ArTolvik.Easing.EasingFunctions;
using ArTolvik.Platform;

namespace ArTolvik.Games.Fifteen;

/// <summary>A tile on the board: slides to its new cell with the board's easing.</summary>
public class PezzoGiocoDelQuindici : Component
{
    private readonly Vector3Easer movementEaser = new(EaseType.Invalid);

    /// <summary>The tile as the rules know it.</summary>
    public PuzzleTile? Tile { get; internal set; }

    public int timesMoved => Tile?.timesMoved ?? 0;

    public GridCell currentPos => Tile?.currentPos ?? default;

    public GridCell startPos => Tile?.startPos ?? default;

    public int value => Tile?.value ?? 0;

    public bool IsMoving { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public virtual IEnumerator MoveToPosition(Vector3 newPosition, EaseType animationEasing, float time)
    {
        // A jump finishes in the first step, without yielding or raising IsMoving; the empty
        // piece's override gets this by passing Invalid and 0.
        if (time <= 0f || animationEasing == EaseType.Invalid)
        {
            Transform.LocalPosition = newPosition;
            yield break;
        }
        IsMoving = true;
        movementEaser.Start(Transform.LocalPosition, newPosition, time, 0f, animationEasing);
        while (true)
        {
            Transform.LocalPosition = movementEaser.GetScaledTimeValue();
            if (movementEaser.Finished) break;
            yield return null;
        }
        // Lands on the exact target, whatever value the easer gave last.
        Transform.LocalPosition = newPosition;
        IsMoving = false;
    }

    public void ResetPosition(Vector3 position)
    {
        if (Tile is not null)
        {
            Tile.timesMoved = 0;
            Tile.currentPos = Tile.startPos;
        }
        Transform.LocalPosition = position;
    }
}
