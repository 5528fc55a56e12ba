/*
 * Soak test for the spawner's bookkeeping, run with pooled and plain objects and with both spawn
 * types. The test moves the player, sometimes removes a registered object behind the spawner's
 * back, calls Create itself and then has Check compare the registry with the biomes' populations
 * and the pools. Only after that does the host step a frame, so Create must already have dropped
 * an object whose destruction is still pending. Two totals at the end prove that the run exercised
 * both filling and releasing.
 */
using System.Numerics;
using Engine.Core;
using Game.Spawner;

namespace Game.Tests.Spawner;

public sealed class InvariantTests
{
    /// <summary>
    /// A long seeded run: the player walks a loop across three biomes while spawned objects die (destroyed) or hand
    /// themselves over (<see cref="RemoveSpawnedObject"/>) now and then. After every spawn cycle the registry must
    /// agree with the world: counts, list lengths, population sums, no object twice, nothing registered that sits in
    /// the pool, and nothing on a pool's stack twice.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 20000)]
    [InlineData(1, 0, 3000)]
    [InlineData(2, 1, 3000)]
    [InlineData(2, 0, 3000)]
    public void The_registry_agrees_with_the_world_after_every_cycle(int pooling, int spawnType, int cycles)
    {
        using var s = new SpawnerWorld((w, v) =>
        {
            v.UseObjectPooling = pooling;
            v.SpawnType = spawnType;
            v._MinRadius = 40;
            v._MaxRadius = 120;
            v._DespawnRadius = 160f;
            v.SpawnNodeDeactivateDistance = 100;
            v._MaxObjectsToSpawn = 40;
            v._UpdateTickFrequency = 1000f;
            VornClass meadow = BiomeBuilder.Biome("Meadow", w.Grass).Odds(75, 20, 5)
                .With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer", minGroup: 1, maxGroup: 4, scatter: 6, maxPopulation: 12)
                .With(VornCategoryKind.Wildlife, w.Template("Hare"), "hare", minGroup: 0, maxGroup: 3, scatter: 3, maxPopulation: 6)
                .With(VornCategoryKind.Creatures, w.Template("Wolf"), "wolf", minGroup: 2, maxGroup: 3, scatter: 5, maxPopulation: 6)
                .With(VornCategoryKind.NPC, w.Template("Soldier"), "soldier", maxPopulation: 4);
            // Makes the meadow draw its wildlife by rarity, while the other categories keep the
            // uniform draw, so both ways of choosing run in one world.
            meadow.WildlifeGenerationType = 1;
            v.Biome.Add(meadow);
            v.Biome.Add(BiomeBuilder.Biome("Cliffs", w.Rock).Odds(10, 60, 30)
                .With(VornCategoryKind.Creatures, w.Template("Bear"), "bear", maxPopulation: 5, heightType: 2, heightMin: 0, heightMax: 3)
                .With(VornCategoryKind.NPC, w.Template("Hunter"), "hunter", minGroup: 1, maxGroup: 2, scatter: 4, maxPopulation: 6));
            v.Biome.Add(BiomeBuilder.Biome("Shore", w.Sand, w.Grass)
                .With(VornCategoryKind.Wildlife, w.Template("Crab"), "crab", minGroup: 2, maxGroup: 5, scatter: 4, maxPopulation: 15));
            // The component goes onto the shelved templates, so that their clones carry it. The
            // loop must follow the biome set-up, because it reaches only templates already on the
            // shelf.
            for (int i = 0; i < w.Shelf.Transform.ChildCount; i++)
            {
                w.Shelf.Transform.GetChild(i).Object.AddComponent<RemoveSpawnedObject>();
            }
        }, paint: (x, z) => x < -150f ? 0 : x < 150f ? 1 : 2);

        // The fixed seed repeats the same sequence of draws in each run.
        var random = new Random(20260101);
        int peak = 0;
        int released = 0;
        s.Host.Step();
        for (int cycle = 0; cycle < cycles; cycle++)
        {
            // A full circle takes about 1571 cycles, so 3000 cycles go round nearly twice and
            // 20000 almost thirteen times. With radius 400 the player's x runs from -400 to 400
            // and crosses both texture borders, at -150 and 150.
            float angle = cycle * 0.004f;
            s.Player!.Transform.Position = new Vector3(MathF.Cos(angle) * 400f, 0f, MathF.Sin(angle) * 400f);
            List<SceneObject?> registered = s.Spawner._SpawnedObjects;
            if (registered.Count > 0 && random.Next(6) == 0)
            {
                SceneObject? victim = registered[random.Next(registered.Count)];
                // About one cycle in six picks a victim. A living, active one hands itself over in
                // a quarter of the cases; otherwise it is destroyed, as is a member that is
                // currently inactive.
                if (victim is { IsAlive: true, ActiveSelf: true } && random.Next(4) == 0)
                {
                    victim.GetComponent<RemoveSpawnedObject>()!.RemoveObject();
                }
                else
                {
                    victim?.Destroy();
                }
            }
            // Read after the victim was dealt with, since its entry stays in the list until Create
            // clears it out.
            int before = s.Spawner._SpawnedObjects.Count;
            s.Spawner.Create();
            Check(s, cycle);
            peak = Math.Max(peak, s.Spawner._SpawnedObjects.Count);
            // Counts cycles with a net loss, not objects: a cycle that places as many as it drops
            // adds nothing.
            released += before > s.Spawner._SpawnedObjects.Count ? 1 : 0;
            s.Host.Step(1, 0.25f);
        }
        // The run really filled the world up to the cap and emptied it again, many times over.
        Assert.True(peak >= 40, $"peak {peak}");
        Assert.True(released > cycles / 20, $"{released} cycles released something");
    }

