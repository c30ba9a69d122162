/*
 * Turns a slider position into a distance threshold and fades the panel that holds it.
 * OnSliderChanged updates the threshold and its text at once, but listeners hear of it only
 * through ConfirmDistance, which then closes the panel. Open and Close share StartPanel, and state
 * reaches the widgets through ApplyText and ApplyPanel.
 */
using System.Collections;
using System.Globalization;
using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>The distance threshold panel: a slider from <see cref="minDistance"/> to no limit.</summary>
public partial class GpsOptions : Component
{
    public delegate void DistanceDelegate(float distance);

    public float minDistance = 1;
    public float maxDistance = 100;
    private Routine? panelRoutine;

    public float GpsThresholdDistance { get; private set; } = float.MaxValue;

    public string DistanceText { get; private set; } = "inf";

    public float Alpha { get; private set; }

    public bool LayerEnabled { get; private set; }

    public bool Interactable { get; private set; }

    public float SliderValue { get; private set; } = 1;

    public event DistanceDelegate? onNewDistanceThresholdConfirm;

    protected override void Awake() => OnSliderChanged(1);

    public void OnSliderChanged(float val)
    {
        // A non-finite value counts as 1, the no-limit end.
        SliderValue = Mathf.Clamp01(float.IsFinite(val) ? val : 1f);
        var threshold = minDistance + (maxDistance - minDistance) * SliderValue;
        // With limits 1 and 100, 0.25 gives a threshold of 25.75 shown as "26", while 1 reaches
        // the maximum and means no limit, stored as float.MaxValue.
        if (Mathf.Approximately(threshold, maxDistance))
        {
            GpsThresholdDistance = float.MaxValue;
            DistanceText = "inf";
        }
        else
        {
            GpsThresholdDistance = threshold;
            DistanceText = threshold.ToString("0", CultureInfo.CurrentCulture);
        }
        ApplyText(DistanceText);
    }

    public void Open() => StartPanel(true);

    public void Close() => StartPanel(false);

    public void ConfirmDistance()
    {
        onNewDistanceThresholdConfirm?.Invoke(GpsThresholdDistance);
        Close();
    }

    private void StartPanel(bool open)
    {
        // Two fades would pull Alpha in opposite directions; the new one carries on from the
        // current Alpha.
        panelRoutine?.Stop();
        if (open)
        {
            // Opening enables the layer before the fade so it is visible throughout; closing
            // disables it only at the end.
            Interactable = true;
            LayerEnabled = true;
            ApplyPanel();
        }
        if (GameObject.ActiveInHierarchy) panelRoutine = StartRoutine(PanelRoutine(open));
        else
        {
            // An inactive object gets no routine, so the end state is applied directly.
            Alpha = open ? 1 : 0;
            if (!open) LayerEnabled = false;
            ApplyPanel();
        }
    }

    private IEnumerator PanelRoutine(bool open)
    {
        var target = open ? 1f : 0f;
        while (MathF.Abs(Alpha - target) > 1e-5f)
        {
            // A full fade takes about 0.1 seconds, in unscaled time so that a changed time scale
            // does not affect it.
            var step = 10f * Time.UnscaledDeltaTime;
            // The last step lands exactly on the target, which makes the equality test below
            // reliable: from 0.9 with step 0.16, Alpha becomes 1.
            Alpha = MathF.Abs(target - Alpha) <= step ? target : Alpha + MathF.Sign(target - Alpha) * step;
            ApplyPanel();
            if (Alpha == target) break;
            yield return null;
        }
        Alpha = target;
        if (!open) LayerEnabled = false;
        ApplyPanel();
        panelRoutine = null;
    }

    partial void ApplyText(string text);

    partial void ApplyPanel();
}
