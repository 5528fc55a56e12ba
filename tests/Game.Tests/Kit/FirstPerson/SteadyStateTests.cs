/*
 * Walks and turns a player rig for 600 frames to warm it up, then requires the next 600 frames to
 * allocate zero bytes, once in first person and once in third.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Input;

namespace Game.Tests.Kit.FirstPerson;

public sealed class SteadyStateTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walking_turning_player_rig_allocates_nothing_per_frame(bool thirdPerson)
    {
        using var rig = new PlayerRig();
        // The headless sound backend keeps a log of every play for tests; footsteps go to one that keeps nothing.
        rig.Host.Host.GetSystem<AudioSystem>().UseBackend(new SilentAudioBackend());
        if (thirdPerson)
        {
            rig.Tap(Key.T);
        }
        rig.Keys.Press(Key.W);
        // Whatever is allocated once, on first use, has to fall in these frames, before the
        // baseline is read.
        for (int i = 0; i < 600; i++)
        {
            rig.Keys.MoveBy(new Vector2(5f, 0f));
            rig.Host.Step();
        }
        Assert.Equal(thirdPerson, rig.Control.thirdPersonActive);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            rig.Keys.MoveBy(new Vector2(5f, 0f));
            rig.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
