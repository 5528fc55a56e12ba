/*
 * Tests SceneEvent, which runs a list of calls named by target object, component type and method,
 * then the listeners added in code. Setup gives a host and two objects with a Target, Call builds
 * one entry, and Target writes what it received to its Calls list. The tests cover argument
 * conversion, calls that can't be made, failures and allocation. Events get the host's log, and
 * warnings and errors are checked afterwards through h.Log.
 */
using Engine.Core;
using Engine.Events;
using Engine.Hosting;
using Engine.Tests.Hosting;

namespace Engine.Tests.Events;

public sealed class SceneEventTests
{
    private sealed class Target : Component
    {
        public List<string> Calls { get; } = [];

        public void Plain() => Calls.Add("plain");

        public void Text(string s) => Calls.Add("text:" + s);

        public void Flag(bool b) => Calls.Add("bool:" + b);

        public void Number(int i) => Calls.Add("int:" + i);

        /// <summary>
        /// The invariant culture keeps the decimal point, so "float:0.5" holds on machines that
        /// write a comma.
        /// </summary>
        public void Real(float f) => Calls.Add("float:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Thing(SceneObject o) => Calls.Add("object:" + o.Name);

        public void Part(Target t) => Calls.Add("component:" + t.Name);

        public int WithResult() => Calls.Count;

        public void Fails() => throw new InvalidOperationException("call failed");
    }

    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do with a using block right
    /// after the call.
    /// </summary>
    private static (HeadlessHost, Target, Target) Setup()
    {
        var h = new HeadlessHost();
        Target a = h.World.CreateObject("a").AddComponent<Target>();
        Target b = h.World.CreateObject("b").AddComponent<Target>();
        return (h, a, b);
    }

    /// <summary>
    /// A non-null argument sets HasArgument by itself; hasArg makes a difference only for passing
    /// null as a real argument.
    /// </summary>
    private static SceneCall Call(SceneObject target, string method, object? arg = null, bool hasArg = false, string type = "Target") =>
        new() { Target = target, ComponentType = type, Method = method, Argument = arg, HasArgument = hasArg || arg is not null };

    [Fact]
    public void Calls_run_in_list_order_then_code_listeners()
    {
        (HeadlessHost h, Target a, Target b) = Setup();
        using (h)
        {
            var order = new List<string>();
            var e = new SceneEvent { Log = h.Host.Log };
            e.AddListener(() => order.Add("listener"));
            e.Calls.Add(Call(b.Object, "Plain"));
            e.Calls.Add(Call(a.Object, "Text", "hello"));
            e.Calls.Add(Call(b.Object, "Number", 3));
            // Reads the counts when it runs: 1 for a and 2 for b prove that the three listed calls
            // were finished, although the listeners were added around them.
            e.AddListener(() => order.Add($"after:{a.Calls.Count}+{b.Calls.Count}"));
            e.Invoke();
            Assert.Equal(["plain", "int:3"], b.Calls);
            Assert.Equal(["text:hello"], a.Calls);
            Assert.Equal(["listener", "after:1+2"], order);
        }
    }

    /// <summary>
    /// Pairs of argument and expected record. Some need converting: 7L to int, 2.25 (a double) and
    /// 4 to float, a component to its object for Thing, and an object to its Target component for
    /// Part.
    /// </summary>
    private static (string Method, object? Arg, string Expected)[] ArgumentKinds(SceneObject other, Target part) =>
    [
        ("Text", "hi", "text:hi"),
        ("Flag", true, "bool:True"),
        ("Number", 7, "int:7"),
        ("Number", 7L, "int:7"),
        ("Real", 0.5f, "float:0.5"),
        ("Real", 2.25, "float:2.25"),
        ("Real", 4, "float:4"),
        ("Thing", other, "object:other"),
        ("Thing", part, "object:part"),
        ("Part", other, "component:other"),
        ("Part", part, "component:part"),
    ];

