/*
 * Lets three friends and three foes fight each other and checks that the running fight allocates
 * no managed memory on the test's thread. The fight first runs for eight seconds, so that one-time
 * allocations are over before the measuring starts.
 */
using System.Numerics;
using Engine.Audio;
using Game.Kit.Npc;
using Game.Npc;
using Game.Tests.Kit.FirstPerson;

namespace Game.Tests.Npc;

public sealed class SteadyStateTests
{
    [Fact]
    public void Npcs_of_two_factions_fighting_it_out_allocate_nothing_per_frame()
    {
        var npcs = new List<AI>();
        using var arena = new NpcArena(a =>
        {
            for (int i = 0; i < 3; i++)
            {
                float x = -6f + 6f * i;
                npcs.Add(a.Npc("Friend " + i, new Vector3(x, 0f, -6f), n => Tough(n, 1)));
                npcs.Add(a.Npc("Foe " + i, new Vector3(x, 0f, 6f), n => Tough(n, 2), yaw: 180f));
            }
        }, playerAt: new Vector3(35f, 0f, -35f), manager: true);
        // The headless sound backend keeps a log of every play; this one keeps nothing, as a device would.
        arena.Host.Host.GetSystem<AudioSystem>().UseBackend(new SilentAudioBackend());
        arena.Host.StepSeconds(8f);
        Assert.All(npcs, n => Assert.NotNull(n.target));
        // Without this count, NPCs that merely stood about would pass the allocation check too.
        Assert.True(npcs.Sum(n => n.GetComponent<FpkNpcAttack>()!.shotsFired) > 20);

        // The smallest of up to three windows counts: a stray allocation spoils one window, one
        // made steadily spoils them all. The loop ends at the first window with zero.
        long least = long.MaxValue;
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            arena.Host.Step(600);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(least == 0, $"{least} bytes allocated over 600 frames");
    }

    private static void Tough(AI npc, int faction)
    {
        npc.factionNum = faction;
        // So many hit points keep the NPCs alive, and the fight going, through all windows.
        npc.GetComponent<FpkCharacterDamage>()!.hitPoints = 1e9f;
    }
}
