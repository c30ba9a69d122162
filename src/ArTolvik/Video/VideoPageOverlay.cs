using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Video;

/// <summary>
/// The tap area and play icon over a video on the page. A tap anywhere on the picture (its collider)
/// plays or pauses; the round icon sits in the middle, kept square whatever the picture's proportions.
/// </summary>
public sealed class VideoPageOverlay : Component, IVideoOverlay, IColliderPointerHandler
{
    public MeshRenderer? icon;
    public BoxCollider? tapArea;

    private float alpha;
    private bool interactable;
    private Color playButtonColor = Color.White;

    public event Action? Clicked;

    protected override bool WantsFrameCallbacks => false;

    public float Alpha
    {
        get => alpha;
        set
        {
            alpha = value;
            if (icon is not null && !icon.IsDestroyed) icon.Material.Color = playButtonColor with { a = playButtonColor.a * value };
        }
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public Color PlayButtonColor
    {
        get => playButtonColor;
        set
        {
            playButtonColor = value;
            Alpha = alpha;
        }
    }

    /// <summary>
    /// The picture lies in the page plane, so its size is the player's x and z scale (the y of the
    /// argument is its thickness); the icon is four tenths of the shorter side, and round.
    /// </summary>
    public void FitTo(Vector2 playerScale)
    {
        var scale = Transform.LocalScale;
        if (icon is null || scale.X <= 0 || scale.Z <= 0) return;
        var side = Math.Min(scale.X, scale.Z) * 0.4f;
        icon.Transform.LocalScale = new Vector3(side / scale.X, 1, side / scale.Z);
    }

    public void ShowError(bool failed)
    {
        if (icon is null || icon.IsDestroyed) return;
        icon.Material.MainTexture = failed ? VideoErrorArt.Sign : PlayIconArt.Texture;
        IsShowingError = failed;
    }

    public bool IsShowingError { get; private set; }

    // The page's tracking switches colliders on with the page; a hidden video still ignores taps.
    public void OnColliderClick()
    {
        if (interactable) Clicked?.Invoke();
    }
}
