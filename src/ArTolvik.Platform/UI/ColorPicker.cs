/*
 * Builds a colour picker panel in code and keeps the choice as hue, saturation and brightness,
 * from which Value is computed. Create makes the panel, has Build add the controls, then loads the
 * first colour without raising an event. Swatch buttons and the slider call the Choose methods,
 * which change that state and end in Changed: Refresh repaints the controls, then OnColorChanged
 * fires. FromHsv and ToHsv convert between this state and Color.
 */
using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>
/// A colour chooser for fingers: a ring of round hue swatches around a preview of the chosen colour, a row of
/// white, grey and black, and a brightness bar. Every choice raises <see cref="OnColorChanged"/> with the new
/// colour; the tick button raises <see cref="OnClosed"/>.
/// </summary>
public sealed class ColorPicker : Component
{
    /// <summary>
    /// Swatches sit 360 / 24 = 15 degrees apart; the build loop, index wrapping and the chosen mark
    /// all rely on this count.
    /// </summary>
    public const int HueSteps = 24;
    public static readonly Vector2 PanelSize = new(380, 500);
    private const float RingRadius = 132, SwatchSize = 36;

    private readonly List<Image> hueSwatches = new();
    private Image? preview;
    private Slider? brightness;
    private Image? brightnessFill;

    /// <summary>Hue in degrees (0–360), saturation and brightness from 0 to 1.</summary>
    public float Hue { get; private set; }
    public float Saturation { get; private set; }
    public float Brightness { get; private set; } = 1;

    public Color Value => FromHsv(Hue, Saturation, Brightness);

    public UiEvent<Color> OnColorChanged { get; } = new();

    public UiEvent OnClosed { get; } = new();

    public Slider? BrightnessSlider => brightness;

    protected internal override bool WantsFrameCallbacks => false;

    /// <summary>A picker panel of <see cref="PanelSize"/> under <paramref name="parent"/>, at its right edge.</summary>
    public static ColorPicker Create(RectTransform parent, Color initial)
    {
        var rt = UiFactory.CreateRect("ColorPicker", parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 0.5f);
        rt.Pivot = new Vector2(1, 0.5f);
        rt.SizeDelta = PanelSize;
        rt.AnchoredPosition = new Vector2(-24, 0);
        var picker = rt.GameObject.AddComponent<ColorPicker>();
        // Build has to run before the colour is set, because Refresh can only paint controls that
        // already exist.
        picker.Build();
        picker.SetColorWithoutNotify(initial);
        return picker;
    }

