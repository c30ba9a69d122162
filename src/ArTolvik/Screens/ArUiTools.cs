using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>Layout helpers of the main screen: the scaler's width-or-height match and the free area between the bars.</summary>
public partial class ArUiTools : Component
{
    private static readonly EngineSingleton<ArUiTools> Live = new();

    /// <summary>The current engine's layout helpers.</summary>
    public static ArUiTools? Instance => Live.Current;

    protected override void Awake() => Live.Claim(this);

    protected override void OnDestroy()
    {
        Live.Release(this);
    }

    /// <summary>0 at 9:16 or narrower, 1 at 3:4 or wider, linear between; a degenerate screen counts as 0.</summary>
    public static float GetCanvasScalingWidthOrHeight(float width, float height)
    {
        if (!(height > 0) || !float.IsFinite(width) || !float.IsFinite(height)) return 0f;
        var r = width / height;
        return Mathf.Clamp01((r - 0.5625f) / (0.75f - 0.5625f));
    }
}
