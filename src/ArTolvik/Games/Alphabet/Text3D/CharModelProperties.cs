using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Games.Alphabet.Text3D;

/// <summary>One character model of the 3D text: which character it writes and how much room it takes in the row.</summary>
public sealed class CharModelProperties : Component
{
    public char character;
    public bool useMeshBounds;
    public float customWidth;
    public float meshWidth;

    protected override bool WantsFrameCallbacks => false;

    /// <summary>The room the character takes along the row, before the spacing: its own width or its mesh's.</summary>
    public float Width => useMeshBounds ? meshWidth : customWidth;

    /// <summary>
    /// The size along x of every mesh below <paramref name="model"/>, in the row's units: through the model's own
    /// scale but not its turn, which does not change how wide it is.
    /// </summary>
    public static float MeshWidthOf(GameObject model)
    {
        var toModel = Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.Mesh is not { } mesh || mesh.Vertices.Length == 0) continue;
            var (lo, hi) = mesh.Bounds;
            var toLocal = renderer.Transform.LocalToWorldMatrix * toModel;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var x = Vector3.Transform(p, toLocal).X;
                min = Math.Min(min, x);
                max = Math.Max(max, x);
            }
        }
        return max > min ? (max - min) * Math.Abs(model.Transform.LocalScale.X) : 0;
    }
}
