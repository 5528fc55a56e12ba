/*
 * Tests the pause menu by calling its operations or pressing Escape, then advancing simulated
 * frames and checking flags, page visibility, panel animation, cursor and time scale. Most tests
 * go through Level, which loads a scene built in code with a camera and a clone of the menu
 * template; two build a bare component instead, to see what is logged when references are missing.
 * The pause flag and page are static members of kx_PauseMenu, so they outlast a scene, while time
 * scale and input belong to the host. Animation events take part in opening and closing pages, so
 * tests step frames before checking them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class PauseMenuTests
{
    /// <summary>
    /// Owns a FlowHost with the pause scene loaded and its first frames run; disposing the level
    /// disposes the host.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public Level(bool useTimeScale = true)
        {
            H = new FlowHost();
            Template pause = H.Host.GetSystem<ContentSystem>().Library.LoadTemplate("flow/Pause Menu");
            // Registered as a code scene rather than built once, so that a restart can load it
            // again by name and get a fresh menu.
            H.Host.CodeScenes.Add("Pause Level", (w, _) =>
            {
                SceneObject cam = w.CreateObject("Main Camera");
                // A position away from the origin lets the hover sound test tell the camera's
                // place from a default one.
                cam.Transform.Position = new Vector3(3f, 2f, 1f);
                cam.AddComponent<Engine.Rendering.Camera>();
                SceneObject menu = w.Clone(pause);
                menu.GetComponent<kx_PauseMenu>()!.useTimeScale = useTimeScale;
            });
            // The new name goes at the end, so the scenes already in the build order keep their
            // indices.
            H.Host.Scenes.SetBuildOrder([.. H.Host.Scenes.BuildOrder, "Pause Level"]);
            Assert.True(H.Host.Scenes.LoadNow("Pause Level"), H.LogText);
            // Two frames let the menu start before it is looked up. Menu is read only here, so
            // after a reload it still refers to the old scene's component.
            H.Step(2);
            Menu = H.World.FindComponent<kx_PauseMenu>()!;
        }

        public FlowHost H { get; }

        public kx_PauseMenu Menu { get; }

        public SceneObject Panel => Menu.PauseUI!;

        public SceneObject Options => Menu.OptionsUI!;

        public SceneObject Credits => Menu.CreditsUI!;

        public string PanelState => Panel.GetComponent<AnimationController>()!.GetCurrentState().Name;

        /// <summary>
        /// A full key stroke takes two frames, one with the key down and one with it up, so a
        /// second call counts as a new press.
        /// </summary>
        public void Escape()
        {
            H.Input.Press(Key.Escape);
            H.Step();
            H.Input.Release(Key.Escape);
            H.Step();
        }

        /// <summary>
        /// Performs one operation and then half a second of frames, long enough for the panel's
        /// animation and its page events to finish before the next operation. DoPause is a toggle,
        /// so a second "pause" resumes.
        /// </summary>
        public void Run(string op)
        {
            switch (op)
            {
                case "pause": Menu.DoPause(); break;
                case "options": Menu.DoOptions(); break;
                case "credits": Menu.DoCredits(); break;
                case "main": Menu.DoMain(); break;
                default: throw new ArgumentException(op);
            }
            // Real time passes while the time scale is 0: the panel's animations and the page events still run.
            H.StepSeconds(0.5f);
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void At_start_the_pages_are_hidden_and_the_cursor_is_locked()
    {
        using var l = new Level();
        Assert.False(l.Panel.ActiveSelf);
        Assert.False(l.Options.ActiveSelf);
        Assert.False(l.Credits.ActiveSelf);
        InputSystem input = l.H.Host.GetSystem<InputSystem>();
        Assert.False(input.CursorVisible);
        Assert.Equal(CursorLock.Locked, input.CursorLock);
        Assert.False(kx_PauseMenu.m_Pause);
        Assert.Equal(PauseState.None, kx_PauseMenu.m_PauseState);
    }

    [Fact]
    public void Escape_pauses_with_the_panel_and_free_cursor_and_escape_again_resumes()
    {
        using var l = new Level();
        InputSystem input = l.H.Host.GetSystem<InputSystem>();
        l.Escape();
        Assert.True(kx_PauseMenu.m_Pause);
        Assert.Equal(PauseState.Main, kx_PauseMenu.m_PauseState);
        Assert.True(l.Panel.ActiveSelf);
        Assert.Equal("PauseMenuShow", l.PanelState);
        Assert.Equal(0f, l.H.Host.Time.TimeScale);
        Assert.True(input.CursorVisible);
        Assert.Equal(CursorLock.None, input.CursorLock);
        l.Escape();
        Assert.False(kx_PauseMenu.m_Pause);
        Assert.Equal(PauseState.None, kx_PauseMenu.m_PauseState);
        // Flags and time scale change at once on resume, but the panel is still playing its hide
        // animation; it is checked as inactive only after the half second below.
        Assert.Equal("PauseMenuHide", l.PanelState);
        Assert.Equal(1f, l.H.Host.Time.TimeScale);
        Assert.False(input.CursorVisible);
        Assert.Equal(CursorLock.Locked, input.CursorLock);
        l.H.StepSeconds(0.5f);
        Assert.False(l.Panel.ActiveSelf);
    }

    /// <summary>
    /// Choosing the open page again brings the panel back to the centre and hides the page, yet the
    /// page value stays: pause, options, options ends at Options with moved false. The hide
    /// animation depends on where the panel is: resuming after pause, options plays
    /// PauseMenuMovedHide, but once a second options has centred the panel, resuming plays
    /// PauseMenuHide.
    /// </summary>
    public static TheoryData<string[], bool, PauseState, bool, bool, bool, string> States => new()
    {
        // operations, paused, page, moved, options shown, credits shown, panel state
        { ["pause"], true, PauseState.Main, false, false, false, "PauseMenuShow" },
        { ["pause", "options"], true, PauseState.Options, true, true, false, "PauseMenuToLeft" },
        { ["pause", "credits"], true, PauseState.Credits, true, false, true, "PauseMenuToLeft" },
        { ["pause", "options", "credits"], true, PauseState.Credits, true, false, true, "PauseMenuToLeft" },
        { ["pause", "credits", "options"], true, PauseState.Options, true, true, false, "PauseMenuToLeft" },
        { ["pause", "options", "options"], true, PauseState.Options, false, false, false, "PauseMenuToCenter" },
        { ["pause", "credits", "credits"], true, PauseState.Credits, false, false, false, "PauseMenuToCenter" },
        { ["pause", "options", "main"], true, PauseState.Main, false, false, false, "PauseMenuToCenter" },
        { ["pause", "options", "pause"], false, PauseState.None, false, false, false, "PauseMenuMovedHide" },
        { ["pause", "credits", "pause"], false, PauseState.None, false, false, false, "PauseMenuMovedHide" },
        { ["pause", "pause"], false, PauseState.None, false, false, false, "PauseMenuHide" },
        { ["pause", "options", "options", "pause"], false, PauseState.None, false, false, false, "PauseMenuHide" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_pause_menu_follows_its_state_table_in_real_time(string[] ops, bool paused, PauseState page, bool moved,
        bool optionsShown, bool creditsShown, string panelState)
    {
        using var l = new Level();
        foreach (string op in ops)
        {
            l.Run(op);
        }
        Assert.Equal(paused, kx_PauseMenu.m_Pause);
        Assert.Equal(page, kx_PauseMenu.m_PauseState);
        Assert.Equal(moved, l.Menu.isMoved);
        Assert.Equal(optionsShown, l.Options.ActiveSelf);
        Assert.Equal(creditsShown, l.Credits.ActiveSelf);
        Assert.Equal(panelState, l.PanelState);
        // The default Level pauses through the time scale, so here the scale follows the paused
        // flag.
        Assert.Equal(paused ? 0f : 1f, l.H.Host.Time.TimeScale);
    }

    [Fact]
    public void The_options_page_opens_from_the_panel_event_while_the_time_scale_is_0()
    {
        using var l = new Level();
        l.Run("pause");
        // Called directly instead of through Run, which would step past the moment when the panel
        // is moving but the page is still closed.
        l.Menu.DoOptions();
        l.H.StepSeconds(0.1f);
        Assert.False(l.Options.ActiveSelf);
        // After 0.1 s the panel is beyond -50 on its way to -300. The page waits for the event in
        // that animation, which has fired by 0.5 s in all.
        Assert.True(l.Panel.Transform.LocalPosition.X < -50f);
        l.H.StepSeconds(0.4f);
        Assert.True(l.Options.ActiveSelf);
        Assert.True(l.Options.GetComponent<AnimationController>()!.GetBool("show"));
        Assert.Equal(-300f, l.Panel.Transform.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void Swapping_pages_does_not_move_the_panel_again()
    {
        using var l = new Level();
        l.Run("pause");
        l.Run("options");
        // No frame is stepped before the next three checks: with the panel already at the left,
        // credits opens inside the call, while options has its show flag cleared. The options
        // object is inactive by the end of the half second that follows.
        l.Menu.DoCredits();
        Assert.Equal("PauseMenuToLeft", l.PanelState);
        Assert.True(l.Credits.ActiveSelf);
        Assert.False(l.Options.GetComponent<AnimationController>()!.GetBool("show"));
        l.H.StepSeconds(0.5f);
        Assert.False(l.Options.ActiveSelf);
        Assert.Equal(-300f, l.Panel.Transform.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void Without_useTimeScale_the_game_runs_on_under_the_menu()
    {
        using var l = new Level(useTimeScale: false);
        float before = l.H.Host.Time.Now;
        l.Run("pause");
        Assert.True(kx_PauseMenu.m_Pause);
        Assert.Equal(1f, l.H.Host.Time.TimeScale);
        // Now counts game time, so it would stand still at a time scale of 0. Half a second was
        // stepped, and 0.4 leaves room for frame rounding.
        Assert.True(l.H.Host.Time.Now > before + 0.4f);
    }

    [Fact]
    public void The_overlay_reaches_and_holds_MaxAlpha_while_paused_even_at_a_low_frame_rate_and_fades_after()
    {
        using var l = new Level();
        UiCanvasGroup overlay = l.Menu.Overlay!;
        Assert.Equal(0f, overlay.Alpha);
        l.Menu.DoPause();
        // Three frames of 0.25 s make only 0.75 s, so each covers a large part of the fade. The
        // checks ask for exact equality: alpha must land on MaxAlpha, which is 0.75, and neither
        // overshoot nor drift in the five frames after.
        l.H.Step(3, 0.25f);
        Assert.Equal(l.Menu.MaxAlpha, overlay.Alpha);
        l.H.Step(5, 0.25f);
        Assert.Equal(0.75f, overlay.Alpha);
        l.Menu.DoPause();
        l.H.StepSeconds(2f);
        // The fade-out is held to a small limit, not to exact zero.
        Assert.True(overlay.Alpha < 0.001f, overlay.Alpha.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void At_sixty_frames_a_second_the_overlay_fades_in_by_the_real_clock()
    {
        using var l = new Level();
        l.Menu.DoPause();
        // The time scale is 0 here, so a fade driven by game time would still be at 0 after these
        // 0.2 s.
        l.H.StepSeconds(0.2f);
        float early = l.Menu.Overlay!.Alpha;
        Assert.InRange(early, 0.4f, 0.6f);
        l.H.StepSeconds(3f);
        // The range ends at 0.75, so alpha may come close from below but must not pass it.
        Assert.InRange(l.Menu.Overlay.Alpha, 0.7499f, 0.75f);
    }

    [Fact]
    public void A_missing_pause_panel_is_logged_on_every_attempt_and_the_flag_stays()
    {
        using var h = new FlowHost();
        kx_PauseMenu? menu = null;
        h.Build(w => menu = w.CreateObject("Pause").AddComponent<kx_PauseMenu>());
        // Set to true so that the last check can show that a failed DoPause still clears it.
        menu!.isMoved = true;
        menu.DoPause();
        menu.DoPause();
        Assert.Equal(2, h.Log.Count(Engine.Diagnostics.LogLevel.Error));
        Assert.True(h.Log.Contains(Engine.Diagnostics.LogLevel.Error, "Pause UI is Emty please add this in inspector"));
        Assert.False(kx_PauseMenu.m_Pause);
        Assert.False(menu.isMoved);
    }

    [Theory]
    [InlineData(PauseState.Options, "Options UI is Emty")]
    [InlineData(PauseState.Credits, "Credits UI is Emty")]
    public void A_page_event_without_its_page_is_logged(PauseState state, string line)
    {
        using var h = new FlowHost();
        kx_AnimationEventHelper? helper = null;
        h.Build(w => helper = w.CreateObject("Panel").AddComponent<kx_AnimationEventHelper>());
        // The static page value tells Active which page to open, and this scene has no menu to
        // supply one. With Main there is no page to open, hence the error count stays at 1 after
        // the second call.
        kx_PauseMenu.m_PauseState = state;
        helper!.Active();
        Assert.True(h.Log.Contains(Engine.Diagnostics.LogLevel.Error, line));
        kx_PauseMenu.m_PauseState = PauseState.Main;
        helper.Active();
        Assert.Equal(1, h.Log.Count(Engine.Diagnostics.LogLevel.Error));
        helper.Desactive();
        Assert.False(helper.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void A_hover_sound_plays_at_the_camera_keeps_a_time_scale_of_0_and_sets_any_other_to_1(float scale, float after)
    {
        using var l = new Level();
        l.H.Host.Time.TimeScale = scale;
        // The panel is inactive until the first pause, so the search is told to include inactive
        // objects.
        kx_PauseMenuUISounds sounds = l.Panel.GetComponentInChildren<kx_PauseMenuUISounds>(true)!;
        int before = l.H.Sound.Plays.Count;
        sounds.Play();
        Assert.Equal(after, l.H.Host.Time.TimeScale);
        // One frame passes before the recorded plays are counted.
        l.H.Step();
        Assert.Equal(before + 1, l.H.Sound.Plays.Count);
        Assert.Equal("ui-hover", l.H.Sound.Plays[^1].Clip.Name);
        SceneObject? shot = l.H.World.FindByName("One shot audio");
        // The one-shot object may be gone after that frame, so its position is checked only if it
        // is still found. The expected point is where Level put the camera.
        Assert.True(shot is null || Vector3.Distance(shot.Transform.Position, new Vector3(3f, 2f, 1f)) < 0.001f);
    }

    [Fact]
    public void The_pointer_entering_a_paused_menu_button_plays_the_hover_sound()
    {
        using var l = new Level();
        l.Escape();
        // The panel's show animation has to finish first, because the pointer is aimed at the
        // button's place on the screen.
        l.H.StepSeconds(0.5f);
        UiRect button = l.Panel.GetComponentInChildren<kx_PauseMenuUISounds>(true)!.GetComponent<UiRect>()!;
        int before = l.H.Sound.Plays.Count;
        l.H.Input.MoveTo(button.ScreenRect.Centre);
        l.H.Step(2);
        Assert.Equal(before + 1, l.H.Sound.Plays.Count);
        Assert.Equal(0f, l.H.Host.Time.TimeScale);
    }

    [Fact]
    public void Restart_clears_the_pause_and_reloads_the_scene_by_name()
    {
        using var l = new Level();
        l.Run("pause");
        l.Run("credits");
        // Taken before the restart, so that the old scene's panel can be shown to be destroyed and
        // not reused.
        SceneObject oldPanel = l.Panel;
        l.Menu.SimpleRestart();
        l.H.Step(2);
        Assert.False(kx_PauseMenu.m_Pause);
        Assert.Equal(PauseState.None, kx_PauseMenu.m_PauseState);
        Assert.Equal("Pause Level", l.H.Host.Scenes.CurrentSceneName);
        Assert.False(oldPanel.IsAlive);
        Assert.Equal(1f, l.H.Host.Time.TimeScale);
        kx_PauseMenu fresh = l.H.World.FindComponent<kx_PauseMenu>()!;
        Assert.False(fresh.PauseUI!.ActiveSelf);
    }

    [Fact]
    public void The_pause_state_survives_a_scene_load_and_quit_ends_the_run()
    {
        using var l = new Level(useTimeScale: false);
        l.Run("pause");
        // The run is checked as ended only after the Step below. The build in between loads an
        // empty scene without a menu, yet the static flag and page keep their values.
        l.Menu.Quit();
        l.H.Build(_ => { });
        Assert.True(kx_PauseMenu.m_Pause);
        Assert.Equal(PauseState.Main, kx_PauseMenu.m_PauseState);
        l.H.Step();
        Assert.False(l.H.Host.IsRunning);
    }
}
