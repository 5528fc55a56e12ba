/*
 * Checks the activity an NPC reports and what the debug overlay draws from it, including that
 * stepping with the overlay on or off allocates no memory. `Build` sets up one NPC for a named
 * scene, and `Act` gives the order or the damage that some scenes need once they are running. The
 * scene names tie `Scenes`, `Build` and `Act` together: a name unknown to `Build` gets the plain
 * guard, and one unknown to `Act` does nothing.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Diagnostics;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Npc;
using Game.Tests.Kit.FirstPerson;

namespace Game.Tests.Npc;

public sealed class OverlayTests
{
    /// <summary>
    /// Each scene lists the activities that count as reached. The near foe has two, since it may be
    /// caught either aiming or firing.
    /// </summary>
    public static TheoryData<string, NpcActivity[]> Scenes => new()
    {
        { "guard", [NpcActivity.Watching] },
        { "patrol", [NpcActivity.Patrolling] },
        { "follower", [NpcActivity.Following] },
        { "ordered", [NpcActivity.OrderedMove] },
        { "hunter", [NpcActivity.Hunting] },
        { "foe", [NpcActivity.Aiming, NpcActivity.Shooting] },
        { "foe far", [NpcActivity.Chasing] },
        { "dead", [NpcActivity.Dead] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_activity_follows_the_behaviour_routines(string scene, NpcActivity[] expected)
    {
        using NpcArena arena = Build(scene, out AI npc);
        // Read before any frame has run, then again after 0.05 s, which is still within the spawn
        // routine. `Act` has to wait until after both checks because it steps time itself.
        Assert.Equal(NpcActivity.Spawning, npc.Activity);
        arena.Host.StepSeconds(0.05f);
        Assert.Equal(NpcActivity.Spawning, npc.Activity);

        Act(scene, arena, npc);
        Assert.True(arena.RunUntil(() => expected.Contains(npc.Activity), 6f), $"{scene}: {npc.Activity}");
    }

    [Fact]
    public void The_overlay_labels_the_npc_and_draws_its_sight_line_and_path()
    {
        using NpcArena arena = Build("foe", out AI npc);
        Assert.True(arena.RunUntil(() => npc.target is not null && npc.targetVisible, 4f));
        DebugDraw draw = arena.Host.Host.Debug;
        arena.Host.Step();
        // A frame has been stepped with a target in view, so the empty list shows that nothing is
        // drawn while the overlay is off.
        Assert.Empty(draw.Labels);

        draw.Enabled = true;
        arena.Host.Step();
        // The expected text is built from the activity at this moment, so it holds whether the foe
        // is aiming or shooting.
        Assert.Contains(draw.Labels, l => l.Row == 1 && l.Text == AI.ActivityLabel(npc.Activity) && l.Text.StartsWith("engaged: ", StringComparison.Ordinal));
        Assert.Contains(draw.Labels, l => l.Row == 0 && l.Caption == "target: " && l.Text == "Player");
        Vector3 eye = npc.Transform.Position + Vector3.UnitY * npc.eyeHeight;
        // Finds the sight line by its start at the eyes, to within a millimetre, and by its pure
        // green colour, which goes with the clear view awaited above.
        Assert.Contains(draw.Lines, l => Vector3.Distance(l.From, eye) < 1e-3f && l.Colour == new Vector4(0f, 1f, 0f, 1f));

        using NpcArena walker = Build("ordered", out AI sent);
        Act("ordered", walker, sent);
        walker.Host.Host.Debug.Enabled = true;
        // The path is not there as soon as the order is given, so frames are run until the agent
        // has one.
        Assert.True(walker.RunUntil(() => sent.agent is { HasPath: true }, 3f));
        walker.Host.Step();
        // Read after the last step, so the corner belongs to the same path that the overlay has
        // just drawn.
        Vector3 end = sent.agent!.PathCorners[^1];
        Assert.Contains(walker.Host.Host.Debug.Lines, l => Vector3.Distance(l.To, end) < 1e-3f);
        Assert.Contains(walker.Host.Host.Debug.Labels, l => l.Text == "ordered move");
    }

    [Fact]
    public void A_blocked_sight_line_is_red_and_a_heard_shot_is_shown()
    {
        using NpcArena arena = Build("foe far", out AI npc);
        // An NPC hears nothing in the first second after its spawn, so the shot has to come later
        // than that.
        arena.Host.StepSeconds(1.5f);
        FpkWeapon weapon = arena.Weapons.currentWeapon!;
        weapon.silentShots = false;
        // Writing the shot time stands for a shot without pressing a key. The player is 25 units
        // away, inside the hearing range of 30.
        weapon.lastShotTime = arena.Now;
        Assert.True(arena.RunUntil(() => npc.heardPlayer, 1f));
        DebugDraw draw = arena.Host.Host.Debug;
        draw.Enabled = true;
        arena.Host.Step();
        Assert.Contains(draw.Labels, l => l.Caption == "heard: " && l.Text == "player's shot");
    }

    [Fact]
    public void The_overlay_allocates_nothing_when_on_or_off()
    {
        var npcs = new List<AI>();
        // Three friends face three foes 12 units apart, so a fight starts. The player is more than
        // 40 units from them all, beyond the usual range of 30.
        using var arena = new NpcArena(a =>
        {
            for (int i = 0; i < 3; i++)
            {
                npcs.Add(a.Npc("Friend " + i, new Vector3(-6f + 6f * i, 0f, -6f), n => Tough(n, 1)));
                npcs.Add(a.Npc("Foe " + i, new Vector3(-6f + 6f * i, 0f, 6f), n => Tough(n, 2), yaw: 180f));
            }
        }, playerAt: new Vector3(35f, 0f, -35f), manager: true);
        // The headless backend records every sound played, and that growing record would be
        // counted as allocation by the frames under test.
        arena.Host.Host.GetSystem<AudioSystem>().UseBackend(new SilentAudioBackend());
        arena.Host.Host.Debug.Enabled = true;
        // Lets the fight get going and first-time allocations happen before anything is measured.
        arena.Host.StepSeconds(8f);
        Assert.Contains(arena.Host.Host.Debug.Labels, l => l.Text.StartsWith("engaged", StringComparison.Ordinal));

        foreach (bool on in new[] { true, false })
        {
            arena.Host.Host.Debug.Enabled = on;
            arena.Host.Step(10);
            long least = long.MaxValue;
            // Keeps the smallest of up to three windows, so a one-off allocation does not fail the
            // test while a steady one shows in all of them. With 4096 bytes and then 0, the loop
            // ends after the second window.
            for (int window = 0; window < 3 && least > 0; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                arena.Host.Step(300);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.True(least == 0, $"overlay {(on ? "on" : "off")}: {least} bytes over 300 frames");
        }
    }

    private static NpcArena Build(string scene, out AI npc)
    {
        // A lambda cannot capture an `out` parameter, so the NPC passes through a local.
        AI? made = null;
        var arena = new NpcArena(a =>
        {
            switch (scene)
            {
                case "patrol":
                    made = a.Npc("Patrol", new Vector3(10f, 0f, 10f), n => n.waypointGroup = a.Waypoints(
                        a.Point("A", new Vector3(10f, 0f, 10f)), a.Point("B", new Vector3(20f, 0f, 10f))));
                    break;
                case "follower" or "ordered":
                    made = a.Npc("Friend", new Vector3(0f, 0f, -25f), n => n.followOnUse = true);
                    break;
                case "hunter":
                    made = a.Npc("Hunter", new Vector3(0f, 0f, 10f), n => n.huntPlayer = true);
                    break;
                case "foe":
                    // The player starts at z = -30 facing this NPC's way, 10 units off. In the
                    // next case the distance is 25 units, far enough that the foe has to chase.
                    made = a.Npc("Foe", new Vector3(0f, 0f, -20f), n => n.factionNum = 2, yaw: 180f);
                    break;
                case "foe far":
                    made = a.Npc("Foe", new Vector3(0f, 0f, -5f), n => n.factionNum = 2, yaw: 180f);
                    break;
                default:
                    made = a.Npc("Guard", new Vector3(10f, 0f, 10f));
                    break;
            }
        }, manager: true);
        // Keeps the player alive under fire, so that a foe does not lose its target in the middle
        // of a test.
        arena.Player.hitPoints = 1e9f;
        npc = made!;
        return arena;
    }

    private static void Act(string scene, NpcArena arena, AI npc)
    {
        switch (scene)
        {
            case "follower":
                // The spawn routine has to finish before the NPC is given an order or killed,
                // hence the half second in each case.
                arena.Host.StepSeconds(0.5f);
                npc.CommandNPC();
                // Moves the player 10 units aside after the command, so the NPC has some distance
                // to make up.
                arena.PlacePlayer(new Vector3(10f, 0f, -30f));
                break;
            case "ordered":
                arena.Host.StepSeconds(0.5f);
                npc.GoToPosition(new Vector3(10f, 0f, 20f), runToPos: true);
                break;
            case "dead":
                arena.Host.StepSeconds(0.5f);
                npc.GetComponent<FpkCharacterDamage>()!.ApplyDamage(new FpkDamage(1000f, npc.Transform.Position, Vector3.UnitZ, null, FpkDamageKind.Explosion));
                break;
        }
    }

    private static void Tough(AI npc, int faction)
    {
        npc.factionNum = faction;
        // Nobody may die during the measured frames, or the fight would end and the windows would
        // measure idle NPCs.
        npc.GetComponent<FpkCharacterDamage>()!.hitPoints = 1e9f;
    }
}
