using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Quality;
using Engine.UI;
using Game.Kit.FirstPerson;
using Game.Kit.Touch;

namespace Game.Flow;

/// <summary>
/// The pause menu's options page: its controls change graphics, sound and look settings of the running game at
/// once (nothing is stored). Builds one button per supported resolution, runs the frame-rate display and owns the
/// program-wide look sensitivity.
/// </summary>
public sealed class kx_PauseOptions : Component
{
    private static readonly Vector4 Slow = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Middling = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Vector4 Fast = new(0f, 1f, 0f, 1f);

    /// <summary>Parent (a layout panel) of the generated resolution buttons.</summary>
    public Transform? ResolutionPanel;

    /// <summary>Template of one resolution button: a button with a UI text among its children.</summary>
    public Template? ResolutionButtons;

    /// <summary>The frame-rate display is shown and updated.</summary>
    public bool ShowFramesPerSecond = true;

    /// <summary>The frame-rate display.</summary>
    public UiText? FPSFrames;

    /// <summary>Seconds between display updates.</summary>
    public float UpdateInterval = 0.5f;

    /// <summary>Sum of per-frame rates since the last update.</summary>
    public float accum;

    /// <summary>Frames since the last update.</summary>
    public int frames;

    /// <summary>Seconds until the next update.</summary>
    public float timeleft;

    /// <summary>Look sensitivity for the whole run, kept by the first-person kit; starts at 5, never stored.</summary>
    public static float Sensitivity
    {
        get => FpkLookSensitivity.Value;
        set => FpkLookSensitivity.Value = value;
    }

    private readonly FrameRateLabels _rateTexts = new();

    private QualitySystem Quality => Host.GetSystem<QualitySystem>();

    protected override void OnCreate()
    {
        BuildResolutionButtons();
        FPSFrames?.Object.SetActive(ShowFramesPerSecond);
        timeleft = UpdateInterval;
    }

    protected override void OnFrame()
    {
        if (ShowFramesPerSecond && FPSFrames is not null)
        {
            FrameRateStep(Time.Delta, Time.FrameTimeScale);
        }
    }

    /// <summary>Shows or hides the frame-rate display.</summary>
    public void ChangeFPSFrames(bool b)
    {
        ShowFramesPerSecond = b;
        FPSFrames?.Object.SetActive(b);
    }

    /// <summary>Sets the screen to supported resolution <paramref name="r"/> in full screen.</summary>
    public void ChangeResolution(int r)
    {
        IReadOnlyList<Resolution> list = Host.GetSystem<ScreenSystem>().SupportedResolutions;
        if ((uint)r < (uint)list.Count)
        {
            Host.GetSystem<TouchControls>().SetResolution(list[r].Width, list[r].Height, true, 0);
        }
    }

    /// <summary>Sets quality level <paramref name="q"/>, applying expensive changes.</summary>
    public void ChangeQuality(int q) => Quality.SetLevel(q, true);

    /// <summary>Sets the master volume.</summary>
    public void UpdateVolumen(float v) => Host.GetSystem<AudioSystem>().MasterVolume = v;

    /// <summary>Sets the look sensitivity.</summary>
    public void UpdateSensitivity(float s) => Sensitivity = s;

    /// <summary>Sets the anti-aliasing sample count itself.</summary>
    public void AntiAliasing(int a) => Quality.AntiAliasing = a;

    /// <summary>Sets the texture size limit: 0 full size, each step halves.</summary>
    public void TextureQuality(int tq) => Quality.TextureLimit = tq;

    /// <summary>0, 1, 2: anisotropic filtering disabled, enabled, forced on; other values change nothing.</summary>
    public void UpdateAnisotropic(int a) => QormSettings.ApplyAnisotropic(Quality, a);

    /// <summary>Sets the vertical sync count.</summary>
    public void VSync(int vs) => Quality.VSyncCount = vs;

    /// <summary>Sets the shadow cascade count.</summary>
    public void ShadowsCascades(int s) => Quality.ShadowCascades = s;

    /// <summary>0, 1, 2: skin weights of one, two, four bones; other values change nothing.</summary>
    public void BlendWight(int bw) => QormSettings.ApplyBlendWeight(Quality, bw);

    /// <summary>Switches soft vegetation.</summary>
    public void SoftVegetation(bool b) => Quality.SoftVegetation = b;

    private void BuildResolutionButtons()
    {
        if (ResolutionPanel is null || ResolutionButtons is null)
        {
            return;
        }
        IReadOnlyList<Resolution> list = Host.GetSystem<ScreenSystem>().SupportedResolutions;
        for (int i = 0; i < list.Count; i++)
        {
            SceneObject clone = World.Clone(ResolutionButtons);
            UiText? label = clone.GetComponentInChildren<UiText>(true);
            if (label is not null)
            {
                label.Text = list[i].Width.ToString(CultureInfo.InvariantCulture) + " x " + list[i].Height.ToString(CultureInfo.InvariantCulture);
            }
            clone.Transform.SetParent(ResolutionPanel, false);
            int index = i;
            clone.GetComponentInChildren<UiButton>(true)?.Clicked.AddListener(() => ChangeResolution(index));
        }
    }

    // A frame at time scale 0 has no rate of its own (0 ÷ 0): it neither counts nor brings the update nearer.
    private void FrameRateStep(float frameTime, float timeScale)
    {
        if (frameTime <= 0f)
        {
            return;
        }
        timeleft -= frameTime;
        accum += timeScale / frameTime;
        frames++;
        if (timeleft <= 0f)
        {
            float rate = accum / frames;
            ShowRate(FPSFrames!, rate);
            // The colour goes by the rate itself, not by its rounded text: 9.996 shows "10.00 FPS" in red.
            FPSFrames!.Colour = rate < 10f ? Slow : rate < 30f ? Middling : Fast;
            accum = 0f;
            frames = 0;
            timeleft = UpdateInterval;
        }
    }

    // Prints the rate with two decimals into a stack buffer and replaces the text only when it reads differently,
    // with the string kept from an earlier time it read the same, so a running display allocates nothing.
    private void ShowRate(UiText display, float rate)
    {
        Span<char> buffer = stackalloc char[64];
        if (!rate.TryFormat(buffer, out int digits, "F2", CultureInfo.InvariantCulture) || digits + 4 > buffer.Length)
        {
            display.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", rate);
            return;
        }
        " FPS".CopyTo(buffer[digits..]);
        ReadOnlySpan<char> text = buffer[..(digits + 4)];
        if (!text.SequenceEqual(display.Text))
        {
            display.Text = _rateTexts.TextOf(text);
        }
    }
}
