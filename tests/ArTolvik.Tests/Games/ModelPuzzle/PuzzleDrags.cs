using System.Numerics;
using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Tests.Games.ModelPuzzle;

/// <summary>Taking up and dropping puzzle pieces with the pointer on a <see cref="TopDownTable"/>.</summary>
internal static class PuzzleDrags
{
    /// <summary>
    /// Where on the screen a press takes up <paramref name="piece"/>: loose pieces may lie across each other, and a
    /// press takes the one nearest the camera, so this looks over the piece's box for a spot where it is on top.
    /// </summary>
    public static Vector2 GrabPoint(this TopDownTable table, ModelPuzzleManager puzzle, ModelPuzzlePiece piece)
    {
        var box = piece.GetComponent<BoxCollider>()!.Bounds;
        for (var i = 0; i <= 6; i++)
            for (var j = 0; j <= 6; j++)
            {
                var world = box.Min + new Vector3(box.Size.X * (0.1f + 0.8f * i / 6f), 0, box.Size.Z * (0.1f + 0.8f * j / 6f));
                table.Pointer.MoveTo(TopDownTable.Screen(world));
                if (ReferenceEquals(puzzle.GetClosestPiece(null, puzzle.basePiece), piece)) return TopDownTable.Screen(world);
            }
        return TopDownTable.Screen(box.Center);
    }

    /// <summary>Presses on a piece, drags it over a few frames and lets go over <paramref name="onto"/>.</summary>
    public static void Drag(this TopDownTable table, ModelPuzzlePiece piece, ModelPuzzlePiece onto)
    {
        var puzzle = piece.GetComponentInParent<ModelPuzzleManager>()!;
        table.Drag(table.GrabPoint(puzzle, piece), TopDownTable.Screen(onto.GetComponent<BoxCollider>()!.Bounds.Center), 6);
    }
}
