using System.Globalization;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Quality;
using Engine.UI;
using Game.Kit.Touch;
using Game.Settings;

namespace Game.Flow;

/// <summary>
/// The main menu's options window: shows the current choice of each graphics setting, steps through the choices,
/// applies most of them at once and stores all eight settings on <see cref="Apply"/>; resolution and full screen
/// wait for Apply. The only writer of the <see cref="QormKeys"/>. Also runs the small change-name panel.
/// </summary>
public sealed class Qorm_Options : Component
{
    /// <summary>Controller of the options window; bool "show".</summary>
    public AnimationController? Anim;

    /// <summary>Kept for scene data; never read.</summary>
    public string? OptionAnimation;

    /// <summary>Controller of the change-name panel; bool "show".</summary>
    public AnimationController? AnimCN;

    /// <summary>Kept for scene data; never read.</summary>
    public string? CNAnimation;

    public UiText? PlayerNameText;
    public UiText? QualityText;
    public int CurrentQuality;
    public UiText? AntiStropicText;
    public int CurrentAS;
    public UiText? AntiAliasingText;
    public int CurrentAA;
    public string[] AAOptions = ["X0", "X2", "X4", "X8"];
    public UiText? vSyncText;
    public int CurrentVSC;
    public string[] VSCOptions = ["Don't Sync", "Every V Blank", "Every Second V Blank"];
    public UiText? blendWeightsText;
    public int CurrentBW;
    public UiText? ResolutionText;
    public int CurrentRS;

    /// <summary>Volume slider (0..1), bound to <see cref="Volumen"/>.</summary>
    public UiSlider? VolumenSlider;

    /// <summary>Full-screen check box, bound to <see cref="FullScreen"/>.</summary>
    public UiToggle? FullScreenToggle;

    /// <summary>Whether the full-screen key is read and written at all.</summary>
    public bool SaveFullcreen = true;

    /// <summary>Full-screen choice, applied at Apply.</summary>
    public bool m_FullScreen;

    /// <summary>The options window is shown.</summary>
    public bool mopen;

    /// <summary>The change-name panel is shown.</summary>
    public bool mopencn;

    /// <summary>Toggle state of the change-name panel.</summary>
    public bool cnopem;

    private QualitySystem Quality => Host.GetSystem<QualitySystem>();

    private AudioSystem Audio => Host.GetSystem<AudioSystem>();

    private IReadOnlyList<Resolution> Resolutions => Host.GetSystem<ScreenSystem>().SupportedResolutions;

    private TouchControls Touch => Host.GetSystem<TouchControls>();

    protected override void OnCreate()
    {
        // The player's bindings and look options are in force in the menu from its first frame.
        Host.GetSystem<InputBindings>();
        Host.GetSystem<LookSettings>();
        GetInfoOptions();
    }

    /// <summary>Steps the quality level (true = next), shows its name and applies it with expensive changes.</summary>
    public void GameQuality(bool mas)
    {
        CurrentQuality = QormSettings.Step(CurrentQuality, mas, Quality.LevelNames.Count);
        SetText(QualityText, QualityName(CurrentQuality));
        Quality.SetLevel(CurrentQuality, true);
    }

    /// <summary>Steps the anisotropic mode through 0..2, applies it and shows its name.</summary>
    public void AntiStropic(bool mas)
    {
        CurrentAS = QormSettings.Step(CurrentAS, mas, QormSettings.AnisotropicCount);
        QormSettings.ApplyAnisotropic(Quality, CurrentAS);
        SetText(AntiStropicText, QormSettings.AnisotropicName(CurrentAS));
    }

    /// <summary>Steps the anti-aliasing choice through 0..3, shows its label and applies the sample count.</summary>
    public void AntiAliasing(bool mas)
    {
        CurrentAA = QormSettings.Step(CurrentAA, mas, QormSettings.AntiAliasingCount);
        SetText(AntiAliasingText, Label(AAOptions, CurrentAA));
        QormSettings.ApplyAntiAliasing(Quality, CurrentAA);
    }

    /// <summary>Steps the vertical sync choice through 0..2, shows its label and applies it.</summary>
    public void VSyncCount(bool mas)
    {
        CurrentVSC = QormSettings.Step(CurrentVSC, mas, QormSettings.VSyncCount);
        SetText(vSyncText, Label(VSCOptions, CurrentVSC));
        QormSettings.ApplyVSync(Quality, CurrentVSC);
    }

    /// <summary>Steps the skin weights through 0..2, applies them and shows the mode name.</summary>
    public void blendWeights(bool mas)
    {
        CurrentBW = QormSettings.Step(CurrentBW, mas, QormSettings.BlendWeightCount);
        QormSettings.ApplyBlendWeight(Quality, CurrentBW);
        SetText(blendWeightsText, QormSettings.BlendWeightName(CurrentBW));
    }

    /// <summary>Steps through the supported resolutions and shows the label; applied only by <see cref="Apply"/>.</summary>
    public void Resolution(bool mas)
    {
        CurrentRS = QormSettings.Step(CurrentRS, mas, Resolutions.Count);
        SetText(ResolutionText, ResolutionLabel(CurrentRS));
    }

    /// <summary>Records the full-screen choice; applied by <see cref="Apply"/>.</summary>
    public void FullScreen(bool value) => m_FullScreen = value;

    /// <summary>Sets the master volume at once.</summary>
    public void Volumen(float value) => Audio.MasterVolume = value;

