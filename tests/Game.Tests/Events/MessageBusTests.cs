/*
 * Exercises the global message bus: receivers register with a single static manager when they
 * start, and a text sent to it invokes the entries whose trigger equals that text. `Start` builds
 * a host with a log object, and `Receiver` adds receivers whose entries write to that log, so the
 * recorded texts show who reacted and in what order. Most tests step once before sending, because
 * nothing is registered until the receivers have started. The rest cover a missing, second or
 * destroyed manager and changes to the list during a send.
 */
using Engine.Core;
using Engine.Diagnostics;
using Game.Events;
using static Game.Events.GlobalMessageEventReceiver;

namespace Game.Tests.Events;

public sealed class MessageBusTests
{
    /// <summary>
    /// Both texts are compared with what the bus logs, so a change of wording there has to be made
    /// here too.
    /// </summary>
    private const string PlainMissing =
        "Warning: Use GlobalMessageEventManager missing. The creation should happen automatically if a receiver is present.";

    private const string SenderMissing =
        "'GlobalMessageEventManager' is missing. This shouldn't happen, if one receiver was or is within the game.";

    /// <summary>A receiver on a new object whose entries each record their text on <paramref name="log"/>.</summary>
    internal static GlobalMessageEventReceiver Receiver(World w, string name, SceneObject log, params (string Trigger, string Record)[] entries)
    {
        SceneObject o = w.CreateObject(name);
        var r = o.AddComponent<GlobalMessageEventReceiver>();
        // The entries are filled in during scene building, before the receiver starts. `log` must
        // carry a `Recorder`, since the recorded call finds its target by that component name.
        r.MessageEvents = [.. entries.Select(e =>
        {
            var me = new MessageEvent { trigger = e.Trigger };
            me._event.Calls.Add(GameTestHost.Call(log, "Recorder", "Hit", e.Record));
            return me;
        })];
        return r;
    }

    /// <summary>
    /// The log object and its recorder are created before `build` runs, so receivers can point at
    /// them. The caller disposes the returned host.
    /// </summary>
    private static (GameTestHost Host, Recorder Log) Start(Action<World, SceneObject> build)
    {
        var h = new GameTestHost();
        Recorder rec = null!;
        h.Load("bus", (w, _) =>
        {
            SceneObject log = w.CreateObject("log");
            rec = log.AddComponent<Recorder>();
            build(w, log);
        });
        return (h, rec);
    }

    [Fact]
    public void Receivers_react_in_registration_order()
    {
        var (h, rec) = Start((w, log) =>
        {
            Receiver(w, "A", log, ("go", "A"));
            Receiver(w, "B", log, ("go", "B"));
        });
        using (h)
        {
            h.Step();
            GlobalMessageEventManager.sendToReceivers("go");
            Assert.Equal(["A", "B"], rec.Calls);
            // No manager was placed in the scene. The first receiver to start created this one
            // under the fixed name, and the second joined it, giving a count of two.
            Assert.Equal("GlobalMessageEventManager", GlobalMessageEventManager.instance!.Name);
            Assert.Equal(2, GlobalMessageEventManager.instance.receivers!.Count);
        }
    }

    [Fact]
    public void Every_matching_entry_of_one_receiver_fires_in_array_order()
    {
        var (h, rec) = Start((w, log) => Receiver(w, "A", log, ("go", "first"), ("other", "x"), ("go", "second")));
        using (h)
        {
            h.Step();
            GlobalMessageEventManager.sendToReceivers("go");
            Assert.Equal(["first", "second"], rec.Calls);
        }
    }

    /// <summary>
    /// An empty trigger is an ordinary text: it matches an empty message and does not act as a
    /// wildcard. Trailing spaces count as well.
    /// </summary>
    [Theory]
    [InlineData("Open", "Open", true)]
    [InlineData("Open", "open", false)]
    [InlineData("OPEN", "Open", false)]
    [InlineData("Open", "Open ", false)]
    [InlineData("", "", true)]
    [InlineData("", "Open", false)]
    public void Texts_match_exactly_and_case_sensitively(string trigger, string message, bool reacts)
    {
        var (h, rec) = Start((w, log) => Receiver(w, "A", log, (trigger, "hit")));
        using (h)
        {
            h.Step();
            GlobalMessageEventManager.sendToReceivers(message);
            Assert.Equal(reacts ? 1 : 0, rec.Calls.Count);
            // A message that nobody reacts to is normal and must not raise a warning.
            Assert.False(h.Log.Any(LogLevel.Warning));
        }
    }

