using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Settings;

/// <summary>
/// The look and comfort page of the options: two invert toggles, the gamepad's look sensitivity, the field of view,
/// the head bob, roll and landing dip strengths in per cent, and the subtitle toggle. Each control's value-changed
/// event calls the method of the same name here, which stores the option (<see cref="LookSettings"/>) and shows its
/// value. The controls are set from the stored options, silently, whenever the page is shown.
/// </summary>
public sealed class LookOptionsPage : Component
{
    public UiToggle? InvertMouseToggle;
    public UiToggle? InvertGamepadToggle;
    public UiSlider? GamepadSensitivitySlider;
    public UiText? GamepadSensitivityText;
    public UiSlider? FieldOfViewSlider;
    public UiText? FieldOfViewText;
    public UiSlider? HeadBobSlider;
    public UiText? HeadBobText;
    public UiSlider? RollSlider;
    public UiText? RollText;
    public UiSlider? LandingDipSlider;
    public UiText? LandingDipText;
    public UiToggle? SubtitlesToggle;

    private LookSettings Look => Host.GetSystem<LookSettings>();

    protected override void OnEnable()
    {
        LookSettings look = Look;
        InvertMouseToggle?.SetIsOnWithoutNotify(look.InvertMouseY);
        InvertGamepadToggle?.SetIsOnWithoutNotify(look.InvertGamepadY);
        SubtitlesToggle?.SetIsOnWithoutNotify(look.Subtitles);
        GamepadSensitivitySlider?.SetValueWithoutNotify(look.GamepadSensitivity);
        FieldOfViewSlider?.SetValueWithoutNotify(look.FieldOfView);
        HeadBobSlider?.SetValueWithoutNotify(look.HeadBob * 100f);
        RollSlider?.SetValueWithoutNotify(look.Roll * 100f);
        LandingDipSlider?.SetValueWithoutNotify(look.LandingDip * 100f);
        ShowValues();
    }

    public void InvertMouse(bool on) => Look.InvertMouseY = on;

    public void InvertGamepad(bool on) => Look.InvertGamepadY = on;

    public void Subtitles(bool on) => Look.Subtitles = on;

    /// <summary>Multiplier of the look stick.</summary>
    public void GamepadSensitivity(float value)
    {
        Look.GamepadSensitivity = value;
        ShowValues();
    }

    /// <summary>Degrees, 60 to 110.</summary>
    public void FieldOfView(float degrees)
    {
        Look.FieldOfView = degrees;
        ShowValues();
    }

    /// <summary>Per cent, 0 to 100.</summary>
    public void HeadBob(float percent)
    {
        Look.HeadBob = percent / 100f;
        ShowValues();
    }

    /// <inheritdoc cref="HeadBob"/>
    public void Roll(float percent)
    {
        Look.Roll = percent / 100f;
        ShowValues();
    }

    /// <inheritdoc cref="HeadBob"/>
    public void LandingDip(float percent)
    {
        Look.LandingDip = percent / 100f;
        ShowValues();
    }

    private void ShowValues()
    {
        LookSettings look = Look;
        Show(GamepadSensitivityText, look.GamepadSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "x");
        Show(FieldOfViewText, look.FieldOfView.ToString("0", CultureInfo.InvariantCulture) + "°");
        Show(HeadBobText, Percent(look.HeadBob));
        Show(RollText, Percent(look.Roll));
        Show(LandingDipText, Percent(look.LandingDip));
    }

    private static string Percent(float share) => (share * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";

    private static void Show(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