    [Fact]
    public void A_fixed_argument_can_be_text_bool_integer_real_an_object_or_a_component()
    {
        (HeadlessHost h, Target a, Target _) = Setup();
        using (h)
        {
            SceneObject other = h.World.CreateObject("other");
            // The Part case passes this object where a Target is wanted, so it must carry one.
            other.AddComponent<Target>();
            Target part = h.World.CreateObject("part").AddComponent<Target>();
            var expected = new List<string>();
            var e = new SceneEvent { Log = h.Host.Log };
            foreach ((string method, object? arg, string result) in ArgumentKinds(other, part))
            {
                e.Calls.Add(Call(a.Object, method, arg));
                expected.Add(result);
            }
            e.Invoke();
            Assert.Equal(expected, a.Calls);
            Assert.Empty(h.Log.Entries);
        }
    }

    [Fact]
    public void A_call_whose_target_is_gone_is_skipped_and_the_others_run()
    {
        (HeadlessHost h, Target a, Target b) = Setup();
        using (h)
        {
            var e = new SceneEvent { Log = h.Host.Log };
            e.Calls.Add(Call(a.Object, "Plain"));
            e.Calls.Add(Call(b.Object, "Plain"));
            e.Calls.Add(new SceneCall { Target = null, ComponentType = "Target", Method = "Plain" });
            // Only marks a for removal, so the first Invoke still reaches it; after the step the
            // same entry is skipped.
            a.Object.Destroy();
            e.Invoke();
            Assert.Equal(["plain"], a.Calls);
            h.Step();
            e.Invoke();
            Assert.Equal(["plain"], a.Calls);
            Assert.Equal(["plain", "plain"], b.Calls);
            // A missing target is passed over silently, both when it was never set and when it was
            // destroyed.
            Assert.Empty(h.Log.Entries);
        }
    }

    [Fact]
    public void With_no_component_type_the_call_goes_to_the_object_itself_so_set_active_works()
    {
        (HeadlessHost h, Target a, Target _) = Setup();
        using (h)
        {
            var hide = new SceneEvent { Log = h.Host.Log };
            hide.Calls.Add(Call(a.Object, "SetActive", false, hasArg: true, type: ""));
            var show = new SceneEvent { Log = h.Host.Log };
            show.Calls.Add(Call(a.Object, "SetActive", true, hasArg: true, type: ""));
            hide.Invoke();
            Assert.False(a.Object.ActiveSelf);
            show.Invoke();
            Assert.True(a.Object.ActiveSelf);
        }
    }

    [Fact]
    public void A_dynamic_call_receives_the_events_value_and_fixed_calls_keep_their_argument()
    {
        (HeadlessHost h, Target a, Target _) = Setup();
        using (h)
        {
            var slider = new SceneEvent<float> { Log = h.Host.Log };
            // Takes its argument from Invoke at each run, while the fixed entry below repeats its
            // own text.
            slider.Calls.Add(new SceneCall { Target = a.Object, ComponentType = "Target", Method = "Real", Dynamic = true });
            slider.Calls.Add(Call(a.Object, "Text", "fixed"));
            float seen = -1f;
            slider.AddListener(v => seen = v);
            slider.Invoke(0.25f);
            slider.Invoke(0.75f);
            Assert.Equal(["float:0.25", "text:fixed", "float:0.75", "text:fixed"], a.Calls);
            Assert.Equal(0.75f, seen);

            var toggle = new SceneEvent<bool> { Log = h.Host.Log };
            // ComponentType is left unset, so the value goes to SetActive on the object itself.
            toggle.Calls.Add(new SceneCall { Target = a.Object, Method = "SetActive", Dynamic = true });
            toggle.Invoke(false);
            Assert.False(a.Object.ActiveSelf);
        }
    }

