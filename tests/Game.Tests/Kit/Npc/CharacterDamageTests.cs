/*
 * Checks what a blow does to an NPC: the hit points it takes, whether the NPC turns on its
 * attacker, and what death switches off. Each test builds an NpcScene, whose callback creates the
 * NPCs, then applies damage directly through FpkCharacterDamage or fires the player's pistol. The
 * results are read from the damage component, which holds hit points and death, and from the AI,
 * which holds the target and the attack flags.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Navigation;
using Engine.Routines;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Npc;

namespace Game.Tests.Kit.Npc;

public sealed class CharacterDamageTests
{
    /// <summary>
    /// Names who strikes instead of passing the object, since attribute arguments must be constants
    /// and the scene objects exist only once the test runs. Nobody becomes a null attacker.
    /// </summary>
    public enum Attacker
    {
        Player,
        OtherFaction,
        SameFaction,
        Nobody,
    }

    /// <summary>
    /// The limit applies to the hit points before the blow: from 64 the NPC turns, from 65 it does
    /// not, although the blow leaves 60. Explosions turn no one, nor does a hit from the NPC's own
    /// faction. The ignoreFriendlyFire flag holds back the reaction to the player but not to the
    /// other faction.
    /// </summary>
    [Theory]
    // hit points before the blow, attacker, kind, damaged, hunting, ignoreFriendlyFire → turns on the attacker
    [InlineData(64f, Attacker.Player, FpkDamageKind.Shot, false, false, false, true)]
    [InlineData(64f, Attacker.Player, FpkDamageKind.Melee, false, false, false, true)]
    [InlineData(65f, Attacker.Player, FpkDamageKind.Shot, false, false, false, false)]
    [InlineData(100f, Attacker.Player, FpkDamageKind.Shot, false, false, false, false)]
    [InlineData(64f, Attacker.Player, FpkDamageKind.Shot, false, false, true, false)]
    [InlineData(64f, Attacker.Player, FpkDamageKind.Shot, true, false, false, false)]
    [InlineData(64f, Attacker.Player, FpkDamageKind.Shot, false, true, false, false)]
    [InlineData(64f, Attacker.Player, FpkDamageKind.Explosion, false, false, false, false)]
    [InlineData(64f, Attacker.Nobody, FpkDamageKind.Shot, false, false, false, false)]
    [InlineData(64f, Attacker.OtherFaction, FpkDamageKind.Shot, false, false, false, true)]
    [InlineData(64f, Attacker.OtherFaction, FpkDamageKind.Shot, false, false, true, true)]
    [InlineData(64f, Attacker.OtherFaction, FpkDamageKind.Explosion, false, false, false, false)]
    [InlineData(65f, Attacker.OtherFaction, FpkDamageKind.Shot, false, false, false, false)]
    [InlineData(64f, Attacker.SameFaction, FpkDamageKind.Shot, false, false, false, false)]
    public void A_hit_below_65_percent_turns_the_NPC_on_its_attacker(float before, Attacker attacker, FpkDamageKind kind,
        bool damaged, bool hunting, bool ignoreFriendlyFire, bool turns)
    {
        AI npc = null!;
        AI enemy = null!;
        AI mate = null!;
        using var s = new NpcScene((s, _) =>
        {
            npc = s.Npc("Friend", new Vector3(0f, 0f, 5f), 1);
            enemy = s.Npc("Enemy", new Vector3(5f, 0f, 5f), 2);
            mate = s.Npc("Mate", new Vector3(-5f, 0f, 5f), 1);
        });
        // Set to a known value, so that finding it in targetEyeHeight later shows that it came
        // from this enemy.
        enemy.eyeHeight = 1.3f;
        FpkCharacterDamage hp = npc.GetComponent<FpkCharacterDamage>()!;
        // Worn down first by a blow from nobody, which turns no one.
        hp.ApplyDamage(new FpkDamage(100f - before, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        Assert.Null(npc.target);
        // Set after the first blow, so that it cannot have changed them before the blow under
        // test.
        npc.damaged = damaged;
        npc.huntPlayer = hunting;
        npc.ignoreFriendlyFire = ignoreFriendlyFire;
        // Moves the clock on, so that an attackedTime equal to the present can come only from the
        // second blow.
        s.Rig.Host.Step(5);
        SceneObject? from = attacker switch
        {
            Attacker.Player => s.Rig.Player.Object,
            Attacker.OtherFaction => enemy.Object,
            Attacker.SameFaction => mate.Object,
            _ => null,
        };
        hp.ApplyDamage(new FpkDamage(5f, Vector3.Zero, Vector3.UnitZ, from, kind));

        Assert.Equal(before - 5f, hp.hitPoints);
        // The time is recorded in the cases that turn no one as well.
        Assert.Equal(s.Now, npc.attackedTime);
        if (!turns)
        {
            Assert.Null(npc.target);
            Assert.Equal(damaged, npc.damaged);
            Assert.False(npc.playerAttacked);
            return;
        }
        Assert.True(npc.damaged);
        if (attacker == Attacker.Player)
        {
            Assert.Same(s.Rig.Player.Transform, npc.target);
            Assert.Null(npc.TargetAIComponent);
            Assert.Equal(s.PlayerAim, npc.targetEyeHeight);
            Assert.True(npc.playerAttacked);
        }
        else
        {
            Assert.Same(enemy.Transform, npc.target);
            Assert.Same(enemy, npc.TargetAIComponent);
            Assert.Equal(1.3f, npc.targetEyeHeight);
            Assert.False(npc.playerAttacked);
        }
    }

    [Theory]
    [InlineData(FpkDamageKind.Melee, true, 30f)]
    [InlineData(FpkDamageKind.Melee, false, 10f)]
    [InlineData(FpkDamageKind.Shot, true, 10f)]
    public void Melee_from_behind_the_NPC_counts_three_times(FpkDamageKind kind, bool behind, float taken)
    {
        AI npc = null!;
        using var s = new NpcScene((s, _) => npc = s.Npc("Guard", new Vector3(0f, 0f, 5f), 2));
        FpkCharacterDamage hp = npc.GetComponent<FpkCharacterDamage>()!;
        // Set by hand with no step before the blow, so the AI has no chance to work the flag out
        // again.
        npc.playerIsBehind = behind;
        hp.ApplyDamage(new FpkDamage(10f, Vector3.Zero, Vector3.UnitZ, s.Rig.Player.Object, kind));
        // A melee blow of 10 from behind takes 30 and leaves 70; from the front, or as a shot, it
        // takes 10 and leaves 90.
        Assert.Equal(100f - taken, hp.hitPoints);
    }

    [Fact]
    public void The_players_pistol_hurts_an_NPC_and_a_worn_down_friend_turns_on_the_player()
    {
        AI npc = null!;
        using var s = new NpcScene((s, _) => npc = s.Npc("Friend", new Vector3(0f, 0f, 6f), 1));
        FpkCharacterDamage hp = npc.GetComponent<FpkCharacterDamage>()!;
        // The camera eases up to the eye height and the pistol gets ready.
        s.Rig.Host.StepSeconds(1f);
        s.Rig.Tap(Key.LeftControl);
        Assert.Equal(75f, hp.hitPoints);
        Assert.InRange(npc.attackedTime, s.Now - 0.05f, s.Now);
        // The recoil dies away before the next shot.
        s.Rig.Host.StepSeconds(2f);
        s.Rig.Tap(Key.LeftControl);
        Assert.Equal(50f, hp.hitPoints);
        // This shot found 75 points, which is above the limit, so the friend stays calm at 50. The
        // next one finds 50 and turns it.
        Assert.Null(npc.target);
        // The recoil dies away before the next shot.
        s.Rig.Host.StepSeconds(2f);
        s.Rig.Tap(Key.LeftControl);
        Assert.Equal(25f, hp.hitPoints);
        Assert.Same(s.Rig.Player.Transform, npc.target);
        Assert.True(npc.playerAttacked);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Death_silences_unregisters_and_stops_the_NPC_and_the_body_falls_and_goes(bool spawned, bool recycle)
    {
        AI npc = null!;
        FpkNpcSpawner spawner = null!;
        using var s = new NpcScene((s, w) =>
        {
            spawner = w.CreateObject("Spawner").AddComponent<FpkNpcSpawner>();
            npc = s.Npc("Soldier", new Vector3(0f, 0f, 5f), 2, brain: true);
            npc.Object.AddComponent<NavAgent>();
        });
        npc.agent = npc.GetComponent<NavAgent>();
        npc.spawned = spawned;
        npc.NPCSpawnerComponent = spawner;
        npc.recycleNpcObjOnDeath = recycle;
        // Listed in every case, so that the check after death shows that only an NPC marked as
        // spawned is taken off the list.
        spawner.spawnedNpcs.Add(npc);
        npc.vocalFx!.Clip = NpcScene.Clip("line");
        npc.vocalFx.Play();
        // This routine does not end by itself, so finding it done later shows that death stopped
        // it.
        Routine chatter = npc.StartRoutine(Forever());
        FpkCharacterDamage hp = npc.GetComponent<FpkCharacterDamage>()!;
        int deaths = 0;
        hp.onDeath.AddListener(() => deaths++);
        s.Rig.Host.Step();
        Assert.True(npc.vocalFx.IsPlaying);

        hp.ApplyDamage(new FpkDamage(150f, Vector3.Zero, Vector3.UnitZ, s.Rig.Player.Object, FpkDamageKind.Shot));
        Assert.True(hp.dead);
        // 150 points against 100 must end at 0, not below.
        Assert.Equal(0f, hp.hitPoints);
        Assert.Equal(1, deaths);
        Assert.False(npc.vocalFx.IsPlaying);
        Assert.DoesNotContain(npc, s.Registry.npcs);
        Assert.Equal(!spawned, spawner.spawnedNpcs.Contains(npc));
        Assert.True(chatter.IsDone);
        Assert.False(npc.Enabled);
        Assert.True(npc.agent!.Stopped);
        Assert.False(npc.agent.Enabled);
        // Dead is dead: no more blows, no second death.
        hp.ApplyDamage(new FpkDamage(10f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        Assert.Equal(1, deaths);

        s.Rig.Host.StepSeconds(1f);
        // Fallen along the blow: the body's up now points along +z.
        Assert.True(Vector3.Dot(npc.Transform.Up, Vector3.UnitZ) > 0.99f);
        // The second already waited comes on top of the delay, so the removal is due by now.
        s.Rig.Host.StepSeconds(hp.removeBodyDelay);
        // The body is destroyed unless it is to be recycled, in which case the object lives on
        // inactive.
        Assert.Equal(!recycle, !npc.Object.IsAlive);
        if (!recycle)
        {
            return;
        }
        Assert.False(npc.Object.ActiveSelf);
        // Reactivating the object must undo the death: full hit points, an enabled AI and an
        // upright body.
        npc.Object.SetActive(true);
        Assert.False(hp.dead);
        Assert.Equal(100f, hp.hitPoints);
        Assert.True(npc.Enabled);
        Assert.True(Vector3.Dot(npc.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true)
        {
            yield return Wait.Frame;
        }
    }
}
