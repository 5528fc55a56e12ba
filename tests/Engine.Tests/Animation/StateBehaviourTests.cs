/*
 * Tests the behaviour objects attached to controller states: the order of their callbacks, their
 * separation between controllers, and how the library finds their class and fills their fields
 * from JSON. Recording writes each callback as a line into the Journal on the same object, and the
 * tests compare that list. Library tests define a controller directly and check whether it is
 * accepted.
 */
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class StateBehaviourTests
{
    /// <summary>
    /// Behaviour instances are made by the controller, so a test has no reference to them. This
    /// component on the animated object is where their output can be found.
    /// </summary>
    internal sealed class Journal : Component
    {
        public List<string> Lines { get; } = [];
    }

    /// <summary>
    /// Label is filled from the "fields" entry in the JSON and tells the instances apart in the
    /// journal.
    /// </summary>
    internal sealed class Recording : StateBehaviour
    {
        public string Label = "";

        protected override void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layer)
        {
            // The Controller property must already be set when the first callback runs; Write
            // depends on it to find the Journal.
            Assert.Same(Controller, controller);
            Write($"enter {Label} {state.Name} {layer}");
        }

        protected override void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layer) => Write($"update {Label}");

        protected override void OnStateExit(AnimationController controller, AnimationStateInfo state, int layer) => Write($"exit {Label} {state.Name}");

        protected override void OnDisable() => Write($"disable {Label}");

        private void Write(string line)
        {
            List<string> lines = Controller.GetComponent<Journal>()!.Lines;
            // Repeated lines are folded into one, so three updates in a row leave a single "update
            // one" and the expected lists do not depend on the number of frames. A line that
            // returns after a different one is still written.
            if (lines.Count == 0 || lines[^1] != line)
            {
                lines.Add(line);
            }
        }
    }

    internal enum Pace
    {
        Walk,
        Run,
    }

    internal sealed class Paced : StateBehaviour
    {
        /// <summary>
        /// The default is Walk, so reading Run later proves that the field was set from the JSON.
        /// </summary>
        public Pace Pace = Pace.Walk;
    }

    /// <summary>
    /// With three dollar signs a value is inserted by three braces, which leaves the JSON's own
    /// braces as plain text. The first state names the class by its full name and the second by its
    /// short name, so both ways of finding it are used.
    /// </summary>
    private static AnimationScene Scene() => new AnimationScene()
        .Controller("behaved", $$$"""
            {
              "parameters": [{"name": "next", "type": "trigger"}],
              "layers": [{"states": [
                {"name": "First", "behaviours": [{"type": "{{{typeof(Recording).FullName}}}", "fields": {"Label": "one"}}],
                 "transitions": [{"to": "Second", "conditions": [{"parameter": "next", "mode": "if"}]}]},
                {"name": "Second", "behaviours": [{"type": "Recording", "fields": {"Label": "two"}}]}
              ]}]
            }
            """);

    [Fact]
    public void A_state_behaviour_gets_enter_update_exit_and_disable_in_order()
    {
        using AnimationScene s = Scene();
        Journal j = null!;
        AnimationController c = s.Spawn("behaved", build: o => j = o.AddComponent<Journal>());
        s.Host.Step(3);
        c.SetTrigger("next");
        s.Host.Step(2);
        c.Enabled = false;

        // On a transition the old state exits before the new one enters. Disabling the controller
        // reaches the behaviours of both states, not just the current one, and does not count as
        // leaving a state, so there is no "exit two".
        Assert.Equal(
            ["enter one First 0", "update one", "exit one First", "enter two Second 0", "update two", "disable one", "disable two"],
            j.Lines);
    }

    [Fact]
    public void Each_controller_gets_its_own_behaviour_instances_and_destruction_disables_them()
    {
        using AnimationScene s = Scene();
        Journal a = null!;
        AnimationController first = s.Spawn("behaved", build: o => a = o.AddComponent<Journal>());
        // This object is added to a world that is already running and has its own journal, but it
        // uses the same controller asset as the first.
        var other = s.Host.World.CreateObject("Other");
        Journal b = other.AddComponent<Journal>();
        AnimationController second = other.AddComponent<AnimationController>();
        second.ControllerName = "behaved";
        s.Host.Step();
        second.SetTrigger("next");
        s.Host.Step();
        first.Object.Destroy();
        s.Host.Step();

        // The trigger was set on the second controller alone, and the first never left its state.
        // Destroying the first object disables both of its behaviours and writes nothing to the
        // other journal, so the instances are not shared.
        Assert.Equal(["enter one First 0", "update one", "disable one", "disable two"], a.Lines);
        Assert.Equal(["enter one First 0", "update one", "exit one First", "enter two Second 0", "update two"], b.Lines);
    }

    [Fact]
    public void An_unknown_behaviour_class_refuses_the_controller()
    {
        using AnimationScene s = new();
        Assert.Null(s.Library.DefineController("bad", """{"layers": [{"states": [{"name": "A", "behaviours": [{"type": "NoSuchBehaviour"}]}]}]}"""));
        Assert.Contains(s.Host.Log.Entries, e => e.Text.Contains("no state behaviour class named 'NoSuchBehaviour'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value is raw JSON, quotes included. Letter case does not matter, but numbers are refused
    /// in both forms: .NET's enum parsing would take "7" though no member has that value, and a
    /// bare 1 is refused although it is the value of Run.
    /// </summary>
    [Theory]
    [InlineData("\"Run\"", true)]
    [InlineData("\"run\"", true)]
    [InlineData("\"7\"", false)]
    [InlineData("\"Sprint\"", false)]
    [InlineData("1", false)]
    public void An_enumeration_field_takes_only_a_defined_name(string value, bool accepted)
    {
        using AnimationScene s = new();
        string json = $$$"""{"layers": [{"states": [{"name": "A", "behaviours": [{"type": "Paced", "fields": {"Pace": {{{value}}}}}]}]}]}""";
        AnimationControllerAsset? asset = s.Library.DefineController("paced", json);
        Assert.Equal(accepted, asset is not null);
        if (asset is not null)
        {
            // The asset holds a description of the behaviour, and Create builds an instance from
            // it with the field values applied.
            Assert.Equal(Pace.Run, ((Paced)asset.Layers[0].States[0].Behaviours[0].Create()).Pace);
        }
    }
}
