using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Games.Alphabet.Text3D;

/// <summary>
/// Copies what a character model shows: its transforms, the glTF models it loads and the meshes it draws, down
/// its hierarchy. The nodes a model renderer builds for itself are not copied; the copy builds its own.
/// </summary>
public static class ModelCopy
{
    public static GameObject Of(GameObject source, Transform parent)
    {
        var copy = new GameObject(parent.GameObject.Engine, source.Name);
        copy.Transform.SetParent(parent, false);
        CopyInto(source, copy);
        return copy;
    }

    private static void CopyInto(GameObject source, GameObject copy)
    {
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Tag = source.Tag;
        GameObject? built = null;
        if (source.GetComponent<ModelRenderer>() is { } model)
        {
            built = model.Root;
            var r = copy.AddComponent<ModelRenderer>();
            r.Animation = model.Animation;
            r.Loop = model.Loop;
            r.Model = model.Model;
        }
        if (source.GetComponent<MeshRenderer>() is { } mesh)
        {
            var r = copy.AddComponent<MeshRenderer>();
            r.Mesh = mesh.Mesh;
            r.SharedMaterial = mesh.SharedMaterial;
            r.Visible = mesh.Visible;
        }
        foreach (var child in source.Transform.Children)
        {
            if (ReferenceEquals(child.GameObject, built)) continue;
            var c = new GameObject(copy.Engine, child.GameObject.Name);
            c.Transform.SetParent(copy.Transform, false);
            c.SetActive(child.GameObject.ActiveSelf);
            CopyInto(child.GameObject, c);
        }
    }
}
