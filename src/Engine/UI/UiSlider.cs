using System.Numerics;
using Engine.Events;

namespace Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). A press on it, and
/// dragging while held, sets the value from the pointer's place across the slider's rectangle. Setting
/// <see cref="Value"/> to a different value fires <see cref="ValueChanged"/> with the new value, from the pointer or
/// from code alike (values bound while the object is built from data do not fire);
/// <see cref="SetValueWithoutNotify"/> changes it silently. The value is clamped to the range and, with
/// <see cref="WholeNumbers"/>, rounded. The optional <see cref="Fill"/> is stretched from the left edge to the
/// value and the optional <see cref="Handle"/> is anchored at it.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private float _value;

    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    public UiRect? Fill;

    public UiRect? Handle;

    public SceneEvent<float> ValueChanged { get; } = new();

    public float Value
    {
        get => Constrain(_value);
        set
        {
            float v = Constrain(value);
            if (v == Constrain(_value))
            {
                _value = v;
                return;
            }
            _value = v;
            if (!IsBeingBuilt)
            {
                ValueChanged.Log ??= Log;
                ValueChanged.Invoke(v);
            }
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (Value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue));
    }

    public void SetValueWithoutNotify(float value) => _value = Constrain(value);

    internal override void PointerPressed(UiSystem ui) => DragTo(ui);

    internal override void PointerHeld(UiSystem ui) => DragTo(ui);

    internal override void PlaceParts()
    {
        float t = NormalizedValue;
        if (Fill is not null)
        {
            Fill.AnchorMin = new Vector2(0f, Fill.AnchorMin.Y);
            Fill.AnchorMax = new Vector2(t, Fill.AnchorMax.Y);
        }
        if (Handle is not null)
        {
            Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
        }
    }

    private void DragTo(UiSystem ui)
    {
        UiRect? rect = GetComponent<UiRect>();
        if (!IsInteractable || rect is null || rect.ScreenRect.Width <= 0f)
        {
            return;
        }
        ScreenRect r = rect.ScreenRect;
        NormalizedValue = (ui.PointerPosition.X - r.X) / r.Width;
    }

    private float Constrain(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue);
        float hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return WholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }
}
