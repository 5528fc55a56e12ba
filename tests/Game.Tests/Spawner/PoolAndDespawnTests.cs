/*
 * Checks how spawned objects leave the world: through the pool, by distance from the player, by
 * being destroyed elsewhere or by removing themselves. Most tests build a one-template world with
 * Meadow, step once so start-up runs, call Create to place something, then move the player and
 * call Create again to trigger the release pass. Registry, id list and population count must
 * change together. Spawn nodes work on their own timer, so tests that watch a node let a little
 * more than a second pass.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Game.Spawner;

namespace Game.Tests.Spawner;

public sealed class PoolAndDespawnTests
{
    /// <summary>
    /// In these tests pooling 1 returns objects to a pool and 2 destroys them, and spawnType 1 puts
    /// the group under a SpawnNode. A group number sets both minimum and maximum, which fixes the
    /// group's size; null means no group. The extra set-up runs last, so it can override the values
    /// above it and reach the finished biome.
    /// </summary>
    private static SpawnerWorld Meadow(int pooling, int spawnType, int? group = null, Action<SpawnerWorld, Vorn>? more = null) =>
        new((w, v) =>
        {
            v.StartingAIAmount = 0;
            v.UseObjectPooling = pooling;
            v.SpawnType = spawnType;
            v._DespawnRadius = 100f;
            v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer", minGroup: group, maxGroup: group));
            more?.Invoke(w, v);
        });

    [Fact]
    public void The_pool_numbers_its_clones_and_hands_returned_objects_out_last_in_first_out()
    {
        using SpawnerWorld s = Meadow(1, 0);
        Template deer = s.Spawner.Biome[0].WildlifeToSpawn[0]!;
        SceneObject a = VornPool.Spawn(s.World, deer, Vector3.Zero, Quaternion.Identity);
        SceneObject b = VornPool.Spawn(s.World, deer, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(("Deer (1)", "Deer (2)"), (a.Name, b.Name));
        VornPool.Despawn(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, VornPool.Spawn(s.World, deer, Vector3.One, Quaternion.Identity));
        Assert.True(a.ActiveSelf);
        Assert.Equal(Vector3.One, a.Transform.Position);
        // Returning a and then b leaves b on top of the stack, so b comes out first and a second.
        // The stack is then empty, and the next request makes a third clone.
        VornPool.Despawn(a);
        VornPool.Despawn(b);
        Assert.Same(b, VornPool.Spawn(s.World, deer, Vector3.Zero, Quaternion.Identity));
        Assert.Same(a, VornPool.Spawn(s.World, deer, Vector3.Zero, Quaternion.Identity));
        Assert.Equal("Deer (3)", VornPool.Spawn(s.World, deer, Vector3.Zero, Quaternion.Identity).Name);
    }

    [Fact]
    public void Returning_a_plain_clone_destroys_it_with_a_line_in_the_log_and_destroyed_returns_are_passed_over()
    {
        using SpawnerWorld s = Meadow(1, 0);
        SceneObject plain = s.World.CreateObject("Rock");
        VornPool.Despawn(plain);
        Assert.True(s.Host.Log.Contains(LogLevel.Info, "Object 'Rock' wasn't spawned from a pool. Destroying it instead."));
        // Destruction is only marked at this point; no frame has run since the call.
        Assert.True(plain.IsDestroying);
        Template deer = s.Spawner.Biome[0].WildlifeToSpawn[0]!;
        SceneObject a = VornPool.Spawn(s.World, deer, Vector3.Zero, Quaternion.Identity);
        VornPool.Despawn(a);
        // The object is destroyed while it lies on the pool's stack, so the next request must skip
        // the dead entry and make a new clone.
        a.Destroy();
        s.Host.Step();
        Assert.NotSame(a, VornPool.Spawn(s.World, deer, Vector3.Zero, Quaternion.Identity));
    }

    [Theory]
    [InlineData(250f, true)]
    [InlineData(299f, true)]
    [InlineData(300f, false)]
    [InlineData(400f, false)]
    [InlineData(460f, false)]
    public void A_node_shows_its_group_near_hides_it_at_middle_distance_and_leaves_it_beyond(float distance, bool shown)
    {
        using SpawnerWorld s = Meadow(2, 1, more: (_, v) => v._DespawnRadius = 450f);
        s.Host.Step();
        s.Spawner.Create();
        SpawnNode node = s.Spawner.CurrentNode!.GetComponent<SpawnNode>()!;
        Assert.Equal((300, 450, 1f), (node.deactivateDistance, node.despawnDistance, node.UpdateFrequency));
        // The node checks once a second, so this wait covers a first check with the player near,
        // and the later one covers the check after the move.
        s.Host.StepSeconds(1.05f);
        Assert.True(node.ChildrenHolder!.ActiveSelf);
        s.Player!.Transform.Position = node.Transform.Position + new Vector3(distance, 0f, 0f);
        s.Host.StepSeconds(1f);
        Assert.Equal(shown || distance >= 450f, node.ChildrenHolder.ActiveSelf);
        Assert.Equal(distance, node.Distance, 2);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(100.5f, false)]
    public void An_object_exactly_at_the_despawn_radius_stays_and_one_farther_is_released(float distance, bool stays)
    {
        using SpawnerWorld s = Meadow(2, 0);
        s.Host.Step();
        s.Spawner.Create();
        SceneObject deer = s.Spawner._SpawnedObjects[0]!;
        s.Player!.Transform.Position = deer.Transform.Position + new Vector3(0f, 0f, distance);
        // Without terrain info Create places nothing new but still runs the release pass, so the
        // counts below show the release alone.
        s.Spawner._TI = null;
        s.Spawner.Create();
        Assert.Equal(stays ? 1 : 0, s.Spawner._CurrentSpawnedObjects);
        Assert.Equal(stays ? 1 : 0, s.Spawner.Biome[0].WildlifeCurrentPopulation[0]);
        Assert.Equal(!stays, deer.IsDestroying);
    }

    [Fact]
    public void An_object_destroyed_elsewhere_is_forgotten_and_its_template_can_be_placed_again()
    {
        using SpawnerWorld s = Meadow(2, 0, more: (w, v) => v.Biome[0].WildlifeMaxPopulation[0] = 1);
        s.Host.Step();
        s.Spawner.Create();
        // The maximum population is 1, so this second attempt finds no room and the count stays at
        // 1.
        s.Spawner.Create();
        Assert.Equal(1, s.Spawner._CurrentSpawnedObjects);
        s.Spawner._SpawnedObjects[0]!.Destroy();
        s.Host.Step();
        s.Spawner.Create();
        // The pass after the attempt forgot the dead one; the next attempt has room again.
        Assert.Empty(s.Spawner._SpawnedObjects);
        Assert.Equal(0, s.Spawner.Biome[0].WildlifeCurrentPopulation[0]);
        s.Spawner.Create();
        Assert.Equal(1, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void An_object_that_removes_itself_stays_in_the_world_and_leaves_the_registry()
    {
        using SpawnerWorld s = Meadow(1, 1, group: 2, more: (w, v) => w.Shelf.Transform.GetChild(0).Object.AddComponent<RemoveSpawnedObject>());
        s.Host.Step();
        s.Spawner.Create();
        SceneObject kept = s.Spawner._SpawnedObjects[0]!;
        SceneObject other = s.Spawner._SpawnedObjects[1]!;
        kept.GetComponent<RemoveSpawnedObject>()!.RemoveObject();
        // Removal only empties the slot. The entry, its id and its share of the population go
        // together in the next pass, so until then the object list and the id list keep matching
        // positions.
        Assert.Null(s.Spawner._SpawnedObjects[0]);
        s.Spawner._TI = null;
        s.Spawner.Create();
        Assert.Equal([other], s.Spawner._SpawnedObjects);
        Assert.Equal(["deer"], s.Spawner.SpawnIDList);
        Assert.Equal(1, s.Spawner.Biome[0].WildlifeCurrentPopulation[0]);
        // Its group leaves the world; the handed-over one is not the spawner's to return.
        s.Player!.Transform.Position = new Vector3(500f, 0f, 0f);
        s.Spawner.Create();
        Assert.Empty(s.Spawner._SpawnedObjects);
        Assert.False(other.ActiveSelf);
        Assert.True(kept.ActiveSelf);
        // A second removal, long after the object left the registry, must pass without an
        // exception.
        kept.GetComponent<RemoveSpawnedObject>()!.RemoveObject();
    }

    [Fact]
    public void A_pooled_group_leaves_together_with_its_registrations_and_its_node_goes_back_at_its_next_check()
    {
        using SpawnerWorld s = Meadow(1, 1, group: 3);
        s.Host.Step();
        s.Spawner.Create();
        SceneObject node = s.Spawner.CurrentNode!;
        // Copied, because the spawner empties its own list in the release pass while the members
        // are still needed below.
        var group = s.Spawner._SpawnedObjects.ToList();
        Assert.Equal(3, group.Count);
        s.Player!.Transform.Position = new Vector3(500f, 0f, 0f);
        s.Spawner._TI = null;
        s.Spawner.Create();
        Assert.Empty(s.Spawner._SpawnedObjects);
        Assert.Empty(s.Spawner.SpawnIDList);
        Assert.Equal((0, 0), (s.Spawner._CurrentSpawnedObjects, s.Spawner.Biome[0].WildlifeCurrentPopulation[0]));
        Assert.All(group, o => Assert.Same(s.Spawner.ObjectPool!.Transform, o!.Transform.Parent));
        Assert.All(group, o => Assert.False(o!.ActiveSelf));
        // The release pass has taken the members but not the node, which notices at its own check
        // that it is empty. Being pooled, it is switched off and stays alive.
        s.Host.StepSeconds(1.05f);
        Assert.False(node.ActiveSelf);
        Assert.True(node.IsAlive);
        // The next group reuses the node and the members, last returned first.
        s.Player.Transform.Position = Vector3.Zero;
        // Terrain info was taken away to keep the release pass from placing a new group; it has to
        // be back before Create can spawn again.
        s.Spawner._TI = s.World.FindComponent<TerrainInfo>();
        s.Spawner.Create();
        Assert.Same(node, s.Spawner.CurrentNode);
        // The members were returned in list order, first to third, so the stack hands them out
        // third to first.
        Assert.Equal(group.AsEnumerable().Reverse(), s.Spawner._SpawnedObjects);
    }

    [Fact]
    public void With_plain_clones_and_nodes_each_member_is_destroyed_when_found_and_the_node_after_the_last()
    {
        using SpawnerWorld s = Meadow(2, 1, group: 2, more: (_, v) => v.Biome[0].WildlifeSpawnRadius[0] = 0);
        s.Host.Step();
        s.Spawner.Create();
        SceneObject node = s.Spawner.CurrentNode!;
        SceneObject first = s.Spawner._SpawnedObjects[0]!;
        SceneObject second = s.Spawner._SpawnedObjects[1]!;
        // The two now stand about 300 apart. With a despawn radius of 100, a player close enough
        // to keep the first is at least 200 from the second, so only the second goes.
        second.Transform.Position += new Vector3(0f, 0f, -300f);
        s.Player!.Transform.Position = new Vector3(0f, 0f, 50f);
        s.Spawner._TI = null;
        s.Spawner.Create();
        Assert.Equal([first], s.Spawner._SpawnedObjects);
        s.Host.StepSeconds(1.05f);
        // The node has had a check by now and must survive it, because the first member still
        // belongs to it.
        Assert.True(node.IsAlive);
        s.Player.Transform.Position = new Vector3(0f, 0f, 500f);
        s.Spawner.Create();
        s.Host.StepSeconds(1.05f);
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void With_an_empty_registry_the_pass_needs_no_player()
    {
        using SpawnerWorld s = Meadow(2, 0, more: (_, v) => v._PlayerObject = null);
        // No player means no distance can be measured; Create must get through both the attempt
        // and the pass without needing one.
        s.Host.Step();
        s.Spawner.Create();
        Assert.Empty(s.Spawner._SpawnedObjects);
    }
}
