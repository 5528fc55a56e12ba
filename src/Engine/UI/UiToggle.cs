using Engine.Events;

namespace Engine.UI;

/// <summary>
/// An on/off control; a click flips it. Setting <see cref="IsOn"/> to a different value fires
/// <see cref="ValueChanged"/> with the new state, from a click or from code alike (values bound while the object is
/// built from data do not fire); <see cref="SetIsOnWithoutNotify"/> changes it silently. The
/// <see cref="Checkmark"/> graphic is enabled exactly while the toggle is on.
/// </summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;

    public UiGraphic? Checkmark;

    public SceneEvent<bool> ValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            ShowCheckmark();
            if (!IsBeingBuilt)
            {
                ValueChanged.Log ??= Log;
                ValueChanged.Invoke(value);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    protected override void OnCreate() => ShowCheckmark();

    internal override void PointerClicked()
    {
        if (IsInteractable)
        {
            IsOn = !_isOn;
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