    [Fact]
    public void An_exception_in_a_call_is_logged_and_the_next_call_still_runs()
    {
        (HeadlessHost h, Target a, Target b) = Setup();
        using (h)
        {
            var e = new SceneEvent { Log = h.Host.Log };
            e.Calls.Add(Call(a.Object, "Fails"));
            e.Calls.Add(Call(b.Object, "Plain"));
            e.AddListener(() => throw new InvalidOperationException("listener failed"));
            // Stands behind a failing listener, so the second "plain" proves that listeners are
            // guarded one by one, like the calls.
            e.AddListener(b.Plain);
            e.Invoke();
            Assert.Equal(["plain", "plain"], b.Calls);
            Assert.Contains(h.Log.Entries, x => x.Level == Diagnostics.LogLevel.Error && x.Text.Contains("call failed", StringComparison.Ordinal));
            Assert.Contains(h.Log.Entries, x => x.Level == Diagnostics.LogLevel.Error && x.Text.Contains("listener failed", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// In turn: no method of that name, text that can't become an int, and an argument for a method
    /// that takes none.
    /// </summary>
    [Theory]
    [InlineData("NoSuchMethod", null)]
    [InlineData("Number", "not a number")]
    [InlineData("Plain", 5)]
    public void A_call_that_fits_no_operation_is_reported_once_and_skipped(string method, object? arg)
    {
        (HeadlessHost h, Target a, Target _) = Setup();
        using (h)
        {
            var e = new SceneEvent { Log = h.Host.Log };
            e.Calls.Add(Call(a.Object, method, arg));
            e.Invoke();
            // The second run must stay quiet: one warning in total, not one per Invoke.
            e.Invoke();
            Assert.Empty(a.Calls);
            Assert.Equal(1, h.Log.Count(Diagnostics.LogLevel.Warning));
        }
    }

    [Fact]
    public void A_call_to_a_component_type_the_target_lacks_is_skipped()
    {
        (HeadlessHost h, Target a, Target _) = Setup();
        using (h)
        {
            var e = new SceneEvent { Log = h.Host.Log };
            // The object is alive and its Target has a Plain method, but the named type decides
            // where to look.
            e.Calls.Add(Call(a.Object, "Plain", type: "Missing"));
            e.Invoke();
            Assert.Empty(a.Calls);
        }
    }

    [Fact]
    public void A_method_with_a_result_can_be_a_target()
    {
        (HeadlessHost h, Target a, Target _) = Setup();
        using (h)
        {
            var e = new SceneEvent { Log = h.Host.Log };
            // The int it returns is dropped, and the call binds without a warning.
            e.Calls.Add(Call(a.Object, "WithResult"));
            e.Invoke();
            Assert.Empty(h.Log.Entries);
        }
    }

    [Fact]
    public void Invoking_a_bound_event_allocates_nothing()
    {
        (HeadlessHost h, Target a, Target _) = Setup();
        using (h)
        {
            var counter = h.World.CreateObject("counter").AddComponent<Counter>();
            var e = new SceneEvent { Log = h.Host.Log };
            e.Calls.Add(Call(counter.Object, "Add", 2, type: "Counter"));
            e.Calls.Add(Call(counter.Object, "Bump", type: "Counter"));
            e.AddListener(counter.Bump);
            // Warm-up run: work done only on first use, such as finding the methods, is over
            // before measuring begins.
            e.Invoke();
            // The total below is checked against the runs that really happened, so it doesn't
            // depend on how often Least calls the delegate.
            int calls = 0;
            Assert.Equal(0, Allocations.Least(1000, _ =>
            {
                e.Invoke();
                calls++;
            }));
            // Each Invoke adds 2 + 1 + 1 = 4, and the leading 4 is the warm-up; 10 measured runs
            // would give 44.
            Assert.Equal(4 + (4 * calls), counter.Total);
        }
    }

    /// <summary>
    /// Only changes an int, so any allocation measured belongs to the event and not to the
    /// component; with Target, the growing list and its new strings would be counted.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Total { get; private set; }

        public void Add(int n) => Total += n;

        public void Bump() => Total++;
    }
}
