using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>A button that shows a pressed-down picture for as long as the pointer holds it.</summary>
public class ButtonClickedDetail : Button
{
    public GameObject? pointerDownGraphic;

    protected override void Awake()
    {
        base.Awake();
        pointerDownGraphic?.SetActive(false);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // A disabled button takes no press, so it shows none.
        if (IsPointerDown) pointerDownGraphic?.SetActive(true);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        pointerDownGraphic?.SetActive(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        pointerDownGraphic?.SetActive(false);
    }
}
