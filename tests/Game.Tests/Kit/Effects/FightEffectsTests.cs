/*
 * Checks the short-lived visuals of a fight: muzzle flash, impact sparks, hit glow and blast
 * smoke. The tests cause an effect through a soldier's gun, through damage or by a direct call,
 * then step game time past the duration held by the FightEffects component. Durations and piece
 * counts are read from that component, so tuning them does not break the tests. Shown looks below
 * the component's object for pieces by name, and an empty list means that none is showing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Kit.Effects;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Npc;
using Game.Tests.Kit.Npc;

namespace Game.Tests.Kit.Effects;

public sealed class FightEffectsTests
{
    [Fact]
    public void A_burst_at_cover_flashes_at_the_muzzle_for_a_moment_and_throws_sparks_that_die_down()
    {
        AI soldier = null!;
        using var s = new NpcScene((s, w) =>
        {
            soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2);
            // The wall stands halfway between the origin and the soldier, 4 m wide, 2 m high and
            // 0.4 m thick, so that a burst aimed at the player strikes it and makes sparks.
            SceneObject wall = w.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 5f);
            wall.AddComponent<ColliderBox>().Size = new Vector3(4f, 2f, 0.4f);
        });
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        // Without the extra part, the burst has the 3 shots that are counted at the end.
        gun.burstExtra = 0;
        s.TargetPlayer(soldier);
        gun.Fire();
        FightEffects effects = s.World.FindComponent<FightEffects>()!;
        Light flash = Shown<Light>(s.World, "Muzzle Flash").Single();
        Assert.Equal(LightKind.Point, flash.Kind);
        // The lower bound shows that the light is not simply placed at the soldier's origin, the
        // upper one that it is still close to him.
        Assert.InRange(Vector3.Distance(flash.Transform.Position, soldier.Transform.Position), 0.3f, 3f);
        // Just one impact's worth of sparks: only the first shot of the burst has been fired so
        // far.
        Assert.Equal(effects.sparksPerImpact, Shown<MeshRenderer>(s.World, "Spark").Count);
        // Past the flash's time, and before the next shot of the burst.
        s.Rig.Host.StepSeconds(effects.flashTime + 0.02f);
        Assert.Empty(Shown<Light>(s.World, "Muzzle Flash"));
        // This second covers the rest of the burst and the life of its last sparks, so the count
        // of 3 and the empty lists hold together.
        s.Rig.Host.StepSeconds(1f);
        Assert.Equal(3, gun.shotsFired);
        Assert.Empty(Shown<MeshRenderer>(s.World, "Spark"));
        Assert.Empty(Shown<MeshRenderer>(s.World, "Smoke Puff"));
    }

    [Fact]
    public void A_hurt_NPC_glows_for_a_moment_and_then_looks_as_before()
    {
        AI soldier = null!;
        using var s = new NpcScene((s, _) => soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2));
        // A body, and a lamp on its helmet that has a glow of its own, sharing their look with the scene.
        var shared = new Material { Colour = new Vector4(0.4f, 0.5f, 0.3f, 1f) };
        var lamp = new Material { Emission = new Vector3(0.2f, 0.2f, 0f) };
        var renderers = new List<MeshRenderer>();
        foreach (Material look in new[] { shared, lamp })
        {
            MeshRenderer r = s.World.CreateObject("Part", soldier.Transform).AddComponent<MeshRenderer>();
            r.Material = look;
            renderers.Add(r);
        }
        // Taken before the hit, so the lamp must return to its own (0.2, 0.2, 0) and not to black.
        Vector3[] before = [.. renderers.Select(r => r.DrawnMaterial!.Emission)];
        soldier.GetComponent<FpkCharacterDamage>()!.ApplyDamage(new FpkDamage(5f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        FightEffects effects = s.World.FindComponent<FightEffects>()!;
        // No frame has run since the damage: the glow has to be set within ApplyDamage itself, on
        // both parts.
        Assert.All(renderers, r => Assert.Equal(effects.hitGlow, r.DrawnMaterial!.Emission));
        s.Rig.Host.StepSeconds(effects.hitFlashTime + 0.05f);
        Assert.Equal(before, renderers.Select(r => r.DrawnMaterial!.Emission));
        // The shared looks are untouched: only the NPC's own copies glowed.
        Assert.Equal(Vector3.Zero, shared.Emission);
    }

    [Fact]
    public void A_blast_leaves_smoke_that_thins_out_and_is_gone_after_its_time()
    {
        using var s = new NpcScene();
        FightEffects effects = FightEffects.For(s.World);
        effects.Blast(new Vector3(0f, 0.5f, 8f));
        List<MeshRenderer> puffs = Shown<MeshRenderer>(s.World, "Smoke Puff");
        Assert.Equal(effects.puffsPerBlast, puffs.Count);
        // The opacity at the moment of the blast is the yardstick for the fading. Halfway through,
        // the puff must still be visible but at no more than 60% of it; a linear fade, for
        // example, would stand at 50%.
        float alpha = puffs[0].Material!.Colour.W;
        s.Rig.Host.StepSeconds(effects.smokeTime * 0.5f);
        Assert.InRange(puffs[0].Material!.Colour.W, 0.01f, alpha * 0.6f);
        // The two halves add up to the full smoke time, and the extra 0.05 s carries the clock
        // past its end.
        s.Rig.Host.StepSeconds(effects.smokeTime * 0.5f + 0.05f);
        Assert.Empty(Shown<MeshRenderer>(s.World, "Smoke Puff"));
    }

    /// <summary>The components of the pool's shown pieces of one kind.</summary>
    private static List<T> Shown<T>(World world, string name) where T : Component
    {
        // Without a FightEffects component in the world the list is empty, so a check for no
        // pieces passes then too. The filter goes by name alone; that spent pieces do not count
        // rests on GetComponentsInChildren not returning them.
        var found = new List<T>();
        FightEffects? pool = world.FindComponent<FightEffects>();
        if (pool is null)
        {
            return found;
        }
        var all = new List<T>();
        pool.Object.GetComponentsInChildren(all);
        found.AddRange(all.Where(c => c.Object.Name == name));
        return found;
    }
}
