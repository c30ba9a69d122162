using System.Numerics;
using OpenCvSharp;

namespace ArTolvik.Vision.Desk;

/// <summary>
/// Something flat held above the desk that hides what lies under it: a disc (a pencil case, a cup seen from
/// above) or a hand with its forearm reaching in. <paramref name="Radius"/> is the disc radius or half the
/// palm's width; <paramref name="AngleDegrees"/> turns a hand about the vertical (0: fingers towards +z).
/// </summary>
public sealed record DeskOccluder(Vector3 Centre, float Radius, Scalar Colour, DeskOccluderShape Shape = DeskOccluderShape.Disc, float AngleDegrees = 0)
{
    /// <summary>The outline as convex parts, each a loop of desk-world points at the occluder's height.</summary>
    public IReadOnlyList<Vector3[]> Parts()
    {
        var parts = new List<Vector2[]>();
        if (Shape == DeskOccluderShape.Disc) parts.Add(Ellipse(Vector2.Zero, 1, 1));
        else
        {
            // Palm, four fingers, thumb and forearm, in palm half-widths.
            parts.Add(Ellipse(new Vector2(0, 0.1f), 1.0f, 1.15f));
            float[] xs = { -0.72f, -0.24f, 0.24f, 0.72f };
            float[] lengths = { 1.75f, 2.2f, 2.1f, 1.6f };
            for (int i = 0; i < 4; i++)
                parts.Add(Capsule(new Vector2(xs[i] * 0.9f, 0.8f), new Vector2(xs[i] * 1.15f, 0.8f + lengths[i]), 0.2f));
            parts.Add(Capsule(new Vector2(-0.75f, -0.3f), new Vector2(-1.75f, 0.75f), 0.24f));
            parts.Add(new[] { new Vector2(-0.8f, -0.4f), new Vector2(0.8f, -0.4f), new Vector2(0.95f, -8f), new Vector2(-0.95f, -8f) });
        }
        float a = AngleDegrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        return parts.Select(p => p.Select(q => Centre + Radius * new Vector3(q.X * c + q.Y * s, 0, -q.X * s + q.Y * c)).ToArray()).ToList();
    }

    private static Vector2[] Ellipse(Vector2 c, float rx, float ry) =>
        Enumerable.Range(0, 32).Select(i => c + new Vector2(rx * MathF.Cos(i * MathF.PI / 16), ry * MathF.Sin(i * MathF.PI / 16))).ToArray();

    private static Vector2[] Capsule(Vector2 a, Vector2 b, float r)
    {
        var d = Vector2.Normalize(b - a);
        float start = MathF.Atan2(d.Y, d.X) + MathF.PI / 2;
        var pts = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float t = start + i * MathF.PI / 8;
            pts.Add(a + r * new Vector2(MathF.Cos(t), MathF.Sin(t)));
        }
        for (int i = 0; i <= 8; i++)
        {
            float t = start + MathF.PI + i * MathF.PI / 8;
            pts.Add(b + r * new Vector2(MathF.Cos(t), MathF.Sin(t)));
        }
        return pts.ToArray();
    }
}

public enum DeskOccluderShape { Disc, Hand }
