using System.Numerics;
using ArTolvik.Games.Kit;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Tales;

/// <summary>
/// Lights up one named part of a model (a muscle, a part of a house) in a highlight material, putting
/// every other part back in the model's own material. The page's buttons name the part.
/// </summary>
public class Quadriceps : Component
{
    public List<Renderer> Renderers = new();
    public Material? Meatmaterial;
    public Material? originalMat;
    /// <summary>The highlight's colour when the page brings no material of its own.</summary>
    public Color highlightColour = new(1f, 0.25f, 0.3f);
    /// <summary>Parts the page offers a button for, in order; each button's text is "hansel_part_" + the part in lower case.</summary>
    public List<string> buttons = new();

    /// <summary>The part shown highlighted now, or null.</summary>
    public string? Highlighted { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        originalMat = Renderers.FirstOrDefault(r => r is not null)?.SharedMaterial;
        Meatmaterial ??= new Material(Material.Lit) { Color = highlightColour, Name = "highlight" };
        if (buttons.Count > 0) BuildButtons();
    }

    /// <summary>A column of big buttons down the left of the screen, one a part.</summary>
    private void BuildButtons()
    {
        var canvas = KidsUi.Canvas(GameObject.Name + "Canvas", Transform);
        float height = 76, gap = 18, top = (buttons.Count * height + (buttons.Count - 1) * gap) / 2 - height / 2;
        for (int i = 0; i < buttons.Count; i++)
        {
            var part = buttons[i];
            var b = KidsUi.Button("Part" + part, canvas.Transform, i % 2 == 0 ? KidsUi.Sun : KidsUi.Sky, PartKey(part), "", 30, () => ShowRender(part));
            KidsUi.Place((RectTransform)b.Transform, new Vector2(0, 0.5f), new Vector2(200, height), new Vector2(24, top - i * (height + gap)), new Vector2(0, 0.5f));
        }
    }

    public static string PartKey(string part) => "hansel_part_" + part.ToLowerInvariant();

    public void ShowRender(string sText)
    {
        foreach (var r in Renderers)
            if (r is { IsDestroyed: false }) r.SharedMaterial = originalMat;
        var named = Renderers.FirstOrDefault(r => r is { IsDestroyed: false } && r.GameObject.Name == sText);
        if (named is null)
        {
            // The page names a part its model does not have: its data is wrong, the model stays as it is.
            Log.Error($"Quadriceps on '{GameObject.Name}': no part named '{sText}'");
            Highlighted = null;
            return;
        }
        named.SharedMaterial = Meatmaterial;
        Highlighted = sText;
    }
}
