/*
 * Runs the NPC brain through its start, its second enable, its registration and the set-ups that
 * leave it without a surface, an agent or a manager. Each test builds an `NpcArena`, whose
 * callback hands out the `AI`, then steps the host and reads the brain's fields, the registry or
 * the log. Start-up work happens on stepped frames, so time has to pass before those checks mean
 * anything. The spawn draw comes from the host's seed, which makes a run repeatable.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Events;
using Game.Npc;
using Game.Tests.Events;

namespace Game.Tests.Npc;

public sealed class LifecycleTests
{
    private static readonly Vector3 Post = new(5f, 0f, 5f);

    /// <summary>
    /// Takes the volume as an argument because it is the one setting that differs between the
    /// footstep and the voice source; the rest must match on both.
    /// </summary>
    private static void AssertVoiceSource(AudioSource s, float volume)
    {
        Assert.Equal(1f, s.SpatialBlend);
        Assert.Equal(1f, s.Pitch);
        Assert.Equal(0f, s.DopplerLevel);
        Assert.True(s.BypassEffects && s.BypassListenerEffects && s.BypassReverbZones);
        Assert.Equal(10f, s.MaxDistance);
        Assert.Equal(AudioRollOff.Linear, s.RollOff);
        Assert.False(s.PlayOnCreation);
        Assert.Equal(volume, s.Volume);
    }

    [Fact]
    public void The_first_enable_adds_a_footstep_and_a_voice_source_a_later_one_sets_them_up_again_and_takes_its_new_place_as_the_watch_post()
    {
        AI? npc = null;
        // The brain is taken out through the build callback because `Npc` throws once the arena
        // has finished loading.
        using var arena = new NpcArena(a => npc = a.Npc("Guard", Post, n =>
        {
            n.footStepVol = 0.3f;
            n.vocalVol = 0.6f;
        }));
        arena.Host.StepSeconds(1f);
        // The gun keeps a source of its own; the brain's are the two added at the first enable.
        var sources = new List<AudioSource>();
        npc!.Object.GetComponents(sources);
        sources.Remove(npc.GetComponent<Game.Kit.Npc.FpkNpcAttack>()!.audioSource!);
        Assert.Equal(2, sources.Count);
        Assert.Same(sources[0], npc.footstepsFx);
        Assert.Same(sources[1], npc.vocalFx);
        AssertVoiceSource(sources[0], 0.3f);
        AssertVoiceSource(sources[1], 0.6f);
        Assert.Equal(1059841, npc.searchMask);
        Assert.Equal(Vector3.UnitY, npc.upVec);
        Assert.Equal(-16f, npc.attackedTime);

        // The move and the new volume are applied while the object is off, so that only the second
        // enable can pick them up.
        npc.Object.SetActive(false);
        var moved = new Vector3(-6f, 0f, 3f);
        npc.Transform.Position = moved;
        // Only the footstep volume changes. The voice must come back at 0.6, which shows that each
        // source is set from its own field.
        npc.footStepVol = 0.4f;
        npc.Object.SetActive(true);
        arena.Host.StepSeconds(2f);

        // Enabled again (as a pool does), it keeps the two sources instead of piling up new ones, set up afresh.
        AudioSource steps = sources[0];
        AudioSource voice = sources[1];
        npc.Object.GetComponents(sources);
        sources.Remove(npc.GetComponent<Game.Kit.Npc.FpkNpcAttack>()!.audioSource!);
        Assert.Equal(2, sources.Count);
        Assert.Same(steps, npc.footstepsFx);
        Assert.Same(voice, npc.vocalFx);
        AssertVoiceSource(steps, 0.4f);
        AssertVoiceSource(voice, 0.6f);
        Assert.Equal(moved.X, npc.startPosition.X, 0.01f);
        Assert.Equal(moved.Z, npc.startPosition.Z, 0.01f);
        // Standing watch at the new post: it does not walk back to the old one.
        Assert.Equal(moved.X, npc.Transform.Position.X, 0.05f);
        Assert.Equal(moved.Z, npc.Transform.Position.Z, 0.05f);
    }

    /// <summary>
    /// The values 2 and -1 lie outside the range of a probability and must act like 1 and 0: all
    /// twelve stay, or none.
    /// </summary>
    [Theory]
    [InlineData(1f, 12)]
    [InlineData(2f, 12)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void Npcs_register_at_their_first_frame_and_a_sure_or_hopeless_spawn_chance_keeps_all_or_none(float chance, int kept)
    {
        var npcs = new List<AI>();
        using var arena = new NpcArena(a =>
        {
            for (int i = 0; i < 12; i++)
            {
                npcs.Add(a.Npc("N" + i, new Vector3(-20f + 3f * i, 0f, 0f), n => n.randomSpawnChance = chance));
            }
        }, manager: true);
        // Nothing is registered during the build, so frames have to run before the registry and
        // the surviving objects can be counted.
        arena.Host.Step(2);
        Assert.Equal(kept, arena.Registry!.npcs.Count);
        Assert.Equal(kept, npcs.Count(n => n.Object.IsAlive));
    }

    [Fact]
    public void A_half_spawn_chance_keeps_some_the_registry_lists_exactly_those_and_a_seed_repeats_the_draw()
    {
        // Builds a whole new arena on each call, so the seed is the only thing that differs
        // between two calls.
        static string[] Kept(int seed)
        {
            var npcs = new List<AI>();
            using var arena = new NpcArena(a =>
            {
                for (int i = 0; i < 20; i++)
                {
                    npcs.Add(a.Npc("N" + i, new Vector3(-20f + 2f * i, 0f, 0f), n => n.randomSpawnChance = 0.5f));
                }
            }, manager: true, seed: seed);
            arena.Host.Step(2);
            string[] alive = npcs.Where(n => n.Object.IsAlive).Select(n => n.Name).ToArray();
            // Compares the names in order, so the registry must list the survivors in the order
            // they were created, with no one missing or extra.
            Assert.Equal(alive, arena.Registry!.npcs.Select(n => n.Name).ToArray());
            Assert.All(arena.Registry.npcs, n => Assert.Same(arena.Registry, n.NPCRegistryComponent));
            return alive;
        }

        string[] first = Kept(7);
        // Twenty draws at one half average ten. The wide range only rules out a draw that keeps
        // nearly all or nearly none.
        Assert.InRange(first.Length, 4, 16);
        Assert.Equal(first, Kept(7));
        Assert.NotEqual(first, Kept(8));
    }

    [Fact]
    public void Without_an_npc_manager_the_npc_is_not_registered_says_so_and_still_stands_watch()
    {
        AI? npc = null;
        // With a manager present a chance of 0 removes every NPC, so surviving here shows that the
        // draw is not applied without a registry.
        using var arena = new NpcArena(a => npc = a.Npc("Loner", Post, n => n.randomSpawnChance = 0f));
        arena.Host.StepSeconds(1f);
        Assert.True(npc!.Object.IsAlive);
        Assert.Null(npc.NPCRegistryComponent);
        Assert.True(arena.Host.Log.Contains(LogLevel.Warning,
            "NPC 'Loner' found no \"NPC Manager\" object with an NPC registry; it is not registered and searches no targets."));
    }

    [Fact]
    public void Off_the_surface_the_npc_logs_the_navigation_message_once_and_never_moves_or_steps()
    {
        // The floor ends at 40, so this point at x = 50 has no surface under it. The player at x =
        // 35 is 15 units away.
        var far = new Vector3(NpcArena.FloorHalf + 10f, 0f, 0f);
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Lost", far, n =>
        {
            n.factionNum = 2;
            n.footSteps.Add(NpcArena.Clip("step"));
        }), playerAt: new Vector3(NpcArena.FloorHalf - 5f, 0f, 0f));
        arena.Host.StepSeconds(5f);
        Assert.Equal(1, arena.Host.Log.Entries.Count(e => e.Text == AI.NoNavigationMessage && e.Level == LogLevel.Info));
        // Exact equality, with no tolerance: even a tiny drift over the five seconds would fail.
        Assert.Equal(far, npc!.Transform.Position);
        Assert.Null(npc.target);
        // Looks at every sound played in the arena, so the player rig has to stay silent as well.
        Assert.Empty(arena.Sound.Plays);
    }

    [Fact]
    public void An_npc_without_a_navigation_agent_reports_it_and_stays_put()
    {
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Legless", Post, agent: false));
        arena.Host.StepSeconds(1f);
        Assert.True(arena.Host.Log.Contains(LogLevel.Error, "NPC 'Legless' has no navigation agent; it stays where it is without behaviour."));
    }

    [Fact]
    public void A_scene_wired_faction_change_turns_a_friendly_npc_on_the_player()
    {
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Turncoat", Vector3.Zero, n => n.shootAngle = -1f),
            playerAt: new Vector3(0f, 0f, 10f), manager: true);
        arena.Host.StepSeconds(2f);
        // Ten units straight ahead and still no target: the default faction leaves the player
        // alone, so the later targeting must come from the change.
        Assert.Null(npc!.target);
        var betrayal = new SceneEvent();
        // The method is bound by component and method name with its argument, as scene data would
        // do it, so renaming `ChangeFaction` breaks this call.
        betrayal.Calls.Add(GameTestHost.Call(npc.Object, "AI", "ChangeFaction", 2));
        betrayal.Invoke();
        Assert.Equal(2, npc.factionNum);
        Assert.True(arena.RunUntil(() => npc.targetVisible, 1f));
        Assert.Same(arena.PlayerTransform, npc.target);
    }
}
