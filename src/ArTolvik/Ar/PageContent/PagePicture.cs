using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Ar.PageContent;

/// <summary>
/// A picture lying on the printed page: a flat mesh one unit square (the object's scale sizes it) just above
/// the paper, drawn unlit so it looks printed. A localised picture or a slideshow changes what it shows.
/// </summary>
public class PagePicture : Component, ILocalisedImageTarget
{
    public Texture2D? Picture;

    private MeshRenderer? surface;

    protected override bool WantsFrameCallbacks => false;

    /// <summary>The renderer drawing the picture; created when the component comes alive.</summary>
    public MeshRenderer? Surface => surface;

    public Texture2D? Sprite
    {
        get => Picture;
        set
        {
            Picture = value;
            Apply();
        }
    }

    protected override void Awake()
    {
        var go = new GameObject("Surface");
        go.Transform.SetParent(Transform, false);
        surface = go.AddComponent<MeshRenderer>();
        surface.Mesh = Primitives.Plane(1f, 1);
        surface.SharedMaterial = new Material(Material.Unlit) { Name = "PagePicture" };
        Apply();
    }

    private void Apply()
    {
        if (surface is null || surface.IsDestroyed) return;
        surface.Material.MainTexture = Picture;
        // No picture yet: nothing is drawn rather than a white card. The page's tracking still switches the renderer.
        surface.GameObject.SetActive(Picture is not null);
    }
}
