using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>
/// Shows a photo or a page picture sized for the panel: 70 % of its width, never taller than 70 % of
/// its height. The panel owns the picture it shows and releases it when another replaces it.
/// </summary>
public partial class ScreenshotPanel : Component
{
    public float mainHolderWidth = 1280;
    public float mainHolderHeight = 800;
    public float defaultWidthRatio = 0.7f;

    public float MinWidth { get; private set; }

    public float MinHeight { get; private set; }

    public Texture2D? ShownTexture { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public void SetImage(Texture2D? tex)
    {
        if (tex is null || tex.Width <= 0)
        {
            SetImage(tex, 1f);
            return;
        }
        SetImage(tex, tex.Height / (float)tex.Width);
    }

    public void SetImage(Texture2D? tex, float ratio)
    {
        if (!(ratio > 0) || !float.IsFinite(ratio)) ratio = 1f;
        MinWidth = mainHolderWidth * defaultWidthRatio;
        MinHeight = MinWidth * ratio;
        if (MinHeight >= 0.7f * mainHolderHeight)
        {
            MinHeight = 0.7f * mainHolderHeight;
            MinWidth = MinHeight / ratio;
        }
        if (ShownTexture is not null && !ReferenceEquals(ShownTexture, tex)) ShownTexture.Unload();
        ShownTexture = tex;
        Show(tex);
    }

    public void ClearImage()
    {
        ShownTexture?.Unload();
        ShownTexture = null;
        Show(null);
    }

    protected override void OnDestroy() => ClearImage();

    partial void Show(Texture2D? tex);
}
