/*
 * Checks the state machine behaviour that sends a message when an animation state is entered and
 * another when it is left, plus the small components that set animator parameters. Start defines a
 * two-state controller, puts it on a beacon and wires a listener to a Recorder. The tests then
 * flip the "lit" parameter, step the host and compare the recorded calls, so they cover the whole
 * path from parameter through transition and message to receiver.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Game.Events;

namespace Game.Tests.Events;

public sealed class StateBehaviourTests
{
    /// <summary>
    /// MESSAGES is replaced by the body of the "fields" object. An empty replacement gives {},
    /// which leaves the behaviour with its default messages; the tests see those as "Enter" and
    /// "Exit".
    /// </summary>
    private const string Controller = """
        {
          "parameters": [{"name": "lit", "type": "bool", "default": false}],
          "layers": [{
            "name": "Base",
            "defaultState": "Idle",
            "states": [
              {"name": "Idle", "transitions": [{"to": "Lit", "conditions": [{"parameter": "lit", "mode": "if"}]}]},
              {"name": "Lit", "behaviours": [{"type": "LogicalStateMachineBehaviour", "fields": {MESSAGES}}],
               "transitions": [{"to": "Idle", "conditions": [{"parameter": "lit", "mode": "ifNot"}]}]}
            ]
          }]
        }
        """;

    private static (GameTestHost Host, AnimationController Anim, Recorder Log) Start(string messages = "", bool withReceiver = true)
    {
        var h = new GameTestHost();
        h.Host.GetSystem<AnimationSystem>().Library.DefineController("beacon", Controller.Replace("MESSAGES", messages, StringComparison.Ordinal));
        AnimationController anim = null!;
        Recorder rec = null!;
        h.Load("anim", (w, _) =>
        {
            SceneObject log = w.CreateObject("log");
            rec = log.AddComponent<Recorder>();
            if (withReceiver)
            {
                // Each pair is the message listened for and the text then recorded. The empty
                // message is recorded as "empty" so that it shows up in the call list.
                MessageBusTests.Receiver(w, "listener", log, ("Enter", "Enter"), ("Exit", "Exit"), ("", "empty"), ("On", "On"));
            }
            SceneObject beacon = w.CreateObject("beacon");
            anim = beacon.AddComponent<AnimationController>();
            anim.ControllerName = "beacon";
        });
        // Lets the controller settle in Idle before a test changes a parameter, so each test
        // starts with an empty call list.
        h.Step(2);
        return (h, anim, rec);
    }

    [Fact]
    public void Entering_and_leaving_the_state_sends_Enter_then_Exit()
    {
        var (h, anim, rec) = Start();
        using (h)
        {
            anim.SetBool("lit", true);
            h.Step(2);
            Assert.Equal(["Enter"], rec.Calls);
            anim.SetBool("lit", false);
            h.Step(2);
            Assert.Equal(["Enter", "Exit"], rec.Calls);
        }
    }

    [Fact]
    public void Disabling_while_active_sends_the_exit_and_a_later_exit_sends_it_again()
    {
        var (h, anim, rec) = Start();
        using (h)
        {
            anim.SetBool("lit", true);
            h.Step(2);
            // Keeps the controller in Lit across the disable. Disabling sends one exit, and
            // because the state is still Lit after enabling, the real transition to Idle sends a
            // second one without a new "Enter" in between.
            anim.KeepStateOnDisable = true;
            anim.Enabled = false;
            Assert.Equal(["Enter", "Exit"], rec.Calls);
            anim.Enabled = true;
            anim.SetBool("lit", false);
            h.Step(2);
            Assert.Equal(["Enter", "Exit", "Exit"], rec.Calls);
        }
    }

    [Fact]
    public void Disabling_while_not_active_sends_nothing()
    {
        var (h, anim, rec) = Start();
        using (h)
        {
            // The state is still Idle here, and Idle has no behaviour, so neither disabling the
            // component nor deactivating its object has an exit to send.
            anim.Enabled = false;
            anim.Object.SetActive(false);
            h.Step();
            Assert.Empty(rec.Calls);
        }
    }

    /// <summary>
    /// In the first row the empty enter message reaches only the entry for the empty text, giving
    /// "empty", and the exit message gives "On". An empty message therefore neither falls back to
    /// the default nor matches every entry. The second row swaps the two.
    /// </summary>
    [Theory]
    [InlineData("\"OnEnterMessage\": \"\", \"OnExitMessage\": \"On\"", "empty", "On")]
    [InlineData("\"OnEnterMessage\": \"On\", \"OnExitMessage\": \"\"", "On", "empty")]
    public void Authored_and_empty_messages_reach_only_entries_with_the_same_text(string messages, string onEnter, string onExit)
    {
        var (h, anim, rec) = Start(messages);
        using (h)
        {
            anim.SetBool("lit", true);
            h.Step(2);
            anim.SetBool("lit", false);
            h.Step(2);
            Assert.Equal([onEnter, onExit], rec.Calls);
        }
    }

    [Fact]
    public void Without_a_manager_the_message_is_lost_with_the_plain_line()
    {
        // The recorder still exists but nothing listens, so the loss shows in the log alone, as an
        // Info line whose text begins with "Warning:".
        var (h, anim, rec) = Start(withReceiver: false);
        using (h)
        {
            anim.SetBool("lit", true);
            h.Step(2);
            Assert.Empty(rec.Calls);
            Assert.True(h.Log.Contains(LogLevel.Info,
                "Warning: Use GlobalMessageEventManager missing. The creation should happen automatically if a receiver is present."));
        }
    }

    [Fact]
    public void Animator_components_set_parameters_by_their_names()
    {
        var (h, anim, rec) = Start();
        using (h)
        {
            var b = anim.Object.AddComponent<AnimatorBool>();
            b.targetAnimator = anim;
            b.BoolName = "lit";
            b.setBool(true);
            Assert.True(anim.GetBool("lit"));
            var i = anim.Object.AddComponent<AnimatorInt>();
            // Without a target animator the call logs one warning. Once the target is set, the
            // second call still warns, as no parameter name was given, which brings the count to
            // 2.
            i.setInt(3);
            Assert.Equal(1, h.Log.Count(LogLevel.Warning));
            i.targetAnimator = anim;
            i.setInt(3);
            Assert.Equal(2, h.Log.Count(LogLevel.Warning));
            // The bool set through the component drives the same transition as a direct SetBool.
            h.Step(2);
            Assert.Equal(["Enter"], rec.Calls);
        }
    }
}
