using System.Collections;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// The app's dialog: a text, a confirm action and a fade of a tenth of a second in and out.
/// Opening an open panel swaps its text at once and fades on from the alpha it has; closing during
/// the open fade fades out from where it got to. The confirm button never closes the panel itself:
/// the action decides.
/// </summary>
public partial class MessagePanel : Component
{
    public delegate void BasicDelegate();

    /// <summary>Alpha units per second of real time.</summary>
    public const float FadeSpeed = 10f;

    private string message = string.Empty;

    public BasicDelegate? confirmButtonClicked;

    /// <summary>Action of the cancel button; without one the button closes the panel.</summary>
    public BasicDelegate? cancelButtonClicked;

    public Routine? currentOpenRoutine;
    public Routine? currentCloseRoutine;

    public bool IsOpen { get; private set; }

    public string Message => message;

    /// <summary>The panel's alpha, 0 hidden to 1 fully shown.</summary>
    public float Alpha { get; private set; }

    /// <summary>Whether the panel's layer is drawn.</summary>
    public bool LayerEnabled { get; private set; }

    public bool Interactable { get; private set; }

    /// <summary>Raised after every open or close request, for layers that follow the panel.</summary>
    public event Action<MessagePanel>? StateChanged;

    protected override void Awake()
    {
        ApplyAlpha(Alpha);
        ApplyLayer(LayerEnabled, Interactable);
    }

    public void Open(string message)
    {
        SetMessage(message);
        Open();
    }

    public virtual void Open()
    {
        IsOpen = true;
        StopFade(ref currentCloseRoutine);
        StopFade(ref currentOpenRoutine);
        Interactable = true;
        LayerEnabled = true;
        ApplyLayer(true, true);
        if (GameObject.ActiveInHierarchy) currentOpenRoutine = StartRoutine(Fade(1f));
        else SetAlpha(1f);
        StateChanged?.Invoke(this);
    }

    public void Close()
    {
        IsOpen = false;
        StopFade(ref currentOpenRoutine);
        StopFade(ref currentCloseRoutine);
        if (GameObject.ActiveInHierarchy) currentCloseRoutine = StartRoutine(Fade(0f));
        else FinishClose();
        StateChanged?.Invoke(this);
    }

    public void ConfirmClicked() => confirmButtonClicked?.Invoke();

    public void CancelClicked()
    {
        if (cancelButtonClicked is { } cancel) cancel();
        else Close();
    }

    protected void SetMessage(string text)
    {
        message = text ?? string.Empty;
        ApplyMessage(message);
    }

    private IEnumerator Fade(float target)
    {
        while (true)
        {
            var next = MoveTowards(Alpha, target, FadeSpeed * Time.UnscaledDeltaTime);
            SetAlpha(next);
            if (MathF.Abs(next - target) < 1e-5f)
            {
                SetAlpha(target);
                break;
            }
            yield return null;
        }
        if (target <= 0f) FinishClose();
    }

    private void FinishClose()
    {
        SetAlpha(0f);
        LayerEnabled = false;
        ApplyLayer(false, Interactable);
    }

    private void SetAlpha(float alpha)
    {
        Alpha = alpha;
        ApplyAlpha(alpha);
    }

    private static void StopFade(ref Routine? routine)
    {
        routine?.Stop();
        routine = null;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    partial void ApplyAlpha(float alpha);

    partial void ApplyLayer(bool layerEnabled, bool interactable);

    partial void ApplyMessage(string text);
}
