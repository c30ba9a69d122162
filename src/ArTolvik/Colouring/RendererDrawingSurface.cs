using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Colouring;

/// <summary>
/// The drawing surface of a model: the renderers under this object whose material is named
/// <see cref="captureMaterial"/> (every renderer when empty). Each gets its own material copy, the capture as
/// "_CaptureTex" and, for the built-in shaders that draw only "_MainTex", as its main texture too; the tint
/// and the fade go to those copies.
/// </summary>
public class RendererDrawingSurface : Component, IDrawingSurface
{
    public string captureMaterial = "Drawing";
    public string captureTextureProperty = ArDrawingsHandler.CaptureTextureProperty;

    /// <summary>Also shows the capture as "_MainTex", for shaders that know no "_CaptureTex".</summary>
    public bool alsoMainTexture = true;

    private List<Material>? materials;

    protected override bool WantsFrameCallbacks => false;

    /// <summary>The material copies this surface drives (found on first use, after the model was built).</summary>
    public IReadOnlyList<Material> Materials => materials ??= Find();

    private List<Material> Find()
    {
        var found = new List<Material>();
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var shared = r.SharedMaterial;
            if (captureMaterial.Length > 0 && shared?.Name != captureMaterial) continue;
            found.Add(r.Material);
        }
        return found;
    }

    /// <summary>Looks for the renderers again (the model was rebuilt).</summary>
    public void Refresh() => materials = null;

    public Color Color
    {
        get => Materials.Count > 0 ? Materials[0].Color : Color.White;
        set
        {
            foreach (var m in Materials)
            {
                m.Color = value;
                m.RenderQueueTransparent = value.a < 1f;
            }
        }
    }

    public int MaterialCount => Materials.Count;

    public Color GetMaterialColor(int index) => Materials[index].Color;

    public void SetMaterialColor(int index, Color color)
    {
        Materials[index].Color = color;
        Materials[index].RenderQueueTransparent = color.a < 1f;
    }

    public void SetTexture(string property, Texture2D? texture)
    {
        foreach (var m in Materials)
        {
            m.SetTexture(property, texture);
            if (alsoMainTexture && property == captureTextureProperty) m.MainTexture = texture;
        }
    }

    public Texture2D? GetTexture(string property) => Materials.Count > 0 ? Materials[0].GetTexture(property) as Texture2D : null;

    public void DestroyMaterials() => materials = null;
}
