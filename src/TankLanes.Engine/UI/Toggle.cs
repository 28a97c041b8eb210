namespace TankLanes.Engine.UI;

/// <summary>
/// An on/off control: a tap flips <see cref="isOn"/> (in a group: turns it on and the others off),
/// shows its <see cref="graphic"/> (the check mark) exactly while on, and tells
/// <see cref="onValueChanged"/> of every change.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? groupValue;
    private Graphic? check;

    public UIEvent<bool> onValueChanged { get; } = new();

    public Graphic? graphic
    {
        get => check;
        set { check = value; ShowCheck(); }
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (groupValue == value) return;
            groupValue?.Unregister(this);
            groupValue = value;
            value?.Register(this);
            if (on) value?.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Acts as a tap would; answers whether the toggle could be used.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        PlayClickSound();
        if (on && groupValue != null && !groupValue.allowSwitchOff) return true;
        isOn = !on;
        return true;
    }

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        ShowCheck();
        if (value) groupValue?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowCheck()
    {
        if (check != null) check.enabled = on;
    }

    protected override void OnDestroy() => groupValue?.Unregister(this);
}
