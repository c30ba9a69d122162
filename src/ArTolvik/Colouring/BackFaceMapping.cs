using System.Numerics;

namespace ArTolvik.Colouring;

/// <summary>
/// Texture coordinates that put a colouring page onto a model, the way colouring apps do: each vertex takes
/// the page texel straight below it (the model is projected onto the capture area along the page normal),
/// and a vertex on a face turned away from the page (the back, which the page never shows) takes the same
/// texel as the front point it covers: the front mirrored through the model, so a drawn animal's left side
/// is painted like its right and its back like its front. Capture texels the camera missed are filled
/// separately (<see cref="UnseenFill"/>).
/// </summary>
public static class BackFaceMapping
{
    /// <summary>
    /// Writes one (u, v) per vertex for a model given in the page's frame (x across, z up the page, y out of
    /// it). The capture area spans <paramref name="areaCentre"/> ± <paramref name="areaSize"/> / 2 in x and z;
    /// u runs left to right and v top to bottom, as in the capture texture. Returns how many vertices lie on
    /// back faces.
    /// </summary>
    public static int Project(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> uvs, Vector2 areaCentre, Vector2 areaSize)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length) throw new ArgumentException("one normal and one uv per vertex");
        if (!(areaSize.X > 0 && areaSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(areaSize));
        int back = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float u = (p.X - areaCentre.X) / areaSize.X + 0.5f;
            float v = 0.5f - (p.Z - areaCentre.Y) / areaSize.Y;
            // A face looking down at the page, or sideways and away from the viewer, belongs to the back.
            bool isBack = normals[i].Y < -1e-4f || (MathF.Abs(normals[i].Y) <= 1e-4f && normals[i].Z > 1e-4f);
            if (isBack) back++;
            uvs[i] = new Vector2(Math.Clamp(u, 0f, 1f), Math.Clamp(v, 0f, 1f));
        }
        return back;
    }
}
