/*
 * Measures that placing, showing, despawning and pooling a group allocates no managed memory once
 * the pool has been filled. A local `Cycle` drives one full round trip, and the test warms up with
 * five of them before it reads the thread's allocation counter around batches of ten.
 */
using System.Numerics;
using Game.Spawner;

namespace Game.Tests.Spawner;

public sealed class SteadyStateTests
{
    [Fact]
    public void Pooled_groups_that_come_and_go_with_the_player_allocate_nothing_once_the_pool_is_warm()
    {
        using var s = new SpawnerWorld((w, v) =>
        {
            v.StartingAIAmount = 0;
            v.UseObjectPooling = 1;
            v.SpawnType = 1;
            v._DespawnRadius = 100f;
            v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass).With(Game.Spawner.VornCategoryKind.Wildlife, w.Template("Deer"), "deer", minGroup: 3, maxGroup: 3));
        });
        s.Host.Step();
        TerrainInfo probe = s.World.FindComponent<TerrainInfo>()!;
        // One cycle: a group is placed by the player and shown at its node's check; the player walks off, the despawn
        // pass returns the group, and the node goes back to the pool at its next check.
        int placed = 0;
        void Cycle()
        {
            s.Player!.Transform.Position = Vector3.Zero;
            s.Spawner._TI = probe;
            s.Spawner.Create();
            if (s.Spawner._SpawnedObjects.Count == 3)
            {
                placed++;
            }
            s.Host.StepSeconds(1.05f);
            s.Player.Transform.Position = new Vector3(500f, 0f, 0f);
            // Without a probe, `Create` only runs its despawn pass: the group, 500 away with a
            // radius of 100, is returned and no new one is placed here.
            s.Spawner._TI = null;
            s.Spawner.Create();
            s.Host.StepSeconds(1.05f);
        }
        for (int i = 0; i < 5; i++)
        {
            Cycle();
        }
        Assert.Empty(s.Spawner._SpawnedObjects);

        long least = long.MaxValue;
        // The smallest of up to three windows counts, so a one-off allocation in one window does
        // not fail the test.
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                Cycle();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(least == 0, $"{least} bytes allocated over 10 cycles");
        // Five warm-up cycles and one window make 15, so a zero cannot come from cycles that
        // placed nothing.
        Assert.True(placed >= 15, $"a group was placed in {placed} cycles");
    }
}
