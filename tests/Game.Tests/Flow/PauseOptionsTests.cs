/*
 * Tests the options page of the pause menu: its resolution buttons, its frame rate display and its
 * quality, volume and sensitivity controls. Page builds the component in a small scene; tests then
 * click buttons, call its methods or step frames of chosen length, and read the result from the
 * page or from the host's screen, quality and audio objects. The display gathers frame rates over
 * an interval and changes its text when the interval runs out, so the frame lengths decide which
 * reading appears.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Quality;
using Engine.UI;
using Game.Flow;
using Game.Kit.FirstPerson;

namespace Game.Tests.Flow;

public sealed class PauseOptionsTests
{
    /// <summary>
    /// The object stays inactive until its fields are set, because activation starts the component,
    /// which builds the resolution buttons from them. With withButtons false the template stays
    /// null.
    /// </summary>
    private static kx_PauseOptions Page(FlowHost h, bool withButtons = true, float interval = 0.5f)
    {
        kx_PauseOptions? page = null;
        Template? button = withButtons ? h.Host.GetSystem<ContentSystem>().Library.LoadTemplate("flow/Resolution Button") : null;
        h.Build(w =>
        {
            SceneObject o = w.CreateObject("Pause Options", active: false);
            page = o.AddComponent<kx_PauseOptions>();
            page.FPSFrames = FlowHost.Text(w, "FPS");
            page.UpdateInterval = interval;
            SceneObject panel = w.CreateObject("Resolutions");
            panel.AddComponent<UiGridLayout>();
            page.ResolutionPanel = panel.Transform;
            page.ResolutionButtons = button;
            o.SetActive(true);
        });
        return page!;
    }

    [Fact]
    public void One_button_per_resolution_in_list_order_and_each_applies_its_own_in_full_screen()
    {
        using var h = new FlowHost();
        kx_PauseOptions page = Page(h);
        Transform panel = page.ResolutionPanel!;
        Assert.Equal(3, panel.ChildCount);
        Assert.Equal(["800 x 480", "1280 x 720", "1920 x 1080"],
            Enumerable.Range(0, 3).Select(i => panel.GetChild(i).Object.GetComponentInChildren<UiText>()!.Text));
        // The middle button is clicked before the first, so handlers that all shared the last list
        // index would fail here.
        panel.GetChild(1).Object.GetComponent<UiButton>()!.Click();
        Assert.Equal([(new Resolution(1280, 720, 0), true)], h.Screen.Changes);
        panel.GetChild(0).Object.GetComponent<UiButton>()!.Click();
        Assert.Equal((new Resolution(800, 480, 0), true), h.Screen.Changes[^1]);
    }

    [Fact]
    public void An_empty_resolution_list_or_a_missing_template_builds_no_buttons()
    {
        using (var h = new FlowHost(modes: []))
        {
            // A monitor smaller than every common size and no modes of its own: the list is empty.
            h.Screen.Monitor = new Resolution(100, 100, 60);
            kx_PauseOptions page = Page(h);
            Assert.Empty(h.Host.GetSystem<ScreenSystem>().SupportedResolutions);
            Assert.Equal(0, page.ResolutionPanel!.ChildCount);
            // Index 0 is already outside an empty list; the call must return without touching the
            // screen.
            page.ChangeResolution(0);
            Assert.Empty(h.Screen.Changes);
        }
        using (var h = new FlowHost())
        {
            kx_PauseOptions page = Page(h, withButtons: false);
            Assert.Equal(0, page.ResolutionPanel!.ChildCount);
        }
    }

    /// <summary>
    /// The colour comes from the unrounded rate: red below 10, yellow from 10, green from 30. So
    /// 9.996 reads 10.00 and is still red, and 29.996 reads 30.00 and is still yellow.
    /// </summary>
    [Theory]
    [InlineData(1f / 9.99f, "9.99 FPS", 1f, 0f, 0f)]
    [InlineData(1f / 9.996f, "10.00 FPS", 1f, 0f, 0f)]
    [InlineData(1f / 10f, "10.00 FPS", 1f, 235f / 255f, 4f / 255f)]
    [InlineData(1f / 29.99f, "29.99 FPS", 1f, 235f / 255f, 4f / 255f)]
    [InlineData(1f / 29.996f, "30.00 FPS", 1f, 235f / 255f, 4f / 255f)]
    [InlineData(1f / 30.01f, "30.01 FPS", 0f, 1f, 0f)]
    [InlineData(1f / 60f, "60.00 FPS", 0f, 1f, 0f)]
    public void The_frame_rate_shows_two_decimals_and_is_coloured_by_the_rate_itself(float frame, string text, float r, float g, float b)
    {
        using var h = new FlowHost();
        kx_PauseOptions page = Page(h);
        // 0.6 s is one default interval of 0.5 s plus a margin, so one reading has been shown.
        h.StepSeconds(0.6f, frame);
        Assert.Equal(text, page.FPSFrames!.Text);
        Assert.Equal(new Vector4(r, g, b, 1f), page.FPSFrames.Colour);
    }

    [Fact]
    public void A_display_whose_rate_moves_among_readings_it_has_shown_allocates_nothing()
    {
        using var h = new FlowHost();
        kx_PauseOptions page = Page(h);
        // Intervals of frames at 50, 60 and 75 per second, over and over: three readings taking turns.
        float[] frameTimes = [1f / 50f, 1f / 60f, 1f / 75f];
        void Interval(int n) => h.StepSeconds(0.5f, frameTimes[n % 3]);
        // Six intervals show each of the three readings twice, so their texts exist before the
        // measuring starts.
        for (int n = 0; n < 6; n++)
        {
            Interval(n);
        }
        string shown = page.FPSFrames!.Text;
        int changes = 0;
        // Counts the allocations of this thread only. The loop below must allocate nothing itself,
        // so no string formatting belongs in it.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 6; n < 60; n++)
        {
            Interval(n);
            if (!ReferenceEquals(shown, page.FPSFrames.Text))
            {
                changes++;
                shown = page.FPSFrames.Text;
            }
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // 54 intervals are measured, each at another rate than the one before, and at least 50
        // text swaps prove that the display was really updating. The last one, n = 59, leaves
        // remainder 2, which is the 75 per second rate.
        Assert.True(changes >= 50, $"{changes} changes");
        Assert.Equal("75.00 FPS", page.FPSFrames.Text);
    }

    [Fact]
    public void A_rate_of_exactly_30_is_green()
    {
        // 1/30 s has no exact float, so the rate is built from exact frame times: one of 1/16 s (16 per second) and
        // seven of 1/32 s (32 per second) average exactly 30 over an interval of exactly their sum.
        using var h = new FlowHost();
        kx_PauseOptions page = Page(h, interval: 1f / 16f + 7f / 32f);
        h.Step(1, 1f / 16f);
        h.Step(7, 1f / 32f);
        // The display averages the rates of the single frames: (16 + 7 * 32) / 8 = 30. Dividing 8
        // frames by their 0.28125 s would give 28.44, which is yellow.
        Assert.Equal("30.00 FPS", page.FPSFrames!.Text);
        Assert.Equal(new Vector4(0f, 1f, 0f, 1f), page.FPSFrames.Colour);
    }

    [Fact]
    public void The_display_updates_every_interval_and_frames_at_time_scale_0_do_not_count()
    {
        using var h = new FlowHost();
        kx_PauseOptions page = Page(h);
        h.Step(1, 0.2f);
        Assert.Equal("", page.FPSFrames!.Text);
        // One frame of 0.2 s is short of the 0.5 s interval; the third brings 0.6 s, which shows
        // the reading and sets the frame count back to 0.
        h.Step(2, 0.2f);
        Assert.Equal("5.00 FPS", page.FPSFrames.Text);
        Assert.Equal(0, page.frames);
        h.Host.Time.TimeScale = 0f;
        h.Step(10, 0.1f);
        Assert.Equal(0, page.frames);
        // A frame at time scale 0 has no game time, and a rate divided by that could put NaN into
        // the sum and spoil the readings after it.
        Assert.False(float.IsNaN(page.accum));
        h.Host.Time.TimeScale = 1f;
        h.Step(10, 0.1f);
        Assert.Equal("10.00 FPS", page.FPSFrames.Text);
    }

    [Fact]
    public void Switching_the_display_off_hides_it_and_stops_its_counters_until_it_is_back()
    {
        using var h = new FlowHost();
        kx_PauseOptions page = Page(h);
        h.Step(3);
        page.ChangeFPSFrames(false);
        Assert.False(page.FPSFrames!.Object.ActiveSelf);
        // Both counters are saved after the display is off, so that 100 more frames can be shown
        // to leave them alone.
        int frames = page.frames;
        float left = page.timeleft;
        h.Step(100);
        Assert.Equal(frames, page.frames);
        Assert.Equal(left, page.timeleft);
        page.ChangeFPSFrames(true);
        Assert.True(page.FPSFrames.Object.ActiveSelf);
        h.Step();
        // Counting goes on from the kept value instead of starting over.
        Assert.Equal(frames + 1, page.frames);
    }

    [Fact]
    public void The_controls_change_the_running_game_and_store_nothing()
    {
        using var h = new FlowHost();
        kx_PauseOptions page = Page(h);
        page.ChangeQuality(1);
        Assert.Equal(1, h.Quality.CurrentLevel);
        Assert.True(h.Quality.ExpensiveChangesApplied);
        // The number is passed on unmapped, so 3 stays 3.
        page.AntiAliasing(3);
        Assert.Equal(3, h.Quality.AntiAliasing);
        page.TextureQuality(2);
        Assert.Equal(2, h.Quality.TextureLimit);
        page.VSync(2);
        Assert.Equal(2, h.Quality.VSyncCount);
        page.ShadowsCascades(4);
        Assert.Equal(4, h.Quality.ShadowCascades);
        page.SoftVegetation(true);
        Assert.True(h.Quality.SoftVegetation);
        page.UpdateAnisotropic(2);
        Assert.Equal(AnisotropicMode.ForceEnable, h.Quality.Anisotropic);
        // 3 matches no mode, so the one set before stays; BlendWight(3) below behaves the same
        // way.
        page.UpdateAnisotropic(3);
        Assert.Equal(AnisotropicMode.ForceEnable, h.Quality.Anisotropic);
        page.BlendWight(1);
        Assert.Equal(SkinWeights.TwoBones, h.Quality.SkinWeights);
        page.BlendWight(3);
        Assert.Equal(SkinWeights.TwoBones, h.Quality.SkinWeights);
        page.UpdateVolumen(0.6f);
        Assert.Equal(0.6f, h.Audio.MasterVolume);
        page.UpdateSensitivity(8f);
        Assert.Equal(8f, kx_PauseOptions.Sensitivity);
        // The page hands its sensitivity on to this shared value as well.
        Assert.Equal(8f, FpkLookSensitivity.Value);
        Assert.False(h.Host.Prefs.HasKey(QormKeys.Quality));
        Assert.False(h.Host.Prefs.HasKey(QormKeys.Volumen));
    }
}
