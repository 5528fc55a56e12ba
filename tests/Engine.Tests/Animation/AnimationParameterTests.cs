/*
 * Tests how parameters drive a controller's transitions, and how it answers wrong names, a missing
 * asset and being switched off and on. The tests share the three-state Chain controller. Setting a
 * parameter just stores a value; the host step that follows evaluates the transitions, so most
 * tests set values, step, and then read the state. Warnings and errors are counted in the host's
 * log.
 */
using Engine.Animation;
using Engine.Diagnostics;

namespace Engine.Tests.Animation;

public sealed class AnimationParameterTests
{
    /// <summary>
    /// Both A to B and B to C wait for the same trigger, so a trigger that was not consumed would
    /// run straight through to C. C to A needs both of its conditions: open false and AnimState
    /// equal to 3. A speed above 2.5 leads to C from any state.
    /// </summary>
    private const string Chain = """
        {
          "parameters": [{"name": "go", "type": "trigger"}, {"name": "open", "type": "bool"}, {"name": "speed", "type": "float"}, {"name": "AnimState", "type": "int"}],
          "layers": [{
            "defaultState": "A",
            "states": [
              {"name": "A", "clip": "one", "transitions": [{"to": "B", "conditions": [{"parameter": "go", "mode": "if"}]}]},
              {"name": "B", "clip": "two", "transitions": [{"to": "C", "conditions": [{"parameter": "go", "mode": "if"}]}]},
              {"name": "C", "clip": "one", "transitions": [{"to": "A", "conditions": [{"parameter": "open", "mode": "ifNot"}, {"parameter": "AnimState", "mode": "equals", "value": 3}]}]}
            ],
            "anyState": [{"to": "C", "conditions": [{"parameter": "speed", "mode": "greater", "value": 2.5}]}]
          }]
        }
        """;

    private static AnimationScene Scene() => new AnimationScene()
        .Clip("one", """{"length": 1, "loop": true}""")
        .Clip("two", """{"length": 2}""")
        .Controller("chain", Chain);

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("chain");
        s.Host.Step();
        c.SetTrigger("go");
        // A trigger can be read like a bool, which lets the tests see whether it is still waiting.
        Assert.True(c.GetBool("go"));
        // Until the controller updates, the state is the one before the transition, with its own length.
        Assert.Equal("A", c.GetCurrentState().Name);
        Assert.Equal(1f, c.GetCurrentState().Length);

        s.Host.Step();
        Assert.Equal("B", c.GetCurrentState().Name);
        Assert.False(c.GetBool("go"));

        // With the trigger used up, ten more updates must not carry B on to C.
        s.Host.Step(10);
        Assert.Equal("B", c.GetCurrentState().Name);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it()
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("chain");
        // Speed 3 is above 2.5 and takes the controller from A to C in one step, while open holds
        // back the way from C to A.
        c.SetBool("open", true);
        c.SetFloat("speed", 3f);
        s.Host.Step();
        Assert.Equal("C", c.GetCurrentState().Name);

        c.SetTrigger("go");
        // The transition out of C does not ask for "go", so the trigger has to survive these
        // updates unused.
        s.Host.Step(5);
        Assert.Equal("C", c.GetCurrentState().Name);
        Assert.True(c.GetBool("go"));

        // The speed has to drop as well, or the any-state transition would still apply. The next
        // step goes from C to A, and the one after it uses the stored trigger to reach B: one
        // transition per update.
        c.SetFloat("speed", 0f);
        c.SetBool("open", false);
        c.SetInt("AnimState", 3);
        s.Host.Step();
        Assert.Equal("A", c.GetCurrentState().Name);
        s.Host.Step();
        Assert.Equal("B", c.GetCurrentState().Name);
        Assert.False(c.GetBool("go"));
    }

    [Fact]
    public void Unknown_names_are_ignored_with_one_warning_each()
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("chain");
        c.SetInt("Missing", 1);
        c.SetInt("Missing", 2);
        c.SetTrigger("AlsoMissing");
        c.SetInt("open", 1);
        c.Play("NoSuchState");
        Assert.Equal(0, c.GetInt("Missing"));
        Assert.False(c.GetBool("open"));
        s.Host.Step();
        Assert.Equal("A", c.GetCurrentState().Name);
        // Five calls give four warnings: the two for "Missing" count once, then come
        // "AlsoMissing", the int written to the bool "open", and the unknown state. Reading
        // "Missing" adds none.
        Assert.Equal(4, s.Host.Log.Count(LogLevel.Warning));
        Assert.False(s.Host.Log.Any(LogLevel.Error));
    }

    [Fact]
    public void A_controller_without_an_asset_answers_with_defaults()
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("no-such-controller");
        c.SetTrigger("go");
        c.Play("A");
        s.Host.Step();
        // Without an asset the calls above have no effect and do not throw, and the missing
        // controller is reported once, not once per call.
        Assert.Equal(default, c.GetCurrentState());
        Assert.Equal(0, c.LayerCount);
        Assert.Single(s.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no-such-controller", StringComparison.Ordinal));
    }

    [Fact]
    public void Re_enabling_starts_again_from_the_default_state_and_keeps_the_values()
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("chain");
        c.SetFloat("speed", 3f);
        s.Host.Step();
        Assert.Equal("C", c.GetCurrentState().Name);

        AnimationSystem system = s.Host.Host.GetSystem<AnimationSystem>();
        c.Object.SetActive(false);
        // Deactivating the object takes its controller out of the system, and activating it puts
        // it back.
        Assert.Equal(0, system.ControllerCount);
        c.Object.SetActive(true);
        Assert.Equal(1, system.ControllerCount);
        // The state is back at the default before any step, but speed is still 3, so the next
        // update leads to C again.
        Assert.Equal("A", c.GetCurrentState().Name);
        Assert.Equal(3f, c.GetFloat("speed"));
        s.Host.Step();
        Assert.Equal("C", c.GetCurrentState().Name);

        c.KeepStateOnDisable = true;
        // With speed at 0 no transition leads from A to C, and open blocks the way out of C.
        // Finding C after the switch therefore means that the state itself was kept.
        c.SetFloat("speed", 0f);
        c.SetBool("open", true);
        c.Enabled = false;
        c.Enabled = true;
        Assert.Equal("C", c.GetCurrentState().Name);
    }
}
