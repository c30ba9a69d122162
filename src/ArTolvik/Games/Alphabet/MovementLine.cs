using System.Numerics;

namespace ArTolvik.Games.Alphabet;

/// <summary>Where a hopping object is and where its current jump ends, and whether it is on the move.</summary>
public sealed class MovementLine
{
    public Vector3 beginLine;
    public Vector3 endLine;
    public bool isMoving;

    /// <summary>
    /// Do the 2D segments p1–p2 and p3–p4 cross (end points included)? Parallel segments never do.
    /// </summary>
    public static bool LineIntersects(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var d = (p2.Y - p1.Y) * (p3.X - p4.X) - (p2.X - p1.X) * (p3.Y - p4.Y);
        if (d == 0) return false;
        var a = (p1.X - p3.X) * (p3.Y - p4.Y) - (p1.Y - p3.Y) * (p3.X - p4.X);
        var b = (p2.X - p1.X) * (p1.Y - p3.Y) - (p2.Y - p1.Y) * (p1.X - p3.X);
        return d > 0 ? a >= 0 && a <= d && b >= 0 && b <= d : a <= 0 && a >= d && b <= 0 && b >= d;
    }

    /// <summary>
    /// May <paramref name="mine"/> jump now? Not when a moving line ends too close to its end or crosses it on the
    /// page, nor when a resting object stands too close to where it would land.
    /// </summary>
    public static bool CanMove(MovementLine mine, IEnumerable<MovementLine> all, float collisionSize)
    {
        foreach (var other in all)
        {
            if (ReferenceEquals(other, mine)) continue;
            if (other.isMoving)
            {
                if (Vector3.Distance(mine.endLine, other.endLine) < collisionSize) return false;
                if (LineIntersects(Flat(mine.beginLine), Flat(mine.endLine), Flat(other.beginLine), Flat(other.endLine))) return false;
            }
            else if (Vector3.Distance(mine.endLine, other.beginLine) < collisionSize)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Keeps a whole run of <paramref name="jumps"/> jumps of <paramref name="step"/> inside the box: the number of jumps that fit.</summary>
    public static int JumpsInside(Vector3 from, Vector3 step, int jumps, Vector3 min, Vector3 max)
    {
        var fit = 0;
        var p = from;
        for (var i = 0; i < jumps; i++)
        {
            p += step;
            if (p.X < min.X || p.X > max.X || p.Z < min.Z || p.Z > max.Z) break;
            fit++;
        }
        return fit;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
