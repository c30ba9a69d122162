/*
 * Stores the tint, material colours and textures set on it and draws nothing; a renderer reads
 * them back through the getters.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>A surface that keeps its tint, material colours and textures for whoever draws it.</summary>
public class DrawingSurface : Component, IDrawingSurface
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Replaced whole by SetMaterialCount, so colours set before that call are lost; valid indices
    /// run from 0 to MaterialCount - 1.
    /// </summary>
    private Color[] materialColors = { Color.White };

    public Color Color { get; set; } = Color.White;

    public bool MaterialsDestroyed { get; private set; }

    public int MaterialCount => materialColors.Length;

    /// <summary>Sets how many materials the surface has, all white.</summary>
    public void SetMaterialCount(int count) => materialColors = Enumerable.Repeat(Color.White, Math.Max(0, count)).ToArray();

    public Color GetMaterialColor(int index) => materialColors[index];

    public void SetMaterialColor(int index, Color color) => materialColors[index] = color;

    public void SetTexture(string property, Texture2D? texture) => textures[property] = texture;

    /// <summary>
    /// Gives null both for a name never set and for one set to null.
    /// </summary>
    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    public void DestroyMaterials()
    {
        MaterialsDestroyed = true;
        // Drops only the references; the textures are not destroyed here, and colours stay
        // readable.
        textures.Clear();
    }

    protected override bool WantsFrameCallbacks => false;
}
