using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Games.Tris;

/// <summary>
/// One cell of the grid: an empty picture and the two marks, fading between them. Taps reach it through its
/// collider; the game owns the rules and tells the cell what to show.
/// </summary>
public sealed class TrisCell : Component
{
    public enum CellValues
    {
        None = 0,
        X = 1,
        O = 2,
    }

    /// <summary>Seconds of a full fade.</summary>
    public float animationSpeed = 1f;
    public GameObject? baseImage;
    public GameObject? xImage;
    public GameObject? oImage;

    private readonly TrisCellFade fade = new();
    private bool fading;

    public CellValues CellVal { get; set; }

    public TrisCellFade Fade => fade;

    public void SetCell(CellValues val, bool animate)
    {
        CellVal = val;
        fade.Begin(val, animate);
        Enable(val switch { CellValues.O => oImage, CellValues.X => xImage, _ => baseImage }, true);
        fading = animate;
        Apply();
        if (!animate) ShowOnly(val);
    }

    protected override void Update()
    {
        if (!fading) return;
        var done = fade.Step(Time.DeltaTime, animationSpeed);
        Apply();
        if (!done) return;
        fading = false;
        ShowOnly(CellVal);
    }

    private void ShowOnly(CellValues val)
    {
        Enable(baseImage, val == CellValues.None);
        Enable(xImage, val == CellValues.X);
        Enable(oImage, val == CellValues.O);
    }

    private void Apply()
    {
        SetAlpha(baseImage, fade.BaseAlpha);
        SetAlpha(xImage, fade.MarkAlpha);
        SetAlpha(oImage, fade.MarkAlpha);
    }

    private static void Enable(GameObject? picture, bool on) => picture?.SetActive(on);

    private static void SetAlpha(GameObject? picture, float alpha)
    {
        if (picture is null) return;
        foreach (var renderer in picture.GetComponentsInChildren<Renderer>(true))
        {
            var material = renderer.Material;
            var c = material.Color;
            material.Color = c with { a = alpha };
            material.RenderQueueTransparent = alpha < 1f;
        }
    }
}
