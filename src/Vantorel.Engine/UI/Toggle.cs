namespace Vantorel.Engine.UI;

/// <summary>An on/off widget: a left click flips it; <see cref="graphic"/> (the check mark) is shown while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnValue;

    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state and its check mark without running the change listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.enabled = value;
        if (isOnValue == value) return;
        isOnValue = value;
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (graphic != null && !graphic.IsDestroyed) graphic.enabled = isOnValue;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData != null && eventData.button != MouseButton.Left) return;
        if (!IsInteractable()) return;
        isOn = !isOn;
    }
}