    private void Build()
    {
        var panel = GameObject.AddComponent<Image>();
        panel.Color = new Color(1, 1, 1, 0.96f);
        panel.CornerRadius = 30;
        panel.ShadowColor = new Color(0.05f, 0.06f, 0.2f, 0.35f);
        panel.ShadowOffset = new Vector2(0, -6);
        panel.ShadowBlur = 18;
        panel.RaycastTarget = true;

        // Swatch positions count from the panel's top-left corner with y going down as negative,
        // so the ring's centre is (190, -174).
        var centre = new Vector2(PanelSize.X / 2, -24 - RingRadius - SwatchSize / 2);
        for (var i = 0; i < HueSteps; i++)
        {
            var hue = i * 360f / HueSteps;
            // Red at the top, going round clockwise as on a colour wheel.
            var angle = MathF.PI / 2 - hue * MathF.PI / 180;
            var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * RingRadius;
            // The hue local is new in each pass, so each button's callback keeps its own value.
            var swatch = Swatch("Hue" + i, at, SwatchSize, FromHsv(hue, 1, 1), () => ChooseHue(hue));
            hueSwatches.Add(swatch);
        }
        // Without a click action the preview gets no button and takes no raycasts.
        preview = Swatch("Preview", centre, 150, Color.White, null);
        preview.BorderWidth = 5;
        preview.BorderColor = new Color(0.85f, 0.87f, 0.93f);

        var rowY = centre.Y - RingRadius - SwatchSize / 2 - 44;
        // The numbers are brightness levels passed to ChooseNeutral. Black is 0.1, below the 0.2
        // limit in ChooseHue, so picking a hue after it returns to full brightness, while a hue
        // after Grey stays at 0.55.
        var neutrals = new[] { ("White", 1f), ("Grey", 0.55f), ("Black", 0.1f) };
        for (var i = 0; i < neutrals.Length; i++)
        {
            var (name, value) = neutrals[i];
            var swatch = Swatch(name, new Vector2(PanelSize.X / 2 - 120 + i * 70, rowY), 50, new Color(value, value, value), () => ChooseNeutral(value));
            swatch.BorderWidth = 3;
            swatch.BorderColor = new Color(0.8f, 0.82f, 0.88f);
        }
        // The tick only raises OnClosed; the panel stays up until a listener hides or destroys it.
        var close = Swatch("Close", new Vector2(PanelSize.X / 2 + 110, rowY), 64, new Color(0.22f, 0.72f, 0.36f), () => OnClosed.Invoke());
        var tick = UiFactory.CreateText("Label", close.RectTransform, "\u2713", 36, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        tick.RectTransform.Stretch();

        var bar = UiFactory.CreateRect("Brightness", Transform);
        bar.AnchorMin = bar.AnchorMax = new Vector2(0, 1);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.SizeDelta = new Vector2(PanelSize.X - 70, 34);
        // The row is at y -368, which puts the bar's centre at -430, inside the 500 high panel.
        bar.AnchoredPosition = new Vector2(PanelSize.X / 2, rowY - 62);
        var track = bar.GameObject.AddComponent<Image>();
        track.Color = new Color(0.15f, 0.15f, 0.18f);
        track.CornerRadius = 17;
        var fillArea = UiFactory.CreateStretched("Fill Area", bar);
        var fill = UiFactory.CreateImage("Fill", fillArea, Color.White, 17);
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(1, 1);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RaycastTarget = false;
        brightnessFill = fill;
        var handle = UiFactory.CreateImage("Handle", fillArea, Color.White, 21);
        handle.RectTransform.SizeDelta = new Vector2(42, 42);
        handle.BorderWidth = 4;
        handle.BorderColor = new Color(0.22f, 0.52f, 0.95f);
        handle.RaycastTarget = false;
        brightness = bar.GameObject.AddComponent<Slider>();
        brightness.TargetGraphic = track;
        brightness.FillRect = fill.RectTransform;
        brightness.HandleRect = handle.RectTransform;
        brightness.SetValueWithoutNotify(1);
        brightness.OnValueChanged.AddListener(v => ChooseBrightness(v));
    }

    /// <summary>The hue swatch nearest to <paramref name="hue"/> degrees.</summary>
    public Image HueSwatch(int index) => hueSwatches[((index % HueSteps) + HueSteps) % HueSteps];

    /// <summary>
    /// Wraps the angle into 0 to 360, so -30 becomes 330, and sets full saturation to leave any
    /// neutral chosen before.
    /// </summary>
    public void ChooseHue(float hue)
    {
        Hue = ((hue % 360) + 360) % 360;
        Saturation = 1;
        // A hue picked while the bar is at black would show nothing: bring it back up to a visible colour.
        if (Brightness < 0.2f) Brightness = 1;
        Changed();
    }

    /// <summary>
    /// Zero saturation makes the colour grey whatever the hue; Hue itself is left as it was.
    /// </summary>
    public void ChooseNeutral(float value)
    {
        Saturation = 0;
        Brightness = Math.Clamp(value, 0, 1);
        Changed();
    }

    /// <summary>
    /// Hue and saturation stay, so after a neutral the bar moves through greys, and after a hue it
    /// darkens that hue.
    /// </summary>
    public void ChooseBrightness(float value)
    {
        Brightness = Math.Clamp(value, 0, 1);
        Changed();
    }

    /// <summary>
    /// Goes straight to Refresh rather than through Changed, so listeners are not called.
    /// </summary>
    public void SetColorWithoutNotify(Color c)
    {
        (Hue, Saturation, Brightness) = ToHsv(c);
        Refresh();
    }

    private void Changed()
    {
        // Controls are repainted first, so a listener finds the picker already showing the new
        // colour.
        Refresh();
        OnColorChanged.Invoke(Value);
    }

    private void Refresh()
    {
        if (preview is not null) preview.Color = Value;
        // Setting the slider silently matters: a notifying set would call ChooseBrightness, which
        // leads back here through Changed.
        brightness?.SetValueWithoutNotify(Brightness);
        // The fill shows the colour at full brightness, so it stays readable when the chosen
        // colour is dark.
        if (brightnessFill is not null) brightnessFill.Color = FromHsv(Hue, Saturation, 1);
        for (var i = 0; i < hueSwatches.Count; i++)
        {
            // A swatch is marked when the hue lies less than half a step, 7.5 degrees, from it:
            // hue 50 marks index 3 at 45. Neutrals have zero saturation and mark none.
            var chosen = Saturation > 0 && Math.Abs(i * 360f / HueSteps - Hue) < 180f / HueSteps;
            hueSwatches[i].BorderWidth = chosen ? 5 : 0;
            hueSwatches[i].BorderColor = new Color(0.12f, 0.13f, 0.21f);
        }
    }

    /// <summary>
    /// Makes a round image, its corner radius being half its size, centred at an offset from the
    /// panel's top-left corner. A click action also adds a button; null leaves a plain picture that
    /// ignores the pointer.
    /// </summary>
    private Image Swatch(string name, Vector2 centre, float size, Color colour, Action? onClick)
    {
        var rt = UiFactory.CreateRect(name, Transform);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = centre;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = size / 2;
        image.RaycastTarget = onClick is not null;
        if (onClick is not null)
        {
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.Colors = new ColorBlock(Color.White, new Color(0.92f, 0.92f, 0.92f), new Color(0.8f, 0.8f, 0.8f), Color.White, new Color(0.6f, 0.6f, 0.6f, 0.5f), 1, 0.05f);
            button.OnClick.AddListener(onClick);
        }
        return image;
    }

    /// <summary>
    /// Splits the wheel into six 60 degree sectors. c is the spread between the largest and
    /// smallest channel, x the middle channel above the smallest, and m the amount added to all
    /// three. Hue 30 at full saturation and brightness gives h 0.5, c 1, x 0.5, m 0, so (1, 0.5,
    /// 0).
    /// </summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        // Wrapping keeps h from 0 up to but not including 6, so the last switch arm only serves
        // sector 5.
        var h = ((hue % 360) + 360) % 360 / 60f;
        var c = value * saturation;
        var x = c * (1 - Math.Abs(h % 2 - 1));
        var m = value - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }

    /// <summary>
    /// Reads red, green and blue only. For (0.5, 0.25, 0.5) the spread is 0.25, red gives hue -60,
    /// which wraps to 300, and the result is saturation 0.5, value 0.5.
    /// </summary>
    public static (float Hue, float Saturation, float Value) ToHsv(Color c)
    {
        var max = Math.Max(c.r, Math.Max(c.g, c.b));
        var min = Math.Min(c.r, Math.Min(c.g, c.b));
        var d = max - min;
        float h = 0;
        // Greys have no spread to divide by and keep hue 0.
        if (d > 1e-6f)
        {
            // max is a copy of one channel, so exact comparison finds it; on a tie red wins, then
            // green.
            if (max == c.r) h = 60 * (((c.g - c.b) / d) % 6);
            else if (max == c.g) h = 60 * ((c.b - c.r) / d + 2);
            else h = 60 * ((c.r - c.g) / d + 4);
        }
        if (h < 0) h += 360;
        // Black would divide by zero, so its saturation is given as 0.
        return (h, max <= 0 ? 0 : d / max, max);
    }
}
