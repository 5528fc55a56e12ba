/*
 * Checks how the options window reads stored choices, steps through them, applies them and writes
 * them back. A test builds an OptionsWindow in a scene, sets the prefs or engine values it needs,
 * and then calls Open, which returns the Qorm_Options to drive; values the window should find have
 * to be set before Open. Stepped quality settings and the volume reach the engine at once, while a
 * changed resolution or full-screen choice waits for Apply. Apply is also what writes the prefs.
 */
using System.Text.Json.Nodes;
using Engine.Quality;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class OptionsTests
{
    [Fact]
    public void An_empty_store_shows_the_engine_level_and_the_first_choices_and_applies_them()
    {
        using var h = new FlowHost();
        OptionsWindow? window = null;
        h.Build(w => window = new OptionsWindow(w));
        // These four are moved away from their first choices before Open, so the first choices
        // found below can only come from the window applying them.
        h.Quality.Anisotropic = AnisotropicMode.ForceEnable;
        h.Quality.AntiAliasing = 8;
        h.Quality.VSyncCount = 2;
        h.Quality.SkinWeights = SkinWeights.FourBones;
        Qorm_Options o = window!.Open();

        // Quality is the exception: with nothing stored, the window takes over the engine's
        // present level instead of its first choice.
        Assert.Equal("High", h.Quality.LevelNames[h.Quality.CurrentLevel]);
        Assert.Equal("High", o.QualityText!.Text);
        Assert.Equal("Disable", o.AntiStropicText!.Text);
        Assert.Equal("X0", o.AntiAliasingText!.Text);
        Assert.Equal("Don't Sync", o.vSyncText!.Text);
        Assert.Equal("OneBone", o.blendWeightsText!.Text);
        Assert.Equal("800 X 480", o.ResolutionText!.Text);
        Assert.Equal(AnisotropicMode.Disable, h.Quality.Anisotropic);
        Assert.Equal(0, h.Quality.AntiAliasing);
        Assert.Equal(0, h.Quality.VSyncCount);
        Assert.Equal(SkinWeights.OneBone, h.Quality.SkinWeights);
        // With no stored volume the slider takes the present master volume.
        Assert.Equal(h.Audio.MasterVolume, o.VolumenSlider!.Value);
        Assert.False(o.m_FullScreen);
    }

    /// <summary>
    /// Each row names the public method to call, the number of choices and their labels in order.
    /// The count must equal the number of labels, and the resolution labels follow
    /// FlowHost.ThreeModes.
    /// </summary>
    public static TheoryData<string, int, string[]> Cycles => new()
    {
        { nameof(Qorm_Options.GameQuality), 6, ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"] },
        { nameof(Qorm_Options.AntiStropic), 3, ["Disable", "Enable", "ForceEnable"] },
        { nameof(Qorm_Options.AntiAliasing), 4, ["X0", "X2", "X4", "X8"] },
        { nameof(Qorm_Options.VSyncCount), 3, ["Don't Sync", "Every V Blank", "Every Second V Blank"] },
        { nameof(Qorm_Options.blendWeights), 3, ["OneBone", "TwoBones", "FourBones"] },
        { nameof(Qorm_Options.Resolution), 3, ["800 X 480", "1280 X 720", "1920 X 1080"] },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void Next_and_previous_step_through_every_choice_and_wrap_around(string setting, int count, string[] labels)
    {
        using var h = new FlowHost();
        OptionsWindow? window = null;
        h.Build(w => window = new OptionsWindow(w));
        // With an empty store quality would begin at the engine's "High", index 3, but the steps
        // below count from index 0. The other settings begin at 0 without help.
        h.Headless.Host.Prefs.SetInt(QormKeys.Quality, 0);
        Qorm_Options o = window!.Open();
        // The last arm stands for Resolution, so a new row for another setting needs an arm of its
        // own.
        Engine.UI.UiText label = setting switch
        {
            nameof(Qorm_Options.GameQuality) => o.QualityText!,
            nameof(Qorm_Options.AntiStropic) => o.AntiStropicText!,
            nameof(Qorm_Options.AntiAliasing) => o.AntiAliasingText!,
            nameof(Qorm_Options.VSyncCount) => o.vSyncText!,
            nameof(Qorm_Options.blendWeights) => o.blendWeightsText!,
            _ => o.ResolutionText!,
        };
        // Called by name through reflection, so an exception thrown by the setting arrives wrapped
        // in a TargetInvocationException.
        Action<bool> step = b => typeof(Qorm_Options).GetMethod(setting)!.Invoke(o, [b]);

        // With three choices the index goes from 0 back to 2, on to 0, then 1 and 2, and once more
        // to 0, so the wrap is tried in both directions.
        step(false);
        Assert.Equal(labels[count - 1], label.Text);
        step(true);
        Assert.Equal(labels[0], label.Text);
        for (int i = 1; i < count; i++)
        {
            step(true);
            Assert.Equal(labels[i], label.Text);
        }
        step(true);
        Assert.Equal(labels[0], label.Text);
    }

    [Fact]
    public void Stepped_settings_act_at_once_but_resolution_waits_for_apply()
    {
        using var h = new FlowHost();
        OptionsWindow? window = null;
        h.Build(w => window = new OptionsWindow(w));
        Qorm_Options o = window!.Open();
        o.GameQuality(true);
        // One step up from "High", index 3, gives "Very High", index 4.
        Assert.Equal(4, h.Quality.CurrentLevel);
        Assert.True(h.Quality.ExpensiveChangesApplied);
        o.AntiStropic(true);
        Assert.Equal(AnisotropicMode.Enable, h.Quality.Anisotropic);
        o.AntiAliasing(false);
        // A step back from the first choice, X0, wraps to the last, X8; the skin weights below
        // wrap from OneBone to FourBones in the same way.
        Assert.Equal(8, h.Quality.AntiAliasing);
        o.VSyncCount(true);
        Assert.Equal(1, h.Quality.VSyncCount);
        o.blendWeights(false);
        Assert.Equal(SkinWeights.FourBones, h.Quality.SkinWeights);
        o.Volumen(0.25f);
        Assert.Equal(0.25f, h.Audio.MasterVolume);
        o.Resolution(true);
        o.FullScreen(true);
        // The screen backend lists each resolution change it receives, so an empty list shows that
        // stepping alone sent none.
        Assert.Empty(h.Screen.Changes);
        Assert.False(h.Screen.IsFullScreen);
        Assert.False(h.Host.Prefs.HasKey(QormKeys.Quality));
    }

    [Fact]
    public void Apply_stores_exactly_the_eight_keys_with_the_clamped_resolution_and_the_present_volume()
    {
        string folder = Directory.CreateTempSubdirectory("flow-prefs-").FullName;
        string path = Path.Combine(folder, "prefs.json");
        try
        {
            // This inner using ends the host before the file is read, so the checks see what is
            // left on disk after shutdown.
            using (var h = new FlowHost(prefsPath: path))
            {
                // Only indexes 0 to 2 exist for the three modes, so 99 is clamped to 2: the label
                // shows "1920 X 1080" and Apply stores 2.
                h.Host.Prefs.SetInt(QormKeys.Resolution, 99);
                OptionsWindow? window = null;
                h.Build(w => window = new OptionsWindow(w));
                Qorm_Options o = window!.Open();
                Assert.Equal("1920 X 1080", o.ResolutionText!.Text);
                o.FullScreen(true);
                // The slider is never touched: the volume stored is the master volume at Apply.
                h.Audio.MasterVolume = 0.4f;
                o.Apply();
                h.Step();
            }
            JsonObject stored = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            // The keys are written out here instead of taken from QormKeys, so renaming one, which
            // would lose settings already stored, fails this test. Sorting makes their order in
            // the file irrelevant.
            Assert.Equal(
                new[] { "QormAnisoStropic", "QormAntiAliasing", "QormBlendWeight", "QormFullScreen", "QormQuality", "QormResolution", "QormVSync", "QormVolumen" },
                stored.Select(p => p.Key).Order(StringComparer.Ordinal).ToArray());
            Assert.Equal(2, (int)stored["QormResolution"]!["int"]!);
            Assert.Equal(0.4f, (float)stored["QormVolumen"]!["float"]!);
            Assert.Equal(1, (int)stored["QormFullScreen"]!["int"]!);
            // Quality was never stepped, yet Apply stores the engine's level 3 that the window
            // took over when it opened.
            Assert.Equal(3, (int)stored["QormQuality"]!["int"]!);
        }
        finally
        {
            // In the finally block so that the folder goes even when a check fails; true deletes
            // its contents too.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Apply_sets_the_chosen_resolution_windowed_then_the_full_screen_choice()
    {
        using var h = new FlowHost();
        OptionsWindow? window = null;
        h.Build(w => window = new OptionsWindow(w));
        Qorm_Options o = window!.Open();
        o.Resolution(true);
        o.FullScreen(true);
        o.Apply();
        // One change is recorded, windowed and with a refresh value of 0 in place of the listed
        // mode's 60. Full screen is switched on separately afterwards, so the recorded flag is
        // false while the screen ends in full screen.
        Assert.Equal([(new Resolution(1280, 720, 0), false)], h.Screen.Changes);
        Assert.True(h.Screen.IsFullScreen);
        Assert.Equal(1, h.Host.Prefs.GetInt(QormKeys.FullScreen));
        // What is stored is the index into the mode list, 1, and not the size.
        Assert.Equal(1, h.Host.Prefs.GetInt(QormKeys.Resolution));
    }

    [Fact]
    public void A_stored_full_screen_switches_the_toggle_on_so_apply_keeps_full_screen()
    {
        using var h = new FlowHost();
        h.Host.Prefs.SetInt(QormKeys.FullScreen, 1);
        OptionsWindow? window = null;
        h.Build(w => window = new OptionsWindow(w));
        Qorm_Options o = window!.Open();
        // Opening the window is enough to bring back the stored full screen; Apply hasn't been
        // called yet.
        Assert.True(h.Screen.IsFullScreen);
        Assert.True(o.FullScreenToggle!.IsOn);
        // The field has to follow the toggle, because Apply would otherwise switch full screen off
        // and store that.
        Assert.True(o.m_FullScreen);
        o.Apply();
        Assert.True(h.Screen.IsFullScreen);
        Assert.Equal(1, h.Host.Prefs.GetInt(QormKeys.FullScreen));
    }

    [Fact]
    public void With_SaveFullcreen_clear_the_full_screen_key_is_neither_read_nor_written_but_apply_still_applies()
    {
        using var h = new FlowHost();
        h.Host.Prefs.SetInt(QormKeys.FullScreen, 1);
        OptionsWindow? window = null;
        h.Build(w => window = new OptionsWindow(w, saveFullScreen: false));
        Qorm_Options o = window!.Open();
        // The stored 1 is passed over, so both the toggle and the screen stay off.
        Assert.False(o.FullScreenToggle!.IsOn);
        Assert.False(h.Screen.IsFullScreen);
        // The toggle's on state is stored as 1, so a 7 that is still there after Apply shows that
        // the key wasn't written.
        h.Host.Prefs.SetInt(QormKeys.FullScreen, 7);
        o.FullScreen(true);
        o.Apply();
        Assert.Equal(7, h.Host.Prefs.GetInt(QormKeys.FullScreen));
        Assert.True(h.Screen.IsFullScreen);
    }

    [Fact]
    public void Stored_values_are_read_back_and_out_of_range_ones_show_as_numbers_without_changing_the_engine()
    {
        using var h = new FlowHost();
        Engine.Storage.Prefs p = h.Host.Prefs;
        p.SetInt(QormKeys.Quality, 1);
        p.SetInt(QormKeys.AnisoStropic, 2);
        p.SetInt(QormKeys.AntiAliasing, 9);
        p.SetInt(QormKeys.VSync, 2);
        p.SetInt(QormKeys.BlendWeight, 1);
        p.SetFloat(QormKeys.Volumen, 0.3f);
        OptionsWindow? window = null;
        h.Build(w => window = new OptionsWindow(w));
        // Set after the scene is built and before Open, to give the engine a value that the stored
        // 9 must leave alone.
        h.Quality.AntiAliasing = 4;
        Qorm_Options o = window!.Open();
        Assert.Equal("Low", o.QualityText!.Text);
        // The stored level 1 reaches the label only: it reads "Low" while the engine stays at
        // level 3.
        Assert.Equal(3, h.Quality.CurrentLevel);
        Assert.Equal("ForceEnable", o.AntiStropicText!.Text);
        // There are four choices, indexes 0 to 3, so 9 has no label; the number itself is shown
        // and the engine keeps its 4.
        Assert.Equal("9", o.AntiAliasingText!.Text);
        Assert.Equal(4, h.Quality.AntiAliasing);
        Assert.Equal("Every Second V Blank", o.vSyncText!.Text);
        Assert.Equal("TwoBones", o.blendWeightsText!.Text);
        Assert.Equal(0.3f, h.Audio.MasterVolume);
        Assert.Equal(0.3f, o.VolumenSlider!.Value);
    }

    [Fact]
    public void Leaving_without_apply_keeps_the_applied_settings_but_stores_nothing_and_sets_no_resolution()
    {
        using var h = new FlowHost();
        OptionsWindow? window = null;
        h.Build(w => window = new OptionsWindow(w));
        Qorm_Options o = window!.Open();
        o.AntiAliasing(true);
        o.Resolution(true);
        o.WndowAnimation(false);
        // Loading an empty scene takes the window away, which stands for leaving the menu without
        // Apply.
        h.Build(_ => { });
        Assert.Equal(2, h.Quality.AntiAliasing);
        Assert.Empty(h.Screen.Changes);
        Assert.False(h.Host.Prefs.HasKey(QormKeys.AntiAliasing));
    }

    [Fact]
    public void The_window_shows_once_and_hides_always()
    {
        using var h = new FlowHost();
        OptionsWindow? window = null;
        h.Build(w => window = new OptionsWindow(w));
        Qorm_Options o = window!.Open();
        o.WndowAnimation(true);
        Assert.True(o.mopen);
        Assert.True(o.Anim!.GetBool("show"));
        // The flag is cleared by hand while mopen is still true. If the second show call did its
        // work again, the flag would come back on.
        o.Anim.SetBool("show", false);
        o.WndowAnimation(true);
        Assert.False(o.Anim.GetBool("show"));
        o.WndowAnimation(false);
        // Hiding twice is allowed and leaves the window closed.
        o.WndowAnimation(false);
        Assert.False(o.mopen);
    }

    [Fact]
    public void The_change_name_panel_opens_copies_the_typed_name_and_closes()
    {
        using var h = new FlowHost();
        OptionsWindow? window = null;
        Engine.UI.UiInputField? field = null;
        h.Build(w =>
        {
            window = new OptionsWindow(w);
            field = w.CreateObject("Field").AddComponent<Engine.UI.UiInputField>();
        });
        Qorm_Options o = window!.Open();
        o.CNAnimationWindow();
        Assert.True(o.AnimCN!.Object.ActiveSelf);
        Assert.True(o.AnimCN.GetBool("show"));
        Assert.True(o.cnopem);
        Assert.True(o.mopencn);
        field!.Text = "Ana";
        // One call copies the typed text to the name label, empties the field and closes the
        // panel, clearing its "show" flag and both open marks.
        o.ChangeName(field);
        Assert.Equal("Ana", o.PlayerNameText!.Text);
        Assert.Equal("", field.Text);
        Assert.False(o.AnimCN.GetBool("show"));
        Assert.False(o.cnopem);
        Assert.False(o.mopencn);
        // With no field to read from, the name shown before must stay.
        o.ChangeName(null);
        Assert.Equal("Ana", o.PlayerNameText.Text);
        // The name lives in the label alone; nothing is stored under "name".
        Assert.False(h.Host.Prefs.HasKey("name"));
    }
}
