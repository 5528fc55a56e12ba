/*
 * Checks the main menu's manager with its level list, windows, dialogs and loading overlay. The
 * nested Menu class builds such a menu in code and keeps the parts the tests look at. A test
 * creates it inside Build, calls the manager, an entry or a dialog as a button would, and reads
 * active flags, texts and the animators' "show" flag. Where an animation or a scene load is
 * involved, the host is stepped before the result is read.
 */
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class MainMenuTests
{
    /// <summary>A menu with an entry template, four windows (0 and 1 shown), two dialogs (the second without a controller) and an empty slot.</summary>
    private sealed class Menu
    {
        public Menu(World w, bool showMapLevel = true, bool fakeLoading = false)
        {
            // Kept inactive until the last line of this constructor, so the manager starts with
            // its panel, windows, dialogs, levels and overlay in place. Anything new that it reads
            // at its start must be set before that line.
            SceneObject root = w.CreateObject("Menu", active: false);
            Manager = root.AddComponent<Qorm_Manager>();
            Manager.ShowMapLevel = showMapLevel;
            Manager.FakeStartLoading = fakeLoading;
            // This is the content's own entry template, so the tests also rely on the texts and
            // the animator it brings.
            Manager.LevelPrefab = w.Host.GetSystem<ContentSystem>().Library.LoadTemplate("flow/Level Entry");
            Manager.LevelPanel = w.CreateObject("Level Panel").Transform;
            Manager.LevelPanel.Object.AddComponent<UiVerticalLayout>();
            for (int i = 0; i < 4; i++)
            {
                Manager.Windows.Add(w.CreateObject("Window " + i, active: i < 2));
            }
            Dialog = Dialogue(w, "Dialog", true);
            Plain = Dialogue(w, "Plain Dialog", false);
            // The places matter: index 0 is the animated dialog, 1 is the empty slot and 2 is the
            // plain one.
            Manager.Dialogs.AddRange([Dialog, null, Plain]);
            // The records differ so that mix-ups show: just the first has a preview, just the
            // second is locked, and the third has level 11, which can't be taken for its place in
            // the list.
            Manager.Levels.Add(new Qorm_Manager.LevelInfo { LevelName = "Level 1", Title = "The Yard", Description = "Quiet.", Level = 1, Preview = Texture.FromPixels("a", 1, 1, [255, 255, 255, 255]) });
            Manager.Levels.Add(new Qorm_Manager.LevelInfo { LevelName = "Level 2", Title = "The Hall", Description = "Long.", Level = 2, isLock = true });
            Manager.Levels.Add(new Qorm_Manager.LevelInfo { LevelName = "level2", Title = "Old Town", Description = "Narrow.", Level = 11 });
            Overlay = w.CreateObject("Loading", active: true);
            Overlay.AddComponent<UiCanvasGroup>();
            Overlay.AddComponent<AnimationController>().ControllerName = "loading-overlay";
            Manager.LoadingOverlay = Overlay;
            root.SetActive(true);
        }

        public Qorm_Manager Manager { get; }

        public Qorm_DialogUI Dialog { get; }

        public Qorm_DialogUI Plain { get; }

        public SceneObject Overlay { get; }

        private static Qorm_DialogUI Dialogue(World w, string name, bool animated)
        {
            SceneObject d = w.CreateObject(name, active: false);
            Qorm_DialogUI ui = d.AddComponent<Qorm_DialogUI>();
            ui.mText = FlowHost.Text(w, "Text", d.Transform);
            ui.mText.Text = "before";
            // For a plain dialog m_Animator is left unset, which is the case where closing has no
            // animation to wait for.
            if (animated)
            {
                d.AddComponent<UiCanvasGroup>();
                AnimationController c = d.AddComponent<AnimationController>();
                c.ControllerName = "page";
                c.UpdateMode = AnimationUpdateMode.RealTime;
                ui.m_Animator = c;
            }
            return ui;
        }

        /// <summary>
        /// Read anew from the panel's children at each call, in child order, so entry i belongs to
        /// record i. Each child must carry a Qorm_LevelInfo.
        /// </summary>
        public Qorm_LevelInfo[] Entries =>
            [.. Enumerable.Range(0, Manager.LevelPanel!.ChildCount).Select(i => Manager.LevelPanel.GetChild(i).Object.GetComponent<Qorm_LevelInfo>()!)];
    }

    [Fact]
    public void The_level_list_is_filled_from_the_records_in_order_under_the_panel()
    {
        using var h = new FlowHost();
        Menu? menu = null;
        // Build runs the lambda before it returns, so menu is set from the next line on; the other
        // tests rely on this too.
        h.Build(w => menu = new Menu(w));
        Qorm_LevelInfo[] entries = menu!.Entries;
        Assert.Equal(["The Yard", "The Hall", "Old Town"], entries.Select(e => e.Title!.Text));
        Assert.Equal(["Quiet.", "Long.", "Narrow."], entries.Select(e => e.Description!.Text));
        Assert.Equal(["Level 1", "Level 2", "level2"], entries.Select(e => e.LevelName));
        Assert.All(entries, e => Assert.Equal("QUICKPLAY >", e.PlayText!.Text));
        Assert.Equal(["LEVEL: 1", "LEVEL: 2", "LEVEL: 11"], entries.Select(e => e.LevelUI!.GetComponentInChildren<UiText>()!.Text));
        Assert.Equal("a", entries[0].Preview!.Texture!.Name);
        // A record without a preview leaves the picture empty and doesn't take over the one from
        // the entry before it.
        Assert.Null(entries[1].Preview!.Texture);
        Assert.Same(menu.Manager, entries[0].Manager);
        // The entry holds the very record from the manager's list, not a copy of it.
        Assert.Same(menu.Manager.Levels[1], entries[1].CacheInfo);
        Assert.Equal([false, true, false], entries.Select(e => e.LockUI!.ActiveSelf));
        Assert.All(entries, e => Assert.True(e.LevelUI!.ActiveSelf));
        Assert.All(entries, e => Assert.True(e.Object.ActiveInHierarchy));
    }

    [Fact]
    public void Without_ShowMapLevel_the_level_number_is_neither_filled_nor_shown()
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Build(w => menu = new Menu(w, showMapLevel: false));
        Assert.All(menu!.Entries, e =>
        {
            Assert.False(e.LevelUI!.ActiveSelf);
            // No record has level 0, so this is the template's own text left untouched. The
            // argument true makes the search include inactive objects, which is needed because
            // LevelUI is hidden here.
            Assert.Equal("LEVEL: 0", e.LevelUI.GetComponentInChildren<UiText>(true)!.Text);
        });
    }

    [Fact]
    public void A_locked_entry_ignores_hover_but_its_play_button_still_loads_its_scene()
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Host.CodeScenes.Add("Hall Scene", (w, _) => w.CreateObject("Hall"));
        h.Build(w => menu = new Menu(w));
        // The new scene is appended to the present order, so the scenes already listed keep their
        // places.
        h.Host.Scenes.SetBuildOrder([.. h.Host.Scenes.BuildOrder, "Hall Scene"]);
        // The list is already filled by now, so the new name goes into both the record and the
        // entry's own LevelName.
        menu!.Manager.Levels[1].LevelName = "Hall Scene";
        menu.Entries[1].LevelName = "Hall Scene";
        Qorm_LevelInfo open = menu!.Entries[0];
        Qorm_LevelInfo locked = menu.Entries[1];
        // Both entries get the same hover, so the unlocked one proves that the event works and
        // that the lock is what stops the other.
        open.EventMouse(true);
        locked.EventMouse(true);
        Assert.True(open.GetComponent<AnimationController>()!.GetBool("show"));
        Assert.False(locked.GetComponent<AnimationController>()!.GetBool("show"));
        open.EventMouse(false);
        Assert.False(open.GetComponent<AnimationController>()!.GetBool("show"));
        locked.OpenLevel();
        // The load is given one frame before the current scene is read.
        h.Step();
        Assert.Equal("Hall Scene", h.Host.Scenes.CurrentSceneName);
        Assert.NotNull(h.World.FindByName("Hall"));
        Assert.Null(h.World.FindByName("Menu"));
    }

    /// <summary>
    /// Each row gives the windows opened in turn and which of the four are then shown, starting
    /// from 0 and 1 shown. Opening 1 hides 0; opening 2 next leaves 1 visible beneath it; opening 3
    /// after that hides both. For [2, 0], window 2 opens first and 0 then hides all the others, so
    /// only 0 remains.
    /// </summary>
    public static TheoryData<int[], bool[]> WindowSequences => new()
    {
        { [], [true, true, false, false] },
        { [1], [false, true, false, false] },
        { [0, 2], [true, false, true, false] },
        { [1, 2], [false, true, true, false] },
        { [1, 2, 3], [false, false, false, true] },
        { [2, 0], [true, false, false, false] },
        { [3, 3], [false, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(WindowSequences))]
    public void Windows_switch_and_window_2_opens_over_the_one_shown(int[] opened, bool[] shown)
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Build(w => menu = new Menu(w));
        foreach (int id in opened)
        {
            menu!.Manager.ChangeWindow(id);
        }
        Assert.Equal(shown, menu!.Manager.Windows.Select(x => x!.ActiveSelf));
        // CurrentWindow is -1 until a window has been opened, then the last id asked for: 2 for
        // [0, 2].
        Assert.Equal(opened.Length == 0 ? -1 : opened[^1], menu.Manager.CurrentWindow);
    }

    [Fact]
    public void Opening_the_window_already_open_does_nothing_even_after_it_was_closed_by_other_means()
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Build(w => menu = new Menu(w));
        menu!.Manager.ChangeWindow(1);
        // Hidden without the manager's knowledge, so CurrentWindow is still 1. The second call
        // goes by that number and not by the window's active flag.
        menu.Manager.Windows[1]!.SetActive(false);
        menu.Manager.ChangeWindow(1);
        Assert.False(menu.Manager.Windows[1]!.ActiveSelf);
    }

    /// <summary>
    /// "before" is the text the dialog was built with, so finding it again shows that null and
    /// empty were ignored.
    /// </summary>
    [Theory]
    [InlineData(null, "before")]
    [InlineData("", "before")]
    [InlineData("Quit the game?", "Quit the game?")]
    public void A_dialog_opens_with_its_show_animation_and_takes_only_a_non_empty_text(string? text, string shown)
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Build(w => menu = new Menu(w));
        menu!.Manager.ShowDialog(0, text);
        Assert.True(menu.Dialog.Object.ActiveSelf);
        Assert.True(menu.Dialog.m_Animator!.GetBool("show"));
        Assert.Equal(shown, menu.Dialog.mText!.Text);
    }

    /// <summary>
    /// The list has three places: 1 is inside it but null, 7 is past its end, and both must be
    /// handled alike.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void An_empty_dialog_slot_logs_its_index_and_does_nothing_else(int index)
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Build(w => menu = new Menu(w));
        menu!.Manager.ShowDialog(index, "text");
        menu.Manager.ShowDialog(index);
        // One message per call, with and without a text. The wording is compared in full, so a
        // change to the manager's message has to be made here as well.
        Assert.Equal(2, h.Log.Entries.Count(e => e.Text == $"Does't exits a dialog in the index {index} of list" && e.Level == Engine.Diagnostics.LogLevel.Info));
        Assert.False(menu.Dialog.Object.ActiveSelf);
        Assert.False(menu.Plain.Object.ActiveSelf);
    }

    [Fact]
    public void Closing_an_animated_dialog_waits_for_its_state_and_a_plain_one_goes_at_once()
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Build(w => menu = new Menu(w));
        menu!.Manager.ShowDialog(0);
        menu.Manager.ShowDialog(2);
        // Gives the show animation time to play before the dialogs are closed.
        h.StepSeconds(0.5f);
        menu.Plain.Close();
        // No step lies between Close and this check, so the plain dialog must go within the call
        // itself.
        Assert.False(menu.Plain.Object.ActiveSelf);
        menu.Dialog.Close();
        Assert.False(menu.Dialog.m_Animator!.GetBool("show"));
        h.StepSeconds(0.1f);
        // Close clears the "show" flag, but the object stays active while its animation runs:
        // still there 0.1 seconds later, gone by 0.5.
        Assert.True(menu.Dialog.Object.ActiveSelf);
        h.StepSeconds(0.4f);
        Assert.False(menu.Dialog.Object.ActiveSelf);
    }

    [Fact]
    public void The_loading_overlay_stays_for_the_loading_time_then_hides_and_goes()
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Build(w => menu = new Menu(w, fakeLoading: true));
        AnimationController anim = menu!.Overlay.GetComponent<AnimationController>()!;
        // The checks enclose the change from both sides: visible at 1.9 seconds, hiding at 2.1 but
        // still active, and inactive at 2.7.
        h.StepSeconds(1.9f);
        Assert.True(menu.Overlay.ActiveSelf);
        Assert.Equal("Visible", anim.GetCurrentState().Name);
        h.StepSeconds(0.2f);
        Assert.Equal("Hide", anim.GetCurrentState().Name);
        Assert.True(menu.Overlay.ActiveSelf);
        h.StepSeconds(0.6f);
        Assert.False(menu.Overlay.ActiveSelf);
    }

    [Fact]
    public void Without_fake_loading_the_overlay_keeps_its_scene_state()
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Build(w => menu = new Menu(w));
        // Three seconds is beyond the 2.7 by which the overlay is gone with fake loading on, so it
        // would have vanished by now if the loading ran.
        h.StepSeconds(3f);
        Assert.True(menu!.Overlay.ActiveSelf);
    }

    [Fact]
    public void The_social_button_goes_through_the_safe_opener_and_quit_ends_the_run()
    {
        using var h = new FlowHost();
        Menu? menu = null;
        h.Build(w => menu = new Menu(w));
        // No button has been pressed yet: the cursor must be free as soon as the menu is up.
        Assert.True(h.Host.GetSystem<Engine.Input.InputSystem>().CursorVisible);
        Assert.Equal(Engine.Input.CursorLock.None, h.Host.GetSystem<Engine.Input.InputSystem>().CursorLock);
        menu!.Manager.SocialButton("https://example.com/game");
        menu.Manager.SocialButton("file:///etc/passwd");
        // The opener records what it was asked to open, so the file address must be missing from
        // the list while the web address is there once.
        Assert.Equal(["https://example.com/game"], h.Headless.Opener.Opened);
        menu.Manager.QuitApp();
        h.Step();
        Assert.False(h.Host.IsRunning);
    }
}
