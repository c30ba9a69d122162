/*
 * Assembles the switch from a track, a fill and a knob, and copies the computed state onto them.
 * Apply works out progress, fill, position and colour, then calls ApplyVisuals, which skips
 * missing parts. A press runs only the caller's onClick, so that action has to change the toggle's
 * value.
 */
using System.Numerics;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

public partial class CustomToggle
{
    public RectTransform? knob;
    public Image? knobImage;
    public Image? fill;
    public Image? track;

    /// <summary>Builds a switch of the app's look: a pill track, a round knob, a fill that grows with it.</summary>
    public static CustomToggle Create(ArTolvik.Platform.Transform parent, Action onClick)
    {
        var rt = UiKit.Rect(parent, "Switch");
        UiKit.Size(rt, preferredHeight: 30, preferredWidth: 52);
        var trackImage = UiKit.Panel(rt, UiTheme.Line, 15);
        trackImage.RaycastTarget = true;
        var fillRt = UiKit.Stretched(rt, "Fill");
        var fillImage = UiKit.Panel(fillRt, UiTheme.Primary, 15);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        var knobRt = UiKit.Anchored(rt, "Knob", new Vector2(0.5f, 0.5f), new Vector2(24, 24), Vector2.Zero);
        var knobImg = UiKit.Panel(knobRt, UiTheme.Card, 12, shadow: true);
        var toggle = rt.GameObject.AddComponent<CustomToggle>();
        toggle.knob = knobRt;
        toggle.knobImage = knobImg;
        toggle.fill = fillImage;
        toggle.track = trackImage;
        // The knob's centre travels from -11 to 11; with a 24 wide knob in a 52 wide track that
        // leaves 3 at each end.
        toggle.knobHorizontalPosition = 11;
        // At 60 frames a second each step covers 12 / 60 = 0.2 of the remaining way.
        toggle.toggleChangeSpeed = 12;
        toggle.offKnobColor = UiTheme.Card;
        toggle.onKnobColor = UiTheme.Card;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = trackImage;
        button.Colors = UiKit.HoverTints();
        button.OnClick.AddListener(onClick);
        // Comes after the parts and settings are assigned, so the off position is drawn with them.
        toggle.Apply(0);
        return toggle;
    }

    partial void ApplyVisuals()
    {
        // FillAmount is still 0.218 at progress 0, so the off end is forced to 0 to leave no
        // coloured stub.
        if (fill is not null) fill.FillAmount = Progress <= 0.001f ? 0f : FillAmount;
        if (knob is not null) knob.AnchoredPosition = KnobPosition;
        if (knobImage is not null) knobImage.Color = KnobColor;
    }
}

