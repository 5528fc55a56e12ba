/*
 * Guards the demo level against per-frame garbage, both while playing and while paused with the
 * options page open. It warms the level up, then compares the current thread's allocation counter
 * before and after 600 further frames.
 */
using System.Numerics;
using Engine.Input;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class FlowAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_demo_level_frames_allocate_nothing_playing_or_paused_with_a_page_open(bool paused)
    {
        using var h = new FlowHost();
        h.LoadContent("Demo Walker");
        // Walk in a tight circle by the mouse look, clear of the walls.
        h.Input.Press(Key.W);
        Run(h, 120);
        if (paused)
        {
            kx_PauseMenu menu = h.World.FindComponent<kx_PauseMenu>()!;
            menu.DoPause();
            menu.DoOptions();
        }
        // Runs again after the pause branch, so that the cost of opening the page falls before the
        // measurement.
        Run(h, 180);
        Vector3 at = h.World.FindWithTag("Player")!.Transform.Position;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(h, 600);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(grown == 0, $"{grown} bytes allocated over 600 frames");
        // Confirms that the walker stayed near its starting point and did not wander off during
        // the measurement.
        Assert.True(Vector3.Distance(at, h.World.FindWithTag("Player")!.Transform.Position) < 2f);
    }

    private static void Run(FlowHost h, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            h.Input.MoveBy(new Vector2(10f, 0f));
            h.Step();
        }
    }
}
