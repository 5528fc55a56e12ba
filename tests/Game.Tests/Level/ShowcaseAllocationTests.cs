using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Tests.Kit.FirstPerson;

namespace Game.Tests.Level;

public sealed class ShowcaseAllocationTests
{
    [Fact]
    public void Steady_showcase_frames_allocate_nothing_while_the_water_runs_and_the_helpers_watch_the_player()
    {
        using GameTestHost h = ShowcaseTests.Open();
        // The headless sound backend keeps a log of every play (the patrolling soldier's footsteps among them); this
        // one keeps nothing, as a device would.
        h.Host.GetSystem<AudioSystem>().UseBackend(new SilentAudioBackend());
        SceneObject player = h.World.FindWithTag("Player")!;
        // Walk through the doorway (a full door cycle), then stand by the welcome sign with its message shown.
        player.Transform.Position = new Vector3(0f, 0f, -12f);
        h.StepSeconds(7f);
        player.Transform.Position = new Vector3(0f, 0f, -18f);
        h.StepSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(600);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(grown == 0, $"{grown} bytes allocated over 600 frames");
    }
}
