/*
 * Holds a boolean state, swaps the picture to match and tells listeners, with every change after
 * Awake going through SetState.
 */
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>A two-state button that swaps its picture.</summary>
public class CustomButton : ArTolvik.Platform.Component
{
    public delegate void ToggleStateChangedEvent(bool state);

    public Image? targetImage;
    public Sprite? offSprite;
    public Sprite? onSprite;

    public bool CurrentState { get; private set; }

    public event ToggleStateChangedEvent? onStateChanged;

    /// <summary>
    /// Sets the state without touching the picture or raising the event; a first click therefore
    /// switches to off.
    /// </summary>
    protected override void Awake() => CurrentState = true;

    public void SetState(bool state)
    {
        CurrentState = state;
        if (targetImage is not null) targetImage.Sprite = state ? onSprite : offSprite;
        onStateChanged?.Invoke(state);
    }

    public void OnClicked() => SetState(!CurrentState);
}
