using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>
/// A sprite or a flat colour in the rectangle: simple, nine-sliced or partly filled. Without a sprite it
/// draws a rounded rectangle with an optional border and a soft shadow, which is how most of the
/// app's cards and buttons are drawn.
/// </summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1 of the image shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>0 fills from left/bottom (radial: from the top), 1 from right/top.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Radial fills: the angle in degrees the fill starts from (−90 is the top); a turning sector moves it.</summary>
    public float FillStartAngle { get; set; } = -90f;

    /// <summary>Radial fills: inner radius as a fraction of the outer one (0 = a pie, 0.8 = a thin ring).</summary>
    public float RadialInner { get; set; }

    /// <summary>Canvas units per sprite pixel for sliced borders.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public float CornerRadius { get; set; }

    public float BorderWidth { get; set; }

    public Color BorderColor { get; set; } = Color.Clear;

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (y up, so a negative y drops the shadow below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -4);

    public float ShadowBlur { get; set; } = 12f;

    public override float PreferredSize(int axis, IFontMeasurer fonts) =>
        Sprite is null ? 0 : axis == 0 ? Sprite.Size.X : Sprite.Size.Y;

    public override void Paint(UiDrawList list, Rect r, in UiPaintContext ctx)
    {
        var color = ctx.Fade(EffectiveColor);
        var radius = Math.Min(CornerRadius * ctx.Scale, Math.Min(r.Width, r.Height) / 2);
        if (ShadowColor.a > 0)
        {
            var off = ShadowOffset * ctx.Scale;
            var sr = new Rect(r.X + off.X, r.Y - off.Y, r.Width, r.Height);
            var opaque = color.a >= 0.99f && Sprite is null && Type != ImageType.Filled;
            list.Shadow(sr, ctx.Fade(ShadowColor * new Color(1, 1, 1, color.a > 0 ? 1 : 0)), radius, ShadowBlur * ctx.Scale, opaque);
        }

        if (Type == ImageType.Filled)
        {
            PaintFilled(list, r, color, radius, ctx);
            return;
        }

        if (Sprite is null)
        {
            list.FillRect(r, color, radius, BorderWidth * ctx.Scale, ctx.Fade(BorderColor));
            return;
        }

        if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero)
        {
            PaintSliced(list, r, color, ctx.Scale);
            return;
        }

        var dst = PreserveAspect ? FitAspect(r, Sprite.Size) : r;
        if (Material is { } material && Rendering.Material.IsUiShader(material.Shader))
        {
            list.Shaded(dst, Sprite.Texture, Sprite.UvOf(Sprite.PixelRect), color, material);
            return;
        }
        list.Texture(dst, Sprite.Texture, Sprite.UvOf(Sprite.PixelRect), color, radius);
        if (BorderWidth > 0) list.FillRect(dst, Color.Clear, radius, BorderWidth * ctx.Scale, ctx.Fade(BorderColor));
    }

    internal static Rect FitAspect(Rect r, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) return r;
        var k = MathF.Min(r.Width / size.X, r.Height / size.Y);
        var w = size.X * k;
        var h = size.Y * k;
        return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private void PaintFilled(UiDrawList list, Rect r, Color color, float radius, in UiPaintContext ctx)
    {
        var amount = Math.Clamp(FillAmount, 0f, 1f);
        if (amount <= 0) return;
        if (FillMethod == FillMethod.Radial360)
        {
            var start = FillStartAngle;
            var sweep = 360f * amount * (FillClockwise ? 1 : -1);
            list.Arc(r, color, RadialInner, Math.Min(start, start + sweep), Math.Max(start, start + sweep));
            return;
        }
        var px = Sprite?.PixelRect ?? new Rect(0, 0, 1, 1);
        Rect dst, src;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * amount;
            var sw = px.Width * amount;
            dst = FillOrigin == 0 ? new Rect(r.X, r.Y, w, r.Height) : new Rect(r.XMax - w, r.Y, w, r.Height);
            src = FillOrigin == 0 ? new Rect(px.X, px.Y, sw, px.Height) : new Rect(px.XMax - sw, px.Y, sw, px.Height);
        }
        else
        {
            // Screen y grows downwards: filling from the bottom keeps the lower part.
            var h = r.Height * amount;
            var sh = px.Height * amount;
            dst = FillOrigin == 0 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
            src = FillOrigin == 0 ? new Rect(px.X, px.YMax - sh, px.Width, sh) : new Rect(px.X, px.Y, px.Width, sh);
        }
        if (Sprite is null) list.FillRect(dst, color, Math.Min(radius, Math.Min(dst.Width, dst.Height) / 2));
        else list.Texture(dst, Sprite.Texture, Sprite.UvOf(src), color);
    }

    private void PaintSliced(UiDrawList list, Rect r, Color color, float scale)
    {
        var s = Sprite!;
        var px = s.PixelRect;
        var b = s.Border * PixelsPerUnitMultiplier * scale; // left, bottom, right, top on screen
        var bl = MathF.Min(b.X, r.Width / 2);
        var br = MathF.Min(b.Z, r.Width / 2);
        var bt = MathF.Min(b.W, r.Height / 2);
        var bb = MathF.Min(b.Y, r.Height / 2);
        float[] dx = { r.X, r.X + bl, r.XMax - br, r.XMax };
        float[] dy = { r.Y, r.Y + bt, r.YMax - bb, r.YMax };
        float[] sx = { px.X, px.X + s.Border.X, px.XMax - s.Border.Z, px.XMax };
        float[] sy = { px.Y, px.Y + s.Border.W, px.YMax - s.Border.Y, px.YMax };
        for (var iy = 0; iy < 3; iy++)
        for (var ix = 0; ix < 3; ix++)
        {
            var dst = Rect.MinMax(dx[ix], dy[iy], dx[ix + 1], dy[iy + 1]);
            if (dst.Width <= 0 || dst.Height <= 0) continue;
            var src = Rect.MinMax(sx[ix], sy[iy], sx[ix + 1], sy[iy + 1]);
            list.Texture(dst, s.Texture, s.UvOf(src), color);
        }
    }
}
