/*
 * Shows a one-word greeting in the language whose toggle is on, and lets at most one of four
 * toggles stay on. Awake builds a card if no toggle was assigned, then hooks up one handler per
 * language. The handlers all lead to Only, which writes the word and switches the other toggles
 * off. Those changes come back through the same handlers with false, and the word is cleared once
 * no toggle is on.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tales;

/// <summary>Four language toggles of a greeting card that exclude each other; all go off when the card is disabled.</summary>
public class Greeting : Component
{
    public Toggle? itaToggle;
    public Toggle? engToggle;
    public Toggle? deToggle;
    public Toggle? espToggle;

    protected override bool WantsFrameCallbacks => false;

    /// <summary>The greeting shown under the toggles, one word per language.</summary>
    public Text? greetingText;

    /// <summary>
    /// The order is shared with the toggle arrays below: index 0 is Italian, 1 English, 2 German, 3
    /// Spanish. Reordering one without the others pairs a toggle with the wrong word.
    /// </summary>
    private static readonly (string Code, string Word)[] Words = { ("IT", "Ciao!"), ("EN", "Hello!"), ("DE", "Hallo!"), ("ES", "¡Hola!") };

    protected override void Awake()
    {
        // A single assigned toggle is enough to skip building; the remaining ones may then stay
        // null. Building comes first so that the listeners below attach to the new toggles.
        if (itaToggle is null && engToggle is null && deToggle is null && espToggle is null) BuildCard();
        itaToggle?.OnValueChanged.AddListener(ItalianToggled);
        engToggle?.OnValueChanged.AddListener(EnglishToggled);
        deToggle?.OnValueChanged.AddListener(GermanToggled);
        espToggle?.OnValueChanged.AddListener(SpanishToggled);
    }

    public void ItalianToggled(bool newValue) => Only(itaToggle, newValue);

    public void EnglishToggled(bool newValue) => Only(engToggle, newValue);

    public void GermanToggled(bool newValue) => Only(deToggle, newValue);

    public void SpanishToggled(bool newValue) => Only(espToggle, newValue);

    private void Only(Toggle? on, bool newValue)
    {
        if (!newValue)
        {
            // When German replaces Italian, Italian's switch-off arrives here while German is on,
            // so "Hallo!" stays. Only switching off the last one empties the text.
            if (greetingText is not null && !AnyOn()) greetingText.Value = "";
            return;
        }
        if (greetingText is not null)
        {
            int i = Array.IndexOf(new[] { itaToggle, engToggle, deToggle, espToggle }, on);
            if (i >= 0) greetingText.Value = Words[i].Word;
        }
        // Skipping toggles that are already off ends the chain of change events after one round.
        foreach (var t in new[] { itaToggle, engToggle, deToggle, espToggle })
            if (t is not null && !ReferenceEquals(t, on) && t.IsOn) t.IsOn = false;
    }

    private bool AnyOn() => new[] { itaToggle, engToggle, deToggle, espToggle }.Any(t => t is { IsOn: true });

    private void BuildCard()
    {
        var canvas = Games.Kit.KidsUi.Canvas("GreetingCanvas", Transform);
        var card = Games.Kit.KidsUi.Card("GreetingCard", canvas.Transform);
        Games.Kit.KidsUi.Place(card.RectTransform, new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(300, 170), new System.Numerics.Vector2(-20, -110));
        var toggles = new Toggle[4];
        for (int i = 0; i < 4; i++)
        {
            var box = UiFactory.CreateImage("Greeting_" + Words[i].Code, card.Transform, Games.Kit.KidsUi.Locked, 14);
            // Boxes are 60 wide with a gap of 8, so they start at 16, 84, 152 and 220; the last
            // ends at 280 on the 300-wide card.
            Games.Kit.KidsUi.Place(box.RectTransform, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(60, 56), new System.Numerics.Vector2(16 + i * 68, -14), new System.Numerics.Vector2(0, 1));
            var on = UiFactory.CreateImage("On", box.Transform, Games.Kit.KidsUi.Sun, 14);
            on.RectTransform.Stretch();
            on.RaycastTarget = false;
            var label = UiFactory.CreateText("Label", box.Transform, Words[i].Code, 22, Screens.UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            label.RectTransform.Stretch();
            var toggle = box.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = box;
            toggle.Graphic = on;
            toggle.SetIsOnWithoutNotify(false);
            toggles[i] = toggle;
        }
        (itaToggle, engToggle, deToggle, espToggle) = (toggles[0], toggles[1], toggles[2], toggles[3]);
        greetingText = Games.Kit.KidsUi.Label("GreetingWord", card.Transform, null, "", 40, Screens.UiTheme.Ink);
        Games.Kit.KidsUi.Place(greetingText.RectTransform, new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(270, 80), new System.Numerics.Vector2(0, 10), new System.Numerics.Vector2(0.5f, 0));
    }

    protected override void OnDisable()
    {
        // Switching off the last lit toggle also clears the word, through its listener. Toggles
        // may be destroyed before this component, so those are passed over.
        foreach (var t in new[] { itaToggle, engToggle, deToggle, espToggle })
            if (t is { IsDestroyed: false }) t.IsOn = false;
    }
}
