/*
 * Runs one component through a whole life on a headless host as a quick check of hook order.
 * Recorder lists its hooks and routine steps in Calls, which the single test reads after loading,
 * after one step and after destruction.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Tests.Core;

public sealed class LifecycleSmokeTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected override void OnCreate() => Calls.Add("create");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void OnFirstFrame() => Calls.Add("first");

        protected override void OnFrame() => Calls.Add("frame");

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");

        public IEnumerator<Wait> Count()
        {
            Calls.Add("r0");
            yield return Wait.Frame;
            Calls.Add("r1");
        }
    }

    [Fact]
    public void Hooks_run_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        using var h = new HeadlessHost();
        Recorder? r = null;
        h.LoadScene("s", (w, _) => r = w.CreateObject("a").AddComponent<Recorder>());
        Assert.Equal(["create", "enable"], r!.Calls);
        r.StartRoutine(r.Count());
        h.Step();
        // The routine reaches its first yield before the first-frame hook, and Wait.Frame resumes
        // it after OnFrame within the same step.
        Assert.Equal(["create", "enable", "r0", "first", "frame", "r1"], r.Calls);
        r.Object.Destroy();
        Assert.True(r.Object.IsAlive);
        h.Step();
        Assert.False(r.Object.IsAlive);
        // Only the last two entries matter, since the second step may add others before teardown.
        Assert.Equal(["disable", "destroy"], r.Calls.TakeLast(2));
    }
}