    /// <summary>Shows (true) or hides (false) the options window.</summary>
    public void WndowAnimation(bool forward)
    {
        if (forward)
        {
            if (mopen)
            {
                return;
            }
            Anim?.SetBool("show", true);
            mopen = true;
        }
        else
        {
            Anim?.SetBool("show", false);
            mopen = false;
        }
    }

    /// <summary>Opens or closes the change-name panel.</summary>
    public void CNAnimationWindow()
    {
        bool old = cnopem;
        cnopem = !old;
        if (old)
        {
            AnimCN?.SetBool("show", false);
            mopencn = cnopem;
            return;
        }
        if (mopencn)
        {
            return;
        }
        if (AnimCN is not null)
        {
            if (!AnimCN.Object.ActiveSelf)
            {
                AnimCN.Object.SetActive(true);
            }
            AnimCN.SetBool("show", true);
        }
        mopencn = cnopem;
    }

    /// <summary>Shows the typed name in the name label, clears the field and closes the panel. The name is not stored.</summary>
    public void ChangeName(UiInputField? field)
    {
        if (field is null || PlayerNameText is null)
        {
            return;
        }
        PlayerNameText.Text = field.Text;
        field.Text = "";
        CNAnimationWindow();
    }

    /// <summary>Stores all eight settings, then applies the chosen resolution (windowed) and full screen.</summary>
    public void Apply()
    {
        Engine.Storage.Prefs prefs = Host.Prefs;
        prefs.SetInt(QormKeys.Quality, CurrentQuality);
        prefs.SetInt(QormKeys.AnisoStropic, CurrentAS);
        prefs.SetInt(QormKeys.AntiAliasing, CurrentAA);
        prefs.SetInt(QormKeys.VSync, CurrentVSC);
        prefs.SetInt(QormKeys.BlendWeight, CurrentBW);
        prefs.SetInt(QormKeys.Resolution, CurrentRS);
        prefs.SetFloat(QormKeys.Volumen, Audio.MasterVolume);
        if (SaveFullcreen)
        {
            prefs.SetInt(QormKeys.FullScreen, m_FullScreen ? 1 : 0);
        }
        IReadOnlyList<Resolution> list = Resolutions;
        if ((uint)CurrentRS < (uint)list.Count)
        {
            Resolution r = list[CurrentRS];
            Touch.SetResolution(r.Width, r.Height, false, 0);
        }
        Touch.SetFullScreen(m_FullScreen);
    }

    private void GetInfoOptions()
    {
        Engine.Storage.Prefs prefs = Host.Prefs;
        QualitySystem quality = Quality;
        // A missing key leaves each choice as it is (the current quality level, the field's own value, the volume).
        CurrentQuality = prefs.GetInt(QormKeys.Quality, quality.CurrentLevel);
        CurrentAS = prefs.GetInt(QormKeys.AnisoStropic, CurrentAS);
        CurrentAA = prefs.GetInt(QormKeys.AntiAliasing, CurrentAA);
        CurrentBW = prefs.GetInt(QormKeys.BlendWeight, CurrentBW);
        CurrentVSC = prefs.GetInt(QormKeys.VSync, CurrentVSC);
        CurrentRS = prefs.GetInt(QormKeys.Resolution, CurrentRS);
        Audio.MasterVolume = prefs.GetFloat(QormKeys.Volumen, Audio.MasterVolume);
        if (SaveFullcreen && prefs.HasKey(QormKeys.FullScreen))
        {
            int v = prefs.GetInt(QormKeys.FullScreen);
            Touch.SetFullScreen(v == 1);
            if (FullScreenToggle is not null)
            {
                // Fires the toggle's event, so the recorded choice follows the stored one.
                FullScreenToggle.IsOn = v == 1;
            }
        }
        if (VolumenSlider is not null)
        {
            VolumenSlider.Value = Audio.MasterVolume;
        }
        SetText(QualityText, QualityName(CurrentQuality));
        if (QormSettings.ApplyAnisotropic(quality, CurrentAS))
        {
            SetText(AntiStropicText, QormSettings.AnisotropicName(CurrentAS));
        }
        SetText(AntiAliasingText, Label(AAOptions, CurrentAA));
        QormSettings.ApplyAntiAliasing(quality, CurrentAA);
        SetText(vSyncText, Label(VSCOptions, CurrentVSC));
        QormSettings.ApplyVSync(quality, CurrentVSC);
        if (QormSettings.ApplyBlendWeight(quality, CurrentBW))
        {
            SetText(blendWeightsText, QormSettings.BlendWeightName(CurrentBW));
        }
        int last = Resolutions.Count - 1;
        if (CurrentRS > last)
        {
            CurrentRS = Math.Max(last, 0);
        }
        SetText(ResolutionText, ResolutionLabel(CurrentRS));
    }

    private string? QualityName(int index)
    {
        IReadOnlyList<string> names = Quality.LevelNames;
        return (uint)index < (uint)names.Count ? names[index] : index.ToString(CultureInfo.InvariantCulture);
    }

    private string ResolutionLabel(int index)
    {
        IReadOnlyList<Resolution> list = Resolutions;
        if ((uint)index >= (uint)list.Count)
        {
            return "";
        }
        Resolution r = list[index];
        return r.Width.ToString(CultureInfo.InvariantCulture) + " X " + r.Height.ToString(CultureInfo.InvariantCulture);
    }

    // A stored index outside the label table shows as the bare number.
    private static string Label(string[] options, int index) =>
        (uint)index < (uint)options.Length ? options[index] : index.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UiText? text, string? value)
    {
        if (text is not null && value is not null)
        {
            text.Text = value;
        }
    }
}
