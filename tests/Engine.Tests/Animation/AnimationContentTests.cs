/*
 * Tests animation content from two sides: controllers loaded by name from the content folder are
 * played and checked, and broken JSON is handed to the library, which must answer null and log the
 * reason. Each test builds its own AnimationScene, so the library, the log and the clock start
 * fresh. Time moves when a test steps the host, and state, property values and log entries are
 * read between steps. Refusals are judged by fragments of the logged text, so rewording an error
 * message in the library can break these tests.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Engine.Tests.Animation;

public sealed class AnimationContentTests
{
    /// <summary>
    /// Receives the events of the panel's clips. The clips refer to the methods by name, so the
    /// spelling here has to match the content, and the list shows both which events ran and in what
    /// order.
    /// </summary>
    private sealed class PanelEvents : Component
    {
        public List<string> Calls { get; } = [];

        public void Active() => Calls.Add("Active");

        public void Desactive() => Calls.Add("Desactive");
    }

    [Fact]
    public void The_pause_panel_animates_and_calls_its_events_while_the_game_is_paused()
    {
        using AnimationScene s = new();
        // Filled in by the build callback, which Spawn runs while the scene is being loaded, so
        // both are set by the time Spawn returns.
        PanelEvents events = null!;
        UiCanvasGroup group = null!;
        AnimationController panel = s.Spawn("pause-panel", AnimationUpdateMode.RealTime, o =>
        {
            events = o.AddComponent<PanelEvents>();
            group = o.AddComponent<UiCanvasGroup>();
        });
        // A scale of zero stops game time, so the movement below can come only from the real-time
        // clock chosen for this controller.
        s.Host.Host.Time.TimeScale = 0f;
        panel.Play("PauseMenuShow");
        s.Host.StepSeconds(0.15f);
        // At 0.15 s the panel is on its way in and the alpha is half way. Rounding to whole units
        // and to one decimal absorbs the small error of summed frame times.
        Assert.Equal(-300f, panel.Transform.LocalPosition.X, 0);
        Assert.Equal(0.5f, group.Alpha, 1);
        s.Host.StepSeconds(0.35f);
        // The steps now add up to 0.5 s, past the end of the movement, so the final values are
        // held and can be compared exactly.
        Assert.Equal(0f, panel.Transform.LocalPosition.X);
        Assert.Equal(1f, group.Alpha);

        panel.Play("PauseMenuToLeft");
        // The length is read before any step, so Play has to switch the reported state at once.
        Assert.Equal(0.3f, panel.GetCurrentState().Length, 5);
        s.Host.StepSeconds(0.5f);
        Assert.Equal(-300f, panel.Transform.LocalPosition.X);
        // Showing the panel called Active once; sliding it left must add no further call.
        Assert.Equal(["Active"], events.Calls);

        panel.Play("PauseMenuMovedHide");
        s.Host.StepSeconds(0.5f);
        Assert.Equal(["Active", "Desactive"], events.Calls);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_page_reports_its_shown_state_length_right_after_show_is_cleared()
    {
        using AnimationScene s = new();
        AnimationController page = s.Spawn("page");
        page.SetBool("show", true);
        s.Host.StepSeconds(0.5f);
        Assert.Equal("Show", page.GetCurrentState().Name);
        page.SetBool("show", false);
        // Clearing the parameter does not move the state by itself; transitions are evaluated when
        // the controller updates. Code that clears "show" can therefore still read the 0.3 s
        // length of the Show state in the same frame, and the step below is what brings in Hide.
        Assert.Equal("Show", page.GetCurrentState().Name);
        Assert.Equal(0.3f, page.GetCurrentState().Length, 5);
        s.Host.Step();
        Assert.Equal("Hide", page.GetCurrentState().Name);
    }

    /// <summary>
    /// Each row pairs a controller that breaks one rule with a fragment of the expected error. The
    /// types '+1' and ' 1' are there because .NET's enum parsing accepts numeric text with a sign
    /// or surrounding spaces, so a plain Enum.TryParse would let them through. The misspelt key
    /// 'spede' must be refused, because ignoring it would leave the state running at its normal
    /// speed with no hint why.
    /// </summary>
    [Theory]
    [InlineData("""{"layers": [""", "not valid JSON")]
    [InlineData("""{"layers": []}""", "at least one layer")]
    [InlineData("""{"layers": [{"states": []}]}""", "at least one state")]
    [InlineData("""{"layers": [{"states": [{"name": "A"}, {"name": "A"}]}]}""", "two states are named 'A'")]
    [InlineData("""{"layers": [{"states": [{"name": "A", "transitions": [{"to": "B", "exitTime": 1}]}]}]}""", "'to' names 'B'")]
    [InlineData("""{"layers": [{"states": [{"name": "A", "transitions": [{"to": "A"}]}]}]}""", "needs a condition or an exit time")]
    [InlineData("""{"layers": [{"states": [{"name": "A", "transitions": [{"to": "A", "conditions": [{"parameter": "x", "mode": "if"}]}]}]}]}""", "parameter 'x' is not declared")]
    [InlineData("""{"parameters": [{"name": "n", "type": "int"}], "layers": [{"states": [{"name": "A", "transitions": [{"to": "A", "conditions": [{"parameter": "n", "mode": "if"}]}]}]}]}""", "mode 'If' does not apply")]
    [InlineData("""{"parameters": [{"name": "n", "type": "integer"}], "layers": [{"states": [{"name": "A"}]}]}""", "'type' is 'integer'")]
    [InlineData("""{"parameters": [{"name": "n", "type": "+1"}], "layers": [{"states": [{"name": "A"}]}]}""", "'type' is '+1'")]
    [InlineData("""{"parameters": [{"name": "n", "type": " 1"}], "layers": [{"states": [{"name": "A"}]}]}""", "'type' is ' 1'")]
    [InlineData("""{"layers": [{"states": [{"name": "A", "clip": "nowhere"}]}]}""", "clip 'nowhere' could not be loaded")]
    [InlineData("""{"layers": [{"defaultState": "Z", "states": [{"name": "A"}]}]}""", "default state 'Z'")]
    [InlineData("""{"layers": [{"states": [{"name": "A", "spede": 2}]}]}""", "unknown key 'spede'")]
    public void A_broken_controller_is_refused_with_an_error_that_says_why(string json, string reason)
    {
        using AnimationScene s = new();
        Assert.Null(s.Library.DefineController("broken", json));
        // Exactly one error may name the controller. Filtering on the quoted name keeps out an
        // entry about something else, such as a clip the controller refers to.
        LogEntry error = Assert.Single(s.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'broken'", StringComparison.Ordinal));
        Assert.Contains(reason, error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows break one clip rule each. For example, the keys at times 1 and 0 are out of order,
    /// five numbers are more than a value can hold, and an event at time 2 lies beyond a clip of
    /// length 1.
    /// </summary>
    [Theory]
    [InlineData("""{"length": 0}""", "'length' must be a positive")]
    [InlineData("""{"length": 1, "curves": [{"property": "wobble", "keys": [{"time": 0, "value": 1}]}]}""", "'property' is 'wobble'")]
    [InlineData("""{"length": 1, "curves": [{"property": "alpha", "keys": []}]}""", "at least one key")]
    [InlineData("""{"length": 1, "curves": [{"property": "alpha", "keys": [{"time": 1, "value": 1}, {"time": 0, "value": 0}]}]}""", "time order")]
    [InlineData("""{"length": 1, "curves": [{"property": "localScale", "keys": [{"time": 0, "value": [1, 2, 3, 4, 5]}]}]}""", "one to four numbers")]
    [InlineData("""{"length": 1, "curves": [{"property": "field", "field": "X", "keys": [{"time": 0, "value": 1}]}]}""", "'component' must be")]
    [InlineData("""{"length": 1, "events": [{"time": 2, "method": "Late"}]}""", "within the clip")]
    public void A_broken_clip_is_refused_with_an_error_that_says_why(string json, string reason)
    {
        using AnimationScene s = new();
        Assert.Null(s.Library.DefineClip("broken", json));
        // There is no filter by name here, so the refusal must be the sole error in the whole log.
        LogEntry error = Assert.Single(s.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(reason, error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover a climb to the parent, a rooted path and a climb hidden behind a normal first
    /// part: "a/../../b" enters a, leaves it again and then goes one level above the starting
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("")]
    public void A_name_that_would_leave_the_animation_folder_is_refused(string name)
    {
        using AnimationScene s = new();
        Assert.Null(s.Library.GetController(name));
        Assert.Contains(s.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("not a plain content name", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_animation_content_file_loads_but_for_behaviour_classes_of_the_game()
    {
        // The engine's tests do not load the game, so controllers whose states carry the game's behaviours are
        // refused here for that reason alone; the game's own content check loads them with the game.
        using AnimationScene s = new();
        int refused = s.Library.CheckAll();
        string[] errors = [.. s.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];
        // CheckAll returns how many files were refused, so equal counts mean one logged error per
        // refusal.
        Assert.Equal(refused, errors.Length);
        Assert.All(errors, e => Assert.Contains("no state behaviour class named", e, StringComparison.Ordinal));
        // The checks above would also pass if no file had been found, as zero equals zero and
        // Assert.All accepts an empty array. Loading two controllers by name shows that the
        // content is really there.
        Assert.NotNull(s.Library.GetController("pause-panel"));
        Assert.NotNull(s.Library.GetController("npc"));
    }

    [Fact]
    public void The_same_name_gives_the_same_asset()
    {
        using AnimationScene s = new();
        AnimationControllerAsset? a = s.Library.GetController("pause-panel");
        Assert.NotNull(a);
        // Same compares references, so a second lookup has to return the object from the first one
        // and not an equal copy parsed again.
        Assert.Same(a, s.Library.GetController("pause-panel"));
        Assert.Same(s.Library.GetClip("pause-menu-show"), s.Library.GetClip("pause-menu-show"));
    }
}