    [Fact]
    public void Without_a_manager_the_dispatch_logs_a_plain_line_and_the_sender_a_warning_but_still_delivers()
    {
        SceneObject senderObj = null!;
        var (h, rec) = Start((w, log) =>
        {
            Receiver(w, "A", log, ("go", "A"));
            SceneObject parent = w.CreateObject("parent");
            GlobalMessageEventReceiver child = Receiver(w, "child", log, ("go", "child"));
            child.Transform.SetParent(parent.Transform);
            GlobalMessageEventReceiver hidden = Receiver(w, "hidden", log, ("go", "hidden"));
            hidden.Object.SetActive(false);
            senderObj = w.CreateObject("sender");
            senderObj.AddComponent<GlobalMessageEventSender>();
        });
        using (h)
        {
            // Before the first frame no receiver has started, so no manager exists yet.
            Assert.Null(GlobalMessageEventManager.instance);
            // The static send goes through the manager only, so without one it reaches nobody and
            // writes a line at info level to the log passed in.
            GlobalMessageEventManager.sendToReceivers("go", h.Host.Log);
            Assert.Empty(rec.Calls);
            Assert.True(h.Log.Contains(LogLevel.Info, PlainMissing));

            // The sender component falls back to the receivers in the scene. It reaches the one
            // nested under a parent but not the one on the inactive object, which is why "hidden"
            // is missing from the result.
            senderObj.GetComponent<GlobalMessageEventSender>()!.GlobalMessage("go");
            Assert.True(h.Log.Contains(LogLevel.Warning, SenderMissing));
            Assert.Equal(["A", "child"], rec.Calls);
        }
    }