    /// <summary>
    /// Throws on the first disagreement and names the cycle, which the fixed seed makes repeatable.
    /// The set filled from the registry is used again at the end against the pool stacks.
    /// </summary>
    private static void Check(SpawnerWorld s, int cycle)
    {
        Vorn v = s.Spawner;
        Assert.True(v._CurrentSpawnedObjects == v._SpawnedObjects.Count, $"cycle {cycle}: count {v._CurrentSpawnedObjects} vs {v._SpawnedObjects.Count} entries");
        Assert.Equal(v._SpawnedObjects.Count, v.SpawnIDList.Count);
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (SceneObject? o in v._SpawnedObjects)
        {
            Assert.True(o is { IsAlive: true, IsDestroying: false }, $"cycle {cycle}: a registered object is gone");
            Assert.True(seen.Add(o!), $"cycle {cycle}: '{o!.Name}' is registered twice");
            // An object without a PoolMember passes, so the same check serves the runs with plain
            // clones.
            Assert.False(o!.GetComponent<PoolMember>() is { InPool: true }, $"cycle {cycle}: '{o.Name}' is registered while in the pool");
        }
        int populations = 0;
        foreach (VornClass biome in v.Biome)
        {
            for (var kind = VornCategoryKind.Wildlife; kind <= VornCategoryKind.NPC; kind++)
            {
                VornCategory c = biome.Category(kind);
                for (int i = 0; i < c.Population.Count; i++)
                {
                    // Counting by id works because this world gives each template an id of its
                    // own; two templates sharing one would each see the sum of both.
                    int live = v.SpawnIDList.Count(id => id == c.SpawnIds[i]);
                    Assert.True(c.Population[i] == live, $"cycle {cycle}: population of '{c.SpawnIds[i]}' is {c.Population[i]}, {live} registered");
                    Assert.InRange(c.Population[i], 0, c.MaxPopulation[i]);
                    populations += c.Population[i];
                }
            }
        }
        // Catches an entry whose id belongs to no template, which the comparison per id cannot
        // see.
        Assert.Equal(v._SpawnedObjects.Count, populations);
        if (VornPool.pools is null)
        {
            return;
        }
        foreach (PoolOther pool in VornPool.pools.Values)
        {
            var stacked = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
            foreach (SceneObject o in pool.inactive)
            {
                Assert.True(stacked.Add(o), $"cycle {cycle}: '{o.Name}' is on its pool's stack twice");
                // A destroyed object may still lie on a stack, so only living ones are compared
                // with the registry.
                Assert.False(o.IsAlive && seen.Contains(o), $"cycle {cycle}: '{o.Name}' is on the stack and registered");
            }
        }
    }
}
