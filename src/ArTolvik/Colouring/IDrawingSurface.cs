using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>
/// A renderer as the drawings see it: a tint whose alpha fades, its own copies of its materials with their
/// colours, and named texture properties (the capture goes in as "_CaptureTex"). The window's mesh, model and
/// sprite renderers implement it; <see cref="DrawingSurface"/> is the plain one.
/// </summary>
public interface IDrawingSurface
{
    Color Color { get; set; }

    int MaterialCount { get; }

    Color GetMaterialColor(int index);

    void SetMaterialColor(int index, Color color);

    void SetTexture(string property, Texture2D? texture);

    Texture2D? GetTexture(string property);

    /// <summary>Frees the renderer's own material copies (the drawing owns them).</summary>
    void DestroyMaterials();
}
