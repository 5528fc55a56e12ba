/*
 * Checks that a HeadlessHost with no scene loaded counts one frame per step.
 */
using Engine.Hosting;

namespace Game.Tests;

public sealed class HostSmokeTests
{
    [Fact]
    public void An_empty_host_runs_frames()
    {
        using var h = new HeadlessHost();
        h.Step(3);
        Assert.Equal(3, h.Host.Time.Frame);
    }
}
