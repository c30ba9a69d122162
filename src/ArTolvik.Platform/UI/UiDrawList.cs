using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.UI;

/// <summary>The UI of one frame as a flat list of drawing steps, back to front.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> commands = new();
    private readonly Stack<Rect> clips = new();

    public UiDrawList(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public IReadOnlyList<UiDrawCommand> Commands => commands;

    /// <summary>The current clip in screen pixels (the whole screen when nothing clips).</summary>
    public Rect CurrentClip => clips.Count > 0 ? clips.Peek() : new Rect(0, 0, ScreenWidth, ScreenHeight);

    public void Reset(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        commands.Clear();
        clips.Clear();
    }

    /// <summary>Whether a rectangle would be visible at all inside the current clip.</summary>
    public bool IsVisible(Rect r) => r.Width > 0 && r.Height > 0 && CurrentClip.Overlaps(r);

    public void Add(in UiDrawCommand c)
    {
        if (c.Kind != UiDrawKind.PushClip && c.Kind != UiDrawKind.PopClip && c.Color.a <= 0.001f && c.BorderWidth <= 0) return;
        commands.Add(c);
    }

    public void FillRect(Rect r, Color color, float radius = 0, float borderWidth = 0, Color borderColor = default) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = r, Color = color, Radius = radius, BorderWidth = borderWidth, BorderColor = borderColor });

    /// <summary>A soft shadow; <paramref name="covered"/> says an opaque widget will be drawn over its middle.</summary>
    public void Shadow(Rect r, Color color, float radius, float blur, bool covered = false) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Shadow, Rect = r, Color = color, Radius = radius, Blur = blur, Inner = covered ? 1 : 0 });

    public void Texture(Rect r, Asset texture, Rect uv, Color tint, float radius = 0) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Texture, Rect = r, Texture = texture, Uv = uv, Color = tint, Radius = radius });

    /// <summary>A rectangle drawn by a UI shader; without a texture the shader reads plain white.</summary>
    public void Shaded(Rect r, Asset? texture, Rect uv, Color tint, Rendering.Material material) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Texture, Rect = r, Texture = texture, Uv = uv, Color = tint, Material = material });

    public void Text(Rect r, string text, float fontSize, FontStyle style, Color color) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = r, Text = text, FontSize = fontSize, Style = style, Color = color });

    public void Arc(Rect r, Color color, float inner, float startAngle, float endAngle) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Arc, Rect = r, Color = color, Inner = inner, StartAngle = startAngle, EndAngle = endAngle });

    public void PushClip(Rect r)
    {
        var clip = CurrentClip.Intersect(r);
        clips.Push(clip);
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = clip });
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Rect = CurrentClip });
    }
}
