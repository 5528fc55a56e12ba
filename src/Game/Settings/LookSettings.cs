using Engine.Hosting;
using Engine.Input;
using Engine.Storage;

namespace Game.Settings;

/// <summary>
/// The player's look and comfort options: vertical look inverted for the mouse and for the gamepad on their own,
/// the gamepad's look sensitivity, the camera's field of view, the strengths of the head bob, camera roll and landing
/// dip, and subtitles. Read from the preferences when the system is first used (values out of range are brought
/// into it), stored at every change. Inversion and sensitivity are put on the "Mouse X" and "Mouse Y" axes of the
/// engine's input, so every reader of the look axes gets them; the camera and the kit read the rest from here.
/// </summary>
public sealed class LookSettings : EngineSystem
{
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 110f;

    /// <summary>The field of view of a new player, the rig's own at the hip.</summary>
    public const float DefaultFieldOfView = 70f;

    public const float MinGamepadSensitivity = 0.25f;
    public const float MaxGamepadSensitivity = 3f;

    private const string LookX = "Mouse X";
    private const string LookY = "Mouse Y";

    private bool _invertMouseY;
    private bool _invertGamepadY;
    private float _gamepadSensitivity = 1f;
    private float _fieldOfView = DefaultFieldOfView;
    private float _headBob = 1f;
    private float _roll = 1f;
    private float _landingDip = 1f;
    private bool _subtitles;

    private Prefs Prefs => Host.Prefs;

    /// <summary>Moving the mouse up looks down.</summary>
    public bool InvertMouseY
    {
        get => _invertMouseY;
        set
        {
            _invertMouseY = value;
            Prefs.SetInt(SettingsKeys.InvertMouseY, value ? 1 : 0);
            ApplyToInput();
        }
    }

    /// <summary>Pushing the look stick up looks down.</summary>
    public bool InvertGamepadY
    {
        get => _invertGamepadY;
        set
        {
            _invertGamepadY = value;
            Prefs.SetInt(SettingsKeys.InvertGamepadY, value ? 1 : 0);
            ApplyToInput();
        }
    }

    /// <summary>Multiplier of the look stick, <see cref="MinGamepadSensitivity"/> to <see cref="MaxGamepadSensitivity"/> (1 as the map reads it).</summary>
    public float GamepadSensitivity
    {
        get => _gamepadSensitivity;
        set
        {
            _gamepadSensitivity = Math.Clamp(Finite(value, 1f), MinGamepadSensitivity, MaxGamepadSensitivity);
            Prefs.SetFloat(SettingsKeys.GamepadSensitivity, _gamepadSensitivity);
            ApplyToInput();
        }
    }

    /// <summary>The player camera's vertical field of view at the hip, 60 to 110 degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            _fieldOfView = Math.Clamp(Finite(value, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
            Prefs.SetFloat(SettingsKeys.FieldOfView, _fieldOfView);
        }
    }

    /// <summary>Share of the camera's head bob, 0 (none) to 1 (all of it).</summary>
    public float HeadBob
    {
        get => _headBob;
        set => _headBob = Store(SettingsKeys.HeadBob, value);
    }

    /// <summary>Share of the camera's strafe, look and lean roll, 0 to 1.</summary>
    public float Roll
    {
        get => _roll;
        set => _roll = Store(SettingsKeys.Roll, value);
    }

    /// <summary>Share of the gun's landing dip, 0 to 1.</summary>
    public float LandingDip
    {
        get => _landingDip;
        set => _landingDip = Store(SettingsKeys.LandingDip, value);
    }

    /// <summary>Spoken lines are shown as subtitles.</summary>
    public bool Subtitles
    {
        get => _subtitles;
        set
        {
            _subtitles = value;
            Prefs.SetInt(SettingsKeys.Subtitles, value ? 1 : 0);
        }
    }

    protected override void OnAttach()
    {
        Prefs prefs = Prefs;
        _invertMouseY = prefs.GetInt(SettingsKeys.InvertMouseY) == 1;
        _invertGamepadY = prefs.GetInt(SettingsKeys.InvertGamepadY) == 1;
        _gamepadSensitivity = Math.Clamp(Finite(prefs.GetFloat(SettingsKeys.GamepadSensitivity, 1f), 1f), MinGamepadSensitivity, MaxGamepadSensitivity);
        _fieldOfView = Math.Clamp(Finite(prefs.GetFloat(SettingsKeys.FieldOfView, DefaultFieldOfView), DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
        _headBob = Share(prefs.GetFloat(SettingsKeys.HeadBob, 1f));
        _roll = Share(prefs.GetFloat(SettingsKeys.Roll, 1f));
        _landingDip = Share(prefs.GetFloat(SettingsKeys.LandingDip, 1f));
        _subtitles = prefs.GetInt(SettingsKeys.Subtitles) == 1;
        ApplyToInput();
    }

    private float Store(string key, float value)
    {
        float share = Share(value);
        Prefs.SetFloat(key, share);
        return share;
    }

    private void ApplyToInput()
    {
        InputSystem input = Host.GetSystem<InputSystem>();
        float sensitivity = _gamepadSensitivity;
        if (input.HasAxis(LookX))
        {
            input.SetAxisFactors(LookX, 1f, sensitivity);
        }
        if (input.HasAxis(LookY))
        {
            input.SetAxisFactors(LookY, _invertMouseY ? -1f : 1f, _invertGamepadY ? -sensitivity : sensitivity);
        }
    }

    private static float Share(float value) => Math.Clamp(Finite(value, 1f), 0f, 1f);

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
