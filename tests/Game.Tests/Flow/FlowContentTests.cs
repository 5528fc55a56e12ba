/*
 * Loads the real scenes and animation controllers and checks that they fit together: build order,
 * menu contents, stored options, level furniture, exits and pause pages. Most tests create a
 * FlowHost, load one scene by name, step a few frames and then look objects up by component, name
 * or tag. Several also require a log free of errors and warnings, passing the log text as the
 * failure message. Chain lists the scenes in the order the exits join them and feeds both the
 * per-level checks and the walk-through.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Game.Events;
using Game.Flow;

namespace Game.Tests.Flow;

/// <summary>The menu and level scenes as shipped, loaded from the content folder.</summary>
public sealed class FlowContentTests
{
    /// <summary>
    /// Each scene's exit leads to the next entry, so the order matters. The last entry is the menu,
    /// which LevelScenes cuts off because it is not a level.
    /// </summary>
    private static readonly string[] Chain =
        ["Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "level2", "showcase", "Level 8", "Level 9", "Level 10", "Main Menu"];

    [Fact]
    public void Every_animation_controller_loads_with_the_game_assemblies_present()
    {
        using var h = new FlowHost();
        // Refers to a game type so that its assembly is present when controllers naming its
        // behaviours are loaded.
        _ = typeof(LogicalStateMachineBehaviour);
        AnimationLibrary library = h.Host.GetSystem<AnimationSystem>().Library;
        string root = Path.Combine(AppContext.BaseDirectory, "content", "animation");
        // Builds library names from file paths: relative to the root, with forward slashes and
        // without the extension. A controller in a subfolder "a" called "b" becomes "a/b" on any
        // platform.
        string[] names = [.. Directory.EnumerateFiles(root, "*" + AnimationLibrary.ControllerExtension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^AnimationLibrary.ControllerExtension.Length])];
        Assert.Contains("pause-panel", names);
        Assert.Contains("page", names);
        Assert.Contains("loading-overlay", names);
        Assert.Contains("menu-entry", names);
        Assert.All(names, n => Assert.NotNull(library.GetController(n)));
        Assert.Equal(0, library.CheckAll());
        Assert.False(h.Log.Any(LogLevel.Error), h.LogText);
    }

    [Fact]
    public void The_build_order_starts_with_the_menu_and_holds_every_trigger_target()
    {
        using var h = new FlowHost();
        h.LoadContent("Main Menu");
        IReadOnlyList<string> order = h.Host.Scenes.BuildOrder;
        Assert.Equal("Main Menu", order[0]);
        // Picks positions in the build order, where position 6 is left out because it holds the
        // demo walker, checked below. The scene "level2" is a different one from "Level 2" and is
        // only required to be present.
        Assert.Equal(["Level 2", "Level 3", "Level 4", "Level 5", "showcase", "Level 8", "Level 9", "Level 10"],
            new[] { 2, 3, 4, 5, 7, 8, 9, 10 }.Select(i => order[i]));
        Assert.Contains("level2", order);
        Assert.Equal("Demo Walker", order[6]);
    }

    [Fact]
    public void The_main_menu_loads_cleanly_with_its_level_list_windows_options_and_loading_overlay()
    {
        using var h = new FlowHost();
        h.LoadContent("Main Menu");
        h.Step(2);
        Assert.False(h.Log.Any(LogLevel.Error) || h.Log.Any(LogLevel.Warning), h.LogText);
        Qorm_Manager menu = h.World.FindComponent<Qorm_Manager>()!;
        // Reads the entries from the panel's children, so it tests what the menu built from its
        // Levels list and not the list itself.
        Qorm_LevelInfo[] entries = [.. Enumerable.Range(0, menu.LevelPanel!.ChildCount)
            .Select(i => menu.LevelPanel.GetChild(i).Object.GetComponent<Qorm_LevelInfo>()!)];
        Assert.Equal(menu.Levels.Count, entries.Length);
        Assert.Equal(12, entries.Length);
        Assert.All(entries, e => Assert.NotNull(e.Preview!.Texture));
        // An entry whose scene is missing from the build order gets a negative index, and its name
        // becomes the failure message.
        Assert.All(entries, e => Assert.True(h.Host.Scenes.IndexOf(e.LevelName) >= 0, e.LevelName));
        Assert.Equal(3, entries.Count(e => e.LockUI!.ActiveSelf));
        Assert.Equal(4, menu.Windows.Count);
        Assert.True(menu.Windows[0]!.ActiveSelf);
        Assert.True(menu.LoadingOverlay!.ActiveSelf);
        // The options read the store when the menu starts, before their window is first shown.
        Qorm_Options options = h.World.FindComponent<Qorm_Options>()!;
        Assert.False(menu.Windows[2]!.ActiveSelf);
        Assert.Equal("High", options.QualityText!.Text);
        Assert.Equal("X0", options.AntiAliasingText!.Text);
        // Opening the options leaves window 0 active as well, as the checks after the wait show.
        // The 2.5 seconds also give the loading overlay time to hide itself.
        menu.ChangeWindow(2);
        options.WndowAnimation(true);
        h.StepSeconds(2.5f);
        Assert.False(menu.LoadingOverlay.ActiveSelf);
        Assert.True(menu.Windows[0]!.ActiveSelf);
        Assert.True(menu.Windows[2]!.ActiveSelf);
        InputSystemState(h);
    }

    [Fact]
    public void After_a_restart_the_stored_volume_and_full_screen_are_in_force_from_the_menu_s_first_frame()
    {
        string folder = Directory.CreateTempSubdirectory("flow-restart-").FullName;
        string path = Path.Combine(folder, "prefs.json");
        try
        {
            // The block disposes the first host before the second one opens the same preferences
            // file, which is what makes this a restart.
            using (var first = new FlowHost(prefsPath: path))
            {
                first.LoadContent("Main Menu");
                first.Step();
                Assert.Equal(1f, first.Audio.MasterVolume);
                first.World.FindByName("OPTIONS")!.GetComponent<UiButton>()!.Click();
                // Gives the options window time to open before its controls are changed.
                first.StepSeconds(0.5f);
                first.World.FindByName("volume")!.GetComponent<UiSlider>()!.Value = 0.2f;
                first.World.FindByName("fullScreen")!.GetComponent<UiToggle>()!.IsOn = true;
                first.World.FindByName("APPLY")!.GetComponent<UiButton>()!.Click();
                first.Step();
            }
            // Disposed when the try block ends, which is before the finally block deletes the
            // folder holding its preferences.
            using var second = new FlowHost(prefsPath: path);
            second.LoadContent("Main Menu");
            // Checked before any step, so loading the scene alone must apply the stored values.
            // The check after the step shows that the first frame does not put the default volume
            // of 1 back.
            Assert.Equal(0.2f, second.Audio.MasterVolume);
            Assert.True(second.Screen.IsFullScreen);
            second.Step();
            Assert.Equal(0.2f, second.Audio.MasterVolume);
            Qorm_Manager menu = second.World.FindComponent<Qorm_Manager>()!;
            Assert.False(menu.Windows[2]!.ActiveSelf);
            Assert.Equal(0.2f, second.World.FindComponent<Qorm_Options>()!.VolumenSlider!.Value);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The menu needs a pointer the player can see and move freely.
    /// </summary>
    private static void InputSystemState(FlowHost h)
    {
        Engine.Input.InputSystem input = h.Host.GetSystem<Engine.Input.InputSystem>();
        Assert.True(input.CursorVisible);
        Assert.Equal(Engine.Input.CursorLock.None, input.CursorLock);
    }

    [Fact]
    public void Clicking_a_level_entry_play_button_with_the_pointer_loads_level_1()
    {
        using var h = new FlowHost();
        h.LoadContent("Main Menu");
        // Waits until the loading overlay is gone, so that it cannot lie over the button.
        h.StepSeconds(2.5f);
        Qorm_Manager menu = h.World.FindComponent<Qorm_Manager>()!;
        menu.ChangeWindow(1);
        h.Step();
        UiButton play = menu.LevelPanel!.GetChild(0).Object.GetComponentInChildren<UiButton>()!;
        // Move, press and release each get a frame of their own, so the interface sees the pointer
        // over the button, then a press, then a release. The last two steps leave time for the
        // scene change.
        h.Input.MoveTo(play.GetComponent<UiRect>()!.ScreenRect.Centre);
        h.Step();
        h.Input.Press(Engine.Input.MouseButton.Left);
        h.Step();
        h.Input.Release(Engine.Input.MouseButton.Left);
        h.Step(2);
        Assert.Equal("Level 1", h.Host.Scenes.CurrentSceneName);
    }

    /// <summary>
    /// The ten levels of the chain plus the demo walker, which no exit in the chain leads to, make
    /// 11 cases.
    /// </summary>
    public static TheoryData<string> LevelScenes => new(Chain[..^1].Append("Demo Walker"));

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void Every_level_loads_cleanly_with_light_a_player_the_scene_options_the_pause_menu_and_an_exit(string scene)
    {
        using var h = new FlowHost();
        h.LoadContent(scene);
        h.Step(3);
        Assert.False(h.Log.Any(LogLevel.Error) || h.Log.Any(LogLevel.Warning), h.LogText);
        Assert.NotNull(h.World.FindComponent<Light>());
        Assert.NotNull(h.World.FindComponent<MeshRenderer>());
        Assert.NotNull(h.World.FindWithTag("Player"));
        Assert.NotNull(h.World.FindComponent<Qorm_SceneOptions>());
        kx_PauseMenu pause = h.World.FindComponent<kx_PauseMenu>()!;
        Assert.NotNull(pause.OptionsUI);
        Assert.NotNull(pause.CreditsUI);
        Assert.NotNull(h.World.FindByName("Level Exit"));
        // The showcase scene is exempt from having a "Player Start" object, though it must still
        // contain a player.
        if (scene != "showcase")
        {
            Assert.NotNull(h.World.FindByName("Player Start"));
        }
        Assert.True(h.World.FindComponent<kx_PauseOptions>()!.ResolutionPanel!.ChildCount > 0);
    }

    [Fact]
    public void Walking_into_each_exit_leads_through_the_chain_and_back_to_the_menu()
    {
        using var h = new FlowHost();
        h.LoadContent(Chain[0]);
        h.Step(2);
        for (int i = 1; i < Chain.Length; i++)
        {
            // Looked up again on each pass, because the previous exit replaced the scene and its
            // objects.
            SceneObject exit = h.World.FindByName("Level Exit")!;
            SceneObject player = h.World.FindWithTag("Player")!;
            // On the exit's floor: some exits are up on a roof.
            float floor = exit.GetComponent<Engine.Physics.Collider>()!.Bounds.Min.Y;
            // Sets the player just above the bottom of the exit's collider, inside its volume, so
            // that stepping triggers the exit.
            player.Transform.Position = new Vector3(exit.Transform.Position.X, floor + 0.1f, exit.Transform.Position.Z);
            h.StepSeconds(0.3f);
            Assert.Equal(Chain[i], h.Host.Scenes.CurrentSceneName);
            h.Step(2);
        }
        Assert.NotNull(h.World.FindComponent<Qorm_Manager>());
    }

    [Fact]
    public void In_a_level_escape_pauses_and_the_options_page_opens_and_closes_in_real_time()
    {
        using var h = new FlowHost();
        h.LoadContent("Level 1");
        h.Step(2);
        kx_PauseMenu pause = h.World.FindComponent<kx_PauseMenu>()!;
        h.Input.Press(Engine.Input.Key.Escape);
        h.Step();
        h.Input.Release(Engine.Input.Key.Escape);
        // StepSeconds keeps running frames although the game's time scale is now 0, so the panel
        // and overlay can only finish their fades on unscaled time.
        h.StepSeconds(1f);
        Assert.Equal(0f, h.Host.Time.TimeScale);
        Assert.True(pause.PauseUI!.ActiveSelf);
        Assert.Equal(0.75f, pause.Overlay!.Alpha, 0.01f);
        pause.DoOptions();
        h.StepSeconds(1f);
        Assert.True(pause.OptionsUI!.ActiveSelf);
        Assert.Equal(1f, pause.OptionsUI.GetComponent<UiCanvasGroup>()!.Alpha);
        // Going back to the main page closes the options while the game stays paused. The wait
        // comes first because the page is deactivated only after its closing animation.
        pause.DoMain();
        h.StepSeconds(1f);
        Assert.False(pause.OptionsUI.ActiveSelf);
        pause.DoCredits();
        h.StepSeconds(1f);
        Assert.True(pause.CreditsUI!.ActiveSelf);
        // The same call that pauses also resumes. Made with the credits open, it must close both
        // that page and the pause panel and set the time scale back to 1.
        pause.DoPause();
        h.StepSeconds(1f);
        Assert.False(pause.CreditsUI.ActiveSelf);
        Assert.False(pause.PauseUI.ActiveSelf);
        Assert.Equal(1f, h.Host.Time.TimeScale);
        Assert.False(h.Log.Any(LogLevel.Error) || h.Log.Any(LogLevel.Warning), h.LogText);
    }
}
