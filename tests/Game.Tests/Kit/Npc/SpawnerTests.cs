/*
 * Runs FpkNpcSpawner inside an NpcArena and checks what its clones are like, when they come and
 * when they are held back. Arena builds the shared scene, then hands the spawner to the test's
 * setup action before the first step, so settings are in place when spawning begins. The tests
 * then step the arena's host and read spawnedNpcs, totalSpawned and the log. The arena owns the
 * host, so each test disposes it with using.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Npc;
using Game.Tests.Npc;

namespace Game.Tests.Kit.Npc;

public sealed class SpawnerTests
{
    /// <summary>An arena with a spawner at (10, 0, 0) cloning a soldier kept under an inactive holder.</summary>
    private static NpcArena Arena(Action<FpkNpcSpawner> setup, out FpkNpcSpawner spawner, out FpkWaypointGroup group)
    {
        // A lambda cannot capture out parameters, so the build action fills these locals and they
        // are copied out once the NpcArena constructor has run it.
        FpkNpcSpawner made = null!;
        FpkWaypointGroup points = null!;
        var arena = new NpcArena(a =>
        {
            SceneObject shelf = a.Point("Shelf", new Vector3(0f, 0f, 30f)).Object;
            shelf.SetActive(false);
            AI soldier = a.Npc("Soldier", new Vector3(0f, 0f, 30f), n => n.factionNum = 2);
            soldier.Transform.SetParent(shelf.Transform);
            points = a.Waypoints(a.Point("A", new Vector3(-10f, 0f, 10f)), a.Point("B", new Vector3(10f, 0f, 20f)));
            Transform at = a.Point("Spawner", new Vector3(10f, 0f, 0f));
            // A quarter turn about Y takes forward from +Z to +X, which lets a test tell that a
            // clone takes the spawner's rotation and not the template's.
            at.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            made = at.Object.AddComponent<FpkNpcSpawner>();
            made.npcTemplate = Template.Of(soldier.Object);
            made.waypointGroup = points;
            // Waypoint numbers count from 1: 2 means wayPoints[1], point B at (10, 0, 20).
            made.firstWaypoint = 2;
            // Runs last so that a test can override anything set above, as the test without a
            // brain does with npcTemplate.
            setup(made);
        }, playerAt: new Vector3(0f, 0f, -30f), manager: true);
        spawner = made;
        group = points;
        return arena;
    }

    [Fact]
    public void Spawned_NPCs_come_at_the_spawner_with_its_record_and_run_to_their_first_waypoint()
    {
        using NpcArena a = Arena(s =>
        {
            s.spawnCount = 2;
            s.spawnInterval = 1f;
        }, out FpkNpcSpawner spawner, out FpkWaypointGroup group);
        // The first NPC comes on the first step, without waiting out spawnInterval.
        a.Host.Step();
        AI first = Assert.Single(spawner.spawnedNpcs);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), first.Transform.Position) < 0.01f);
        Assert.True(Vector3.Dot(first.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.True(first.spawned);
        Assert.Same(spawner, first.NPCSpawnerComponent);
        Assert.Same(group, first.waypointGroup);
        Assert.Equal(2, first.firstWaypoint);
        Assert.False(first.standWatch);
        Assert.False(first.huntPlayer);
        Assert.True(first.orderedMove);
        Assert.Equal(group.wayPoints[1]!.Position, first.startPosition);
        Assert.Contains(first, a.Registry!.npcs);
        // With an interval of 1 s, there is still one NPC after 0.5 s and a second by 1.1 s. The 3
        // s that follow would have room for more, so the total staying at 2 shows spawnCount as
        // the limit.
        a.Host.StepSeconds(0.5f);
        Assert.Single(spawner.spawnedNpcs);
        a.Host.StepSeconds(0.6f);
        Assert.Equal(2, spawner.spawnedNpcs.Count);
        a.Host.StepSeconds(3f);
        Assert.Equal(2, spawner.totalSpawned);
        // The spawn routine took it onto the surface and sent it on its way: it heads for waypoint B.
        Assert.True(Vector3.Distance(first.Transform.Position, new Vector3(10f, 0f, 20f)) < 17f);
        Assert.Equal(2, a.Registry.npcs.Count(n => n.NPCSpawnerComponent == spawner));
    }

    [Fact]
    public void A_hunting_spawner_makes_hunters_that_run_at_the_player()
    {
        using NpcArena a = Arena(s => s.huntPlayer = true, out FpkNpcSpawner spawner, out _);
        a.Host.Step();
        AI hunter = Assert.Single(spawner.spawnedNpcs);
        Assert.True(hunter.huntPlayer);
        Assert.True(Vector3.Distance(a.PlayerTransform.Position, hunter.startPosition) < 0.1f);
        a.Host.StepSeconds(1f);
        Assert.Equal(2, hunter.factionNum);
        Assert.Same(a.PlayerTransform, hunter.target);
        // From (10, 0, 0) to the player at (0, 0, -30) is about 31.6 m, so the hunter must end up
        // closer than about 26.6 m.
        float start = Vector3.Distance(new Vector3(10f, 0f, 0f), a.PlayerTransform.Position);
        a.Host.StepSeconds(2f);
        Assert.True(Vector3.Distance(hunter.Transform.Position, a.PlayerTransform.Position) < start - 5f);
    }

    [Fact]
    public void With_a_limit_the_next_NPC_comes_only_after_one_dies_and_the_dead_leave_the_spawner()
    {
        using NpcArena a = Arena(s =>
        {
            // A count of 0 sets no total, which leaves maxAlive as the only brake: 3 s at a 0.5 s
            // interval still gives one NPC.
            s.spawnCount = 0;
            s.spawnInterval = 0.5f;
            s.maxAlive = 1;
        }, out FpkNpcSpawner spawner, out _);
        a.Host.StepSeconds(3f);
        AI first = Assert.Single(spawner.spawnedNpcs);
        first.GetComponent<FpkCharacterDamage>()!.ApplyDamage(new FpkDamage(500f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        // There is no step between the damage and this check: the dead NPC must leave the list
        // during ApplyDamage itself.
        Assert.Empty(spawner.spawnedNpcs);
        a.Host.StepSeconds(1.5f);
        AI second = Assert.Single(spawner.spawnedNpcs);
        Assert.NotSame(first, second);
        Assert.Equal(2, spawner.totalSpawned);
    }

    [Fact]
    public void A_template_without_a_brain_is_refused_with_an_error()
    {
        using NpcArena a = Arena(s => s.npcTemplate = Template.Of(s.Object), out FpkNpcSpawner spawner, out _);
        a.Host.StepSeconds(2f);
        Assert.Empty(spawner.spawnedNpcs);
        // Exactly one entry may match after 2 s, so the refusal must not be logged again on later
        // steps.
        Assert.Single(a.Host.Log.Entries, e => e.Text.Contains("has no AI; nothing spawned"));
    }
}
