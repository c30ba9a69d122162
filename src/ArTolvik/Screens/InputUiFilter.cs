using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Passes on touches that begin or end away from the user interface.</summary>
public class InputUiFilter : Component
{
    public delegate void InputEvent(Vector2 position);

    public event InputEvent? OnSuccessInputFilter;

    /// <summary>When set, the filter looks at every press itself (presses only: a tap is one event, not two).</summary>
    public bool filterPresses;

    protected override bool WantsFrameCallbacks => filterPresses;

    protected override void Update()
    {
        if (Input.PointerDown) ProcessInput(Input.PointerPosition);
    }

    public void ProcessInput(Vector2 mPos)
    {
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase is not (TouchPhase.Began or TouchPhase.Ended)) continue;
            if (EventSystem.Current?.IsPointerOverGameObject(touch.FingerId) == true) continue;
            OnSuccessInputFilter?.Invoke(mPos);
        }
    }
}
