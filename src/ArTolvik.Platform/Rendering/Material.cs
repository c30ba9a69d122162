/*
 * Keeps per-material state in five tables, one per value type, keyed by case-sensitive property
 * name. Typed setters overwrite an entry and typed getters fall back to a fixed default, so
 * reading an unset name does not throw. The colour and main texture shorthands go through the same
 * tables, while tiling, offset and the transparency flag are plain properties beside them. All of
 * this state except the name goes into the frame signature, which is how on-demand drawing notices
 * an edited material.
 */
using System.Numerics;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Rendering;

/// <summary>
/// A shader name and its named properties ("_MainTex", "_Color", "_CaptureTex", "_Offset" ...). The
/// built-in shaders are "lit" (diffuse lighting from the scene's light) and "unlit" (texture times
/// colour). Texture properties take a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.
/// </summary>
public sealed class Material
{
    public const string Lit = "lit";
    public const string Unlit = "unlit";

    /// <summary>Interface shaders draw a UI rectangle: a spinning ring, a sideways-scrolling picture, a turned window onto a picture.</summary>
    public const string UiLoadingCircle = "ui/loading-circle";
    public const string UiScrollOffset = "ui/scroll-offset";
    public const string UiWindow = "ui/window";

    /// <summary>
    /// The match is case-sensitive: "ui/window" passes, "UI/window" and "lit" do not.
    /// </summary>
    public static bool IsUiShader(string shader) => shader.StartsWith("ui/", StringComparison.Ordinal);

    /// <summary>
    /// One name can sit in several tables at once, since each setter writes only its own.
    /// </summary>
    private readonly Dictionary<string, Asset?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);

    public Material(string shader = Lit)
    {
        Shader = shader;
        // Without this entry a new material's colour would read as Color.Clear, the fallback for a
        // missing name.
        colors["_Color"] = Color.White;
    }

    /// <summary>A copy with its own property tables (textures are shared, not copied).</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueueTransparent = source.RenderQueueTransparent;
        // Entries are copied one by one so that a later set on either material leaves the other
        // unchanged.
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.matrices) matrices[kv.Key] = kv.Value;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
    }

    public string Name { get; set; } = string.Empty;

    public string Shader { get; set; }

    /// <summary>Drawn after opaque geometry with blending (set for colours with alpha below 1).</summary>
    public bool RenderQueueTransparent { get; set; }

    /// <summary>
    /// Setting an alpha below 1 does not switch on RenderQueueTransparent; the caller does that
    /// separately.
    /// </summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Asset? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>
    /// Needs an explicit one, because a Vector2 defaults to zero, which would collapse the texture
    /// coordinates.
    /// </summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; }

    public void SetTexture(string name, Asset? texture)
    {
        // Null passes, but another asset such as a Mesh throws before the table is touched.
        if (texture is not (null or Texture2D or RenderTexture))
            throw new ArgumentException($"'{name}' takes a texture or a render texture, not {texture.GetType().Name}", nameof(texture));
        // A null texture still occupies its key, so HasProperty stays true and
        // TexturePropertyNames still lists it.
        textures[name] = texture;
    }

    public Asset? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>
    /// Does not tell which type the name holds: after only SetFloat("_X", 1), this is true yet
    /// GetColor("_X") gives Color.Clear.
    /// </summary>
    public bool HasProperty(string name) =>
        textures.ContainsKey(name) || colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || matrices.ContainsKey(name);

    public void SetColor(string name, Color color) => colors[name] = color;

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetMatrix(string name, Matrix4x4 value) => matrices[name] = value;

    /// <summary>
    /// Falls back to identity, which leaves coordinates unchanged, rather than the all-zero default
    /// matrix.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    public IEnumerable<string> TexturePropertyNames => textures.Keys;

    /// <summary>
    /// A live view, not a snapshot: later SetFloat calls show through it.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Color> Colors => colors;

    public IReadOnlyDictionary<string, Matrix4x4> Matrices => matrices;

    /// <summary>
    /// State added to this class must be passed here and copied in the copy constructor; otherwise
    /// Graphics.RenderFrame, when drawing only changes, can skip a frame where nothing else
    /// changed.
    /// </summary>
    internal void AddTo(ref FrameSignature signature) =>
        signature.AddMaterial(Shader, RenderQueueTransparent, MainTextureScale, MainTextureOffset, textures, colors, floats, vectors, matrices);
}
