using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Games.Tales;

/// <summary>
/// Makes the renderers under its object look projected: see-through and unlit in one tint, crossed by
/// scan lines that roll upwards, with a faint flicker and now and then a short dropout.
/// </summary>
public class HologramEffect : Component
{
    public Color tint = new(0.35f, 0.95f, 1f, 1f);
    /// <summary>Opacity around which the picture flickers.</summary>
    public float alpha = 0.55f;
    public float flicker = 0.12f;
    /// <summary>Scan lines over the height of the picture, and how fast they roll (pictures a second).</summary>
    public int lines = 24;
    public float scrollSpeed = 0.35f;
    public int seed;

    private readonly List<Material> materials = new();
    private Texture2D? scanLines;
    private Games.Frame.GameRandom random = Games.Frame.GameRandom.FromClock();
    private float dropout;

    public IReadOnlyList<Material> Materials => materials;

    /// <summary>The opacity drawn this frame.</summary>
    public float CurrentAlpha { get; private set; }

    protected override void Awake()
    {
        if (seed != 0) random = new Games.Frame.GameRandom(seed);
        scanLines = ScanLines(Math.Clamp(lines, 2, 256));
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            // A picture of its own keeps its picture; plain blocks take the lines.
            var m = new Material(r.SharedMaterial ?? new Material()) { Shader = Material.Unlit, RenderQueueTransparent = true };
            m.MainTexture ??= scanLines;
            r.Material = m;
            materials.Add(m);
        }
        Apply(alpha);
    }

    /// <summary>Transparent rows between bright ones, a line a row pair.</summary>
    public static Texture2D ScanLines(int lines)
    {
        var t = new Texture2D(4, lines * 2) { Name = "scan lines", Bilinear = true };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, y % 2 == 0 ? new Color(1, 1, 1, 1) : new Color(1, 1, 1, 0.35f));
        t.Apply();
        return t;
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (dropout > 0) dropout -= Time.UnscaledDeltaTime;
        else if (random.Value < 0.01f) dropout = 0.06f;
        float wave = MathF.Sin(now * 23f) * 0.5f + MathF.Sin(now * 57f) * 0.5f;
        Apply(dropout > 0 ? alpha * 0.35f : alpha + flicker * wave);
        var offset = new System.Numerics.Vector2(0, -(now * scrollSpeed % 1f));
        foreach (var m in materials) m.MainTextureOffset = offset;
    }

    private void Apply(float a)
    {
        CurrentAlpha = Math.Clamp(a, 0.05f, 1f);
        foreach (var m in materials) m.Color = new Color(tint.r, tint.g, tint.b, CurrentAlpha);
    }
}
