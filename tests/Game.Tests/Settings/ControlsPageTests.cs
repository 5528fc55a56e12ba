/*
 * Plays the controls page as a user would: it opens the page through the menu's buttons, clicks a
 * binding slot, sends a key or gamepad input, and checks the page's texts, the stored preferences
 * and the input system's answer. A clicked slot leaves the page waiting, with WaitingRow set,
 * until a fitting input arrives or Escape cancels. The helpers at the end step the host after each
 * input, since the page and the input system see a change only when a frame runs. Rows are found
 * by label, such as "Vertical +", while the input system is asked by action, such as "Vertical".
 */
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using Game.Flow;
using Game.Settings;
using Game.Tests.Flow;

namespace Game.Tests.Settings;

/// <summary>The controls page of the main menu's options and of the pause options, played through its buttons and keys.</summary>
public sealed class ControlsPageTests
{
    [Fact]
    public void A_binding_made_on_the_page_is_stored_and_in_force_after_a_restart()
    {
        string folder = Directory.CreateTempSubdirectory("controls-").FullName;
        string path = Path.Combine(folder, "prefs.json");
        try
        {
            // The block disposes the first host before the second opens the same preferences,
            // which is what makes this a restart.
            using (var first = new FlowHost(prefsPath: path))
            {
                ControlsPage page = OpenInMenu(first);
                ClickSlot(first, "Jump", 0);
                Assert.Same(Row(first, "Jump"), page.WaitingRow);
                Assert.True(page.Prompt!.ActiveSelf);
                Tap(first, Key.K);
                Assert.Null(page.WaitingRow);
                Assert.False(page.Prompt.ActiveSelf);
                Assert.Equal("Jump now has K.", page.MessageText!.Text);
                Assert.Equal("K", SlotText(first, "Jump", 0));
                // The slot's text could change without the input system following, so the key
                // itself is tried as well, and the former key must have stopped working.
                Assert.True(HeldWith(first, Key.K, "Jump"));
                Assert.False(HeldWith(first, Key.Space, "Jump"));
            }
            using var second = new FlowHost(prefsPath: path);
            second.LoadContent("Main Menu");
            second.Step();
            // Checked before the page is opened, so the binding comes from the stored preferences
            // and not from anything the page does.
            Assert.True(HeldWith(second, Key.K, "Jump"));
            Assert.False(HeldWith(second, Key.Space, "Jump"));
            // The menu is already loaded in this host, so only its buttons are clicked.
            OpenInMenu(second, load: false);
            Assert.Equal("K", SlotText(second, "Jump", 0));
            Assert.False(second.Log.Any(LogLevel.Warning), second.LogText);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_key_another_action_has_is_exchanged_and_the_clash_is_shown()
    {
        using var h = new FlowHost();
        ControlsPage page = OpenInMenu(h);
        ClickSlot(h, "Use", 0);
        Tap(h, Key.Space);
        // Use had F and Jump had Space; taking Space for Use hands F to Jump, so neither action is
        // left without a key.
        Assert.Equal("Space was Jump's: Jump now has F, Use has Space.", page.MessageText!.Text);
        Assert.Equal("F", SlotText(h, "Jump", 0));
        Assert.Equal("Space", SlotText(h, "Use", 0));
        Assert.True(HeldWith(h, Key.Space, "Use"));
        Assert.False(HeldWith(h, Key.Space, "Jump"));
        Assert.True(HeldWith(h, Key.F, "Jump"));
        // The action that lost its key is stored too, or the exchange would be half undone by a
        // restart.
        Assert.Equal("F", h.Host.Prefs.GetString(SettingsKeys.BindingPrefix + "Jump Key1"));

        // A mouse button cannot go to an axis's key slot: the swap leaves that slot empty instead.
        ClickSlot(h, "Fire1", 1);
        Tap(h, Key.W);
        Assert.Equal("-", SlotText(h, "Vertical +", 0));
        Assert.Equal("W", SlotText(h, "Fire1", 1));

        // Menu actions clash only with menu actions: Enter on Jump leaves Submit alone.
        ClickSlot(h, "Jump", 1);
        Tap(h, Key.Enter);
        Assert.Equal("Jump now has Enter.", page.MessageText.Text);
        Assert.Equal("Enter", SlotText(h, "Submit", 0));

        page.ResetToDefaults();
        Assert.Equal("Space", SlotText(h, "Jump", 0));
        Assert.Equal("W", SlotText(h, "Vertical +", 0));
        Assert.True(HeldWith(h, Key.Space, "Jump"));
        // A reset removes the stored entry and does not write the default in its place.
        Assert.False(h.Host.Prefs.HasKey(SettingsKeys.BindingPrefix + "Jump Key1"));
    }

    [Fact]
    public void A_slot_takes_only_what_fits_it_a_gamepad_stick_binds_an_axis_and_escape_cancels()
    {
        using var h = new FlowHost();
        ControlsPage page = OpenInMenu(h);
        HeadlessInputBackend input = h.Input;
        input.ConnectGamepad();
        ClickSlot(h, "Reload", 2);
        Tap(h, Key.K);
        // Slot 2 takes gamepad input, so K is ignored and the page goes on waiting.
        Assert.NotNull(page.WaitingRow);
        input.SetGamepadButton(GamepadButton.DPadDown, true);
        h.Step();
        // Letting go, with a frame of its own, keeps the button from counting as held in later
        // steps.
        input.SetGamepadButton(GamepadButton.DPadDown, false);
        h.Step();
        Assert.Equal("DPadDown", SlotText(h, "Reload", 2));

        ClickSlot(h, "Horizontal +", 2);
        input.SetGamepadAxis(GamepadAxis.RightX, 0.9f);
        h.Step();
        input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        h.Step();
        // Both sides of the axis show their one gamepad axis; "Mouse X" had it and takes LeftX in exchange.
        Assert.Equal("RightX", SlotText(h, "Horizontal -", 2));
        Assert.Equal("LeftX", SlotText(h, "Mouse X +", 2));
        input.SetGamepadAxis(GamepadAxis.RightX, 0.9f);
        h.Step();
        // The exchanged axis is read through the input system, and the stick's 0.9 arrives
        // unscaled.
        Assert.Equal(0.9f, h.Host.GetSystem<InputSystem>().Axis("Horizontal"), 1e-6f);
        input.SetGamepadAxis(GamepadAxis.RightX, 0f);

        ClickSlot(h, "Crouch", 0);
        // Escape ends the wait and is not itself taken as the new key.
        Tap(h, Key.Escape);
        Assert.Null(page.WaitingRow);
        Assert.Equal("Cancelled: Crouch is unchanged.", page.MessageText!.Text);
        Assert.Equal("C", SlotText(h, "Crouch", 0));
    }

    /// <summary>
    /// The four texts are a misspelled name, "None", a number and a mouse button, which does not
    /// fit an axis's key slot. The number matters because a plain Enum.TryParse accepts numeric
    /// text.
    /// </summary>
    [Theory]
    [InlineData("Spaec")]
    [InlineData("None")]
    [InlineData("3")]
    [InlineData("MouseLeft")]
    public void A_stored_binding_that_names_no_fitting_key_is_dropped_with_a_warning_and_the_default_stays(string stored)
    {
        string folder = Directory.CreateTempSubdirectory("controls-bad-").FullName;
        string path = Path.Combine(folder, "prefs.json");
        try
        {
            // Three entries: a text that fits no key, a good one that must survive beside it, and
            // a number where a text belongs. The doubled dollar sign lets JSON's single braces
            // stand as they are, while {{stored}} is filled in.
            File.WriteAllText(path, $$"""
                { "Binding Vertical Positive1": { "text": "{{stored}}" }, "Binding Use Key1": { "text": "K" },
                  "Binding Jump Pad": { "int": 7 } }
                """);
            using var h = new FlowHost(prefsPath: path);
            InputBindings bindings = h.Host.GetSystem<InputBindings>();
            h.Step();
            string[] warnings = [.. h.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text)];
            // Two warnings for three entries: the good binding of Use causes none.
            Assert.Equal(2, warnings.Length);
            // Buttons are read before axes.
            Assert.StartsWith("The stored binding (not a text) of Jump (Pad)", warnings[0]);
            Assert.StartsWith($"The stored binding '{stored}' of Vertical + (Positive1)", warnings[1]);
            Assert.EndsWith("'W' stays in force.", warnings[1]);
            // The bad entry is removed from the preferences as well, so it is not met again in the
            // next run.
            Assert.False(h.Host.Prefs.HasKey("Binding Vertical Positive1"));
            Assert.True(HeldWith(h, Key.W, "Vertical", axis: true));
            Assert.True(HeldWith(h, Key.K, "Use"));
            // The numeric entry for Jump's pad slot leaves the default button in force.
            Assert.Equal(InputSource.Of(GamepadButton.FaceDown), bindings.Rows.First(r => r.Action == "Jump")[BindingRow.PadSlot]);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void In_the_pause_options_escape_cancels_the_wait_and_the_game_stays_paused()
    {
        using var h = new FlowHost();
        Template pause = h.Host.GetSystem<ContentSystem>().Library.LoadTemplate("flow/Pause Menu");
        h.Build(w => w.Clone(pause));
        h.Step(2);
        // With no slot waiting, Escape opens the pause menu; the same key closes it at the end of
        // the test.
        Tap(h, Key.Escape);
        Assert.True(kx_PauseMenu.m_Pause);
        h.World.FindComponent<kx_PauseMenu>()!.DoOptions();
        h.StepSeconds(1f);
        Click(h, "CONTROLS");
        ControlsPage page = h.World.FindComponent<ControlsPage>()!;
        Assert.True(page.Object.ActiveInHierarchy);
        ClickSlot(h, "Sprint", 0);
        Tap(h, Key.Escape);
        // While a slot waits, Escape belongs to the page. If the pause menu acted on it too, the
        // game would resume here.
        Assert.True(kx_PauseMenu.m_Pause);
        Assert.Equal("LeftShift", SlotText(h, "Sprint", 0));
        ClickSlot(h, "Sprint", 0);
        Tap(h, Key.RightShift);
        Assert.True(kx_PauseMenu.m_Pause);
        Assert.Equal("RightShift", SlotText(h, "Sprint", 0));
        // The wait ended with the RightShift binding, so this Escape reaches the pause menu again
        // and the game goes on.
        Tap(h, Key.Escape);
        Assert.False(kx_PauseMenu.m_Pause);
    }

    /// <summary>
    /// Pass load as false when the main menu is already up; the active check makes a failed opening
    /// show here and not in a later step.
    /// </summary>
    private static ControlsPage OpenInMenu(FlowHost h, bool load = true)
    {
        if (load)
        {
            h.LoadContent("Main Menu");
            h.Step();
        }
        Click(h, "OPTIONS");
        Click(h, "CONTROLS");
        ControlsPage page = h.World.FindComponent<ControlsPage>()!;
        Assert.True(page.Object.ActiveInHierarchy);
        return page;
    }

    private static void Click(FlowHost h, string name)
    {
        // A wrong name ends in a null reference here, so the names must match the objects in the
        // loaded content.
        h.World.FindByName(name)!.GetComponent<UiButton>()!.Click();
        h.Step();
    }

    private static BindingRow Row(FlowHost h, string label) =>
        h.Host.GetSystem<InputBindings>().Rows.First(r => r.Label == label);

    private static UiButton Slot(FlowHost h, string row, int slot)
    {
        var buttons = new List<UiButton>();
        h.World.FindComponent<ControlsPage>()!.RowPanel!.Object.GetComponentsInChildren(buttons);
        int index = h.Host.GetSystem<InputBindings>().Rows.ToList().FindIndex(r => r.Label == row);
        // The buttons come as one flat list, SlotCount for each row in the order of Rows: with
        // three slots, row 2 and slot 1 give 2 * 3 + 1 = 7. This holds only while the panel lists
        // its rows in that order and has no other buttons among them. An unknown label gives index
        // -1 and so an exception.
        return buttons[index * BindingRow.SlotCount + slot];
    }

    private static void ClickSlot(FlowHost h, string row, int slot)
    {
        Slot(h, row, slot).Click();
        h.Step();
    }

    private static string SlotText(FlowHost h, string row, int slot) => Slot(h, row, slot).Object.GetComponentInChildren<UiText>()!.Text;

    /// <summary>
    /// Press and release each get a frame, so the key is seen going down and is up again before the
    /// next step.
    /// </summary>
    private static void Tap(FlowHost h, Key key)
    {
        h.Input.Press(key);
        h.Step();
        h.Input.Release(key);
        h.Step();
    }

    private static bool HeldWith(FlowHost h, Key key, string action, bool axis = false)
    {
        InputSystem input = h.Host.GetSystem<InputSystem>();
        h.Input.Press(key);
        h.Step();
        // Read while the key is down; an axis counts as held at any value but zero, in either
        // direction. The release below leaves the keyboard clear for the next check.
        bool held = axis ? input.Axis(action) != 0f : input.IsButtonHeld(action);
        h.Input.Release(key);
        h.Step();
        return held;
    }
}
