using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Games.Alphabet;

/// <summary>A hopping 3D letter: it knows its character and can glow for a while ("_EmissionColor" white, then black).</summary>
public sealed class LetterHandler : MovementHandler
{
    public const string EmissionColor = "_EmissionColor";
    public static readonly Color color = Color.White;
    public static readonly Color noColor = Color.Black;

    public char letter;
    public List<Renderer> skinnedRenderers = new();

    private Routine? glowRoutine;

    public bool Glowing { get; private set; }

    protected override void SetUp()
    {
        base.SetUp();
        skinnedRenderers = GetComponentsInChildren<Renderer>(true).ToList();
    }

    /// <summary>Glows for <paramref name="glowTime"/> seconds; a new request starts the full time again.</summary>
    public void Glow(float glowTime)
    {
        if (glowRoutine is not null) StopRoutine(glowRoutine);
        glowRoutine = StartRoutine(GlowFor(glowTime));
    }

    public void DisableGlow()
    {
        if (glowRoutine is not null) StopRoutine(glowRoutine);
        glowRoutine = null;
        SetEmission(noColor);
        Glowing = false;
    }

    private IEnumerator<object?> GlowFor(float seconds)
    {
        SetEmission(color);
        Glowing = true;
        for (var t = 0f; t < seconds; t += Time.DeltaTime) yield return null;
        SetEmission(noColor);
        Glowing = false;
        glowRoutine = null;
    }

    private void SetEmission(Color c)
    {
        // The renderers may have come with the model after set-up; take whatever is below now.
        if (skinnedRenderers.Count == 0) skinnedRenderers = GetComponentsInChildren<Renderer>(true).ToList();
        foreach (var r in skinnedRenderers) r.Material.SetColor(EmissionColor, c);
    }
}