    [Fact]
    public void The_first_receiver_to_start_creates_one_manager_that_survives_scene_loads()
    {
        var (h, rec) = Start((w, log) => Receiver(w, "A", log, ("go", "A")));
        using (h)
        {
            h.Step();
            GlobalMessageEventManager first = GlobalMessageEventManager.instance!;
            Assert.True(first.Object.SurvivesSceneLoads);
            h.Load("next", (w, _) =>
            {
                SceneObject log = w.CreateObject("log2");
                log.AddComponent<Recorder>();
                Receiver(w, "B", log, ("go", "B"));
            });
            // This step lets B start and register with the manager kept from the first scene, so
            // no new one is made.
            h.Step();
            Assert.Same(first, GlobalMessageEventManager.instance);
            Assert.True(first.IsAlive);
            // The first scene's receiver left the list through its destroy hook.
            Assert.Single(first.receivers!);
            Assert.Equal("B", first.receivers![0].Name);
        }
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_its_object_and_the_scene_registers_with_the_first()
    {
        var (h, _) = Start((w, log) => Receiver(w, "A", log, ("go", "A")));
        using (h)
        {
            h.Step();
            GlobalMessageEventManager first = GlobalMessageEventManager.instance!;
            SceneObject second = null!;
            Recorder rec2 = null!;
            h.Load("next", (w, _) =>
            {
                // The second manager's object also holds a recorder, and the whole object has to
                // go, not just the surplus component.
                second = w.CreateObject("GlobalMessageEventManager");
                second.AddComponent<GlobalMessageEventManager>();
                second.AddComponent<Recorder>();
                SceneObject log = w.CreateObject("log2");
                rec2 = log.AddComponent<Recorder>();
                Receiver(w, "B", log, ("go", "B"));
            });
            h.Step();
            Assert.False(second.IsAlive);
            Assert.Same(first, GlobalMessageEventManager.instance);
            GlobalMessageEventManager.sendToReceivers("go");
            // A left with its scene, so B is the only receiver, and its call arriving shows that
            // the new scene registered with the first manager.
            Assert.Equal(["B"], rec2.Calls);
        }
    }

    [Fact]
    public void A_scene_that_brings_the_first_manager_makes_it_the_instance()
    {
        SceneObject placed = null!;
        var (h, rec) = Start((w, log) =>
        {
            placed = w.CreateObject("Bus");
            placed.AddComponent<GlobalMessageEventManager>();
            Receiver(w, "A", log, ("go", "A"));
        });
        using (h)
        {
            // Checked before any step: a placed manager becomes the instance while the scene
            // loads, ahead of the receivers' start. They find it there and do not create another.
            Assert.Same(placed.GetComponent<GlobalMessageEventManager>(), GlobalMessageEventManager.instance);
            h.Step();
            Assert.Null(h.World.FindByName("GlobalMessageEventManager"));
            GlobalMessageEventManager.sendToReceivers("go");
            Assert.Equal(["A"], rec.Calls);
        }
    }

    [Fact]
    public void A_registered_receiver_on_a_deactivated_object_still_reacts()
    {
        GlobalMessageEventReceiver r = null!;
        var (h, rec) = Start((w, log) => r = Receiver(w, "A", log, ("go", "A")));
        using (h)
        {
            h.Step();
            // Deactivating does not unregister. A receiver leaves the list when it is destroyed or
            // explicitly removed, so an inactive one goes on reacting.
            r.Object.SetActive(false);
            h.Step();
            GlobalMessageEventManager.sendToReceivers("go");
            Assert.Equal(["A"], rec.Calls);
        }
    }

    [Fact]
    public void A_receiver_that_never_was_active_has_not_registered()
    {
        // The object is deactivated while the scene is being built, so the receiver never starts,
        // and registration is part of its start.
        var (h, rec) = Start((w, log) => Receiver(w, "A", log, ("go", "A")).Object.SetActive(false));
        using (h)
        {
            h.Step();
            GlobalMessageEventManager.sendToReceivers("go");
            Assert.Empty(rec.Calls);
        }
    }

    [Fact]
    public void A_nested_message_runs_to_its_end_before_the_walk_goes_on()
    {
        SceneObject relay = null!;
        var (h, rec) = Start((w, log) =>
        {
            GlobalMessageEventReceiver a = Receiver(w, "A", log, ("go", "A"));
            relay = w.CreateObject("relay");
            relay.AddComponent<GlobalMessageEventSender>();
            // This call follows the one recording "A" in the same entry. The send therefore
            // records A, then runs "inner" through to B-inner, and only then reaches B for "go".
            a.MessageEvents[0]._event.Calls.Add(GameTestHost.Call(relay, "GlobalMessageEventSender", "GlobalMessage", "inner"));
            Receiver(w, "B", log, ("go", "B"), ("inner", "B-inner"));
        });
        using (h)
        {
            h.Step();
            GlobalMessageEventManager.sendToReceivers("go");
            Assert.Equal(["A", "B-inner", "B"], rec.Calls);
        }
    }

    [Fact]
    public void Changing_the_list_during_a_walk_does_not_make_the_other_receivers_miss_the_message()
    {
        GlobalMessageEventReceiver a = null!;
        GlobalMessageEventReceiver late = null!;
        var (h, rec) = Start((w, log) =>
        {
            a = Receiver(w, "A", log, ("go", "A"));
            Receiver(w, "B", log, ("go", "B"));
            Receiver(w, "C", log, ("go", "C"));
            late = Receiver(w, "late", log, ("go", "late"));
            // Keeping this receiver inactive stops it from registering by itself, so it enters the
            // list only through the call made during the walk.
            late.Object.SetActive(false);
        });
        using (h)
        {
            h.Step();
            // A removes itself and adds another receiver while the message is being delivered.
            // Walking the live list by index would skip B, which moves into A's place, and would
            // also reach the newcomer.
            a.MessageEvents[0]._event.AddListener(() =>
            {
                GlobalMessageEventManager.unregisterMessageReceiver(a);
                GlobalMessageEventManager.registerMessageReceiver(late);
            });
            GlobalMessageEventManager.sendToReceivers("go");
            // The message goes to the receivers present when the send began, so "late" has to wait
            // for the next one.
            Assert.Equal(["A", "B", "C"], rec.Calls);
            Assert.False(h.Log.Any(LogLevel.Error));
            rec.Calls.Clear();
            // The listener is dropped so that the list no longer changes, and the second send
            // shows the lasting result: A gone and "late" at the end.
            a.MessageEvents[0]._event.RemoveAllListeners();
            GlobalMessageEventManager.sendToReceivers("go");
            Assert.Equal(["B", "C", "late"], rec.Calls);
        }
    }

    [Fact]
    public void A_destroyed_receiver_leaves_the_list_and_a_destroyed_manager_clears_the_instance()
    {
        GlobalMessageEventReceiver a = null!;
        var (h, rec) = Start((w, log) =>
        {
            a = Receiver(w, "A", log, ("go", "A"));
            Receiver(w, "B", log, ("go", "B"));
        });
        using (h)
        {
            h.Step();
            a.Object.Destroy();
            // Sent in the same frame as the destroy call. The object is only removed at a step, so
            // A still reacts this once.
            GlobalMessageEventManager.sendToReceivers("go");
            Assert.Equal(["A", "B"], rec.Calls);
            h.Step();
            rec.Calls.Clear();
            GlobalMessageEventManager.sendToReceivers("go");
            Assert.Equal(["B"], rec.Calls);

            GlobalMessageEventManager.instance!.Object.Destroy();
            h.Step();
            // The static instance must be cleared along with its object, or later sends would
            // reach a dead manager.
            Assert.Null(GlobalMessageEventManager.instance);
        }
    }
}
