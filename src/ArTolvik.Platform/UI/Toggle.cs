namespace ArTolvik.Platform.UI;

/// <summary>An on/off switch; its <see cref="Graphic"/> (a check mark, a knob) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? onGraphic;
    private Graphic? offGraphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => onGraphic;
        set { onGraphic = value; ShowState(); }
    }

    /// <summary>Shown while the toggle is off (an optional track or an empty box).</summary>
    public Graphic? OffGraphic
    {
        get => offGraphic;
        set { offGraphic = value; ShowState(); }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled) group.Register(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        if (!value && group is { AllowSwitchOff: false } g && g.IsOnlyOn(this) && notify && IsActiveAndEnabled)
            return; // the last toggle of a group that needs one on stays on
        isOn = value;
        if (value) group?.NotifyOn(this);
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        group?.Register(this);
        ShowState();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    private void ShowState()
    {
        Show(Graphic, isOn);
        Show(OffGraphic, !isOn);
    }

    // A graphic on its own object (a knob with its track) is shown with everything under it.
    private void Show(Graphic? g, bool visible)
    {
        if (g is null || g.IsDestroyed) return;
        if (ReferenceEquals(g.GameObject, GameObject)) g.Enabled = visible;
        else g.GameObject.SetActive(visible);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
