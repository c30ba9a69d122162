/*
 * Shows one object of steps at a time, chosen by currentStep. Awake builds the two buttons in code
 * and shows the starting picture; each button then computes a new index through Next or Previous
 * and calls Show to apply it.
 */
using ArTolvik.Platform;

namespace ArTolvik.Games.Tales;

/// <summary>A picture sequence of the Cleopatra tale: next wraps to the first picture, previous stops at it.</summary>
public class CleopatraSteps : Component
{
    public GameObject[] steps = Array.Empty<GameObject>();
    public int currentStep;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        BuildButtons();
        Show();
    }

    private void BuildButtons()
    {
        var canvas = Kit.KidsUi.Canvas("CleopatraStepsCanvas", Transform);
        var previous = Kit.KidsUi.Button("CleopatraPrevious", canvas.Transform, Kit.KidsUi.Sky, null, "<", 56, SetPrevStep);
        Kit.KidsUi.Place((Platform.UI.RectTransform)previous.Transform, new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(110, 110), new System.Numerics.Vector2(30, 0), new System.Numerics.Vector2(0, 0.5f));
        var next = Kit.KidsUi.Button("CleopatraNext", canvas.Transform, Kit.KidsUi.Grass, null, ">", 56, SetNextStep);
        Kit.KidsUi.Place((Platform.UI.RectTransform)next.Transform, new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(110, 110), new System.Numerics.Vector2(150, 0), new System.Numerics.Vector2(0, 0.5f));
    }

    /// <summary>The picture after <paramref name="current"/> among <paramref name="count"/>, wrapping; 0 when there are none.</summary>
    public static int Next(int current, int count) => count <= 0 ? 0 : (current + 1) % count;

    /// <summary>
    /// Takes no count because only the lower end is held: 2 gives 1, and 0 stays 0.
    /// </summary>
    public static int Previous(int current) => Math.Max(0, current - 1);

    public void SetNextStep()
    {
        // With three pictures the index runs 0, 1, 2 and back to 0, since (2 + 1) % 3 is 0.
        currentStep = Next(currentStep, steps.Length);
        Show();
    }

    public void SetPrevStep()
    {
        currentStep = Previous(currentStep);
        Show();
    }

    private void Show()
    {
        // Sets every picture on each call, so the one shown before is hidden without being
        // remembered. Null entries are skipped, and an index outside the array hides them all.
        for (int i = 0; i < steps.Length; i++) steps[i]?.SetActive(i == currentStep);
    }
}
