/*
 * Plays LevelBot, and in one test a player who does nothing, through a small walled yard and
 * judges the result by the BotReport or the state of the world. Yard builds the scene and its
 * flags choose the variant: ordinary soldiers, soldiers too tough to kill, none at all, or a gate
 * with a switch. It runs the world for half a second and hands over a FlowHost that the calling
 * test must dispose.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Maths;
using Engine.Navigation;
using Engine.Physics;
using Game.Flow;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Npc;
using Game.Tests.Flow;

namespace Game.Tests.Bot;

/// <summary>
/// The bot against hostile soldiers in a small yard: three soldiers stand between the start and the exit, with walls
/// to hide behind. Fixed seed; the NPCs are the shipped soldier template.
/// </summary>
public sealed class BotFightTests(ITestOutputHelper output)
{
    /// <summary>
    /// The posts lie at z 4, 8 and 14, between the start at z -20 and the exit at z 24. The first
    /// test expects exactly this number of soldiers to be met.
    /// </summary>
    private static readonly Vector3[] Soldiers = [new(-6f, 0f, 4f), new(6f, 0f, 8f), new(0f, 0f, 14f)];

    [Fact]
    public void The_bot_fights_its_way_past_three_soldiers_to_the_exit()
    {
        using FlowHost h = Yard(out List<AI> soldiers);
        BotReport report = new LevelBot(h.Headless).Play(240f);
        output.WriteLine($"yard: {report}");
        Assert.True(report.ReachedExit, $"{report}\n{h.LogText}");
        Assert.True(report.Health > 0f, report.ToString());
        Assert.Equal(3, report.NpcsMet);
        // Two of the three are enough, because the bot may reach the exit without killing the last
        // one.
        Assert.True(report.NpcsKilled >= 2, report.ToString());
        Assert.True(report.Shots > 0, report.ToString());
        // A dead soldier counts as engaged whether or not it still has a target, so quick kills do
        // not fail the test.
        Assert.True(soldiers.Count(s => s.target is not null || s.GetComponent<FpkCharacterDamage>()!.dead) >= 2,
            "the soldiers never engaged the bot");
    }

    [Fact]
    public void A_player_who_stands_still_in_the_open_is_noticed_chased_and_killed()
    {
        using FlowHost h = Yard(out List<AI> soldiers);
        FpkPlayer player = h.World.FindWithTag("Player")!.GetComponent<FpkPlayer>()!;
        // East of the cover walls, in sight of the soldier at (6, 0, 8).
        player.Relocate(new Vector3(8f, 0f, -10f));
        // The posts are copied before anyone moves, in the order of the soldiers list, so that an
        // index finds a soldier's own post below.
        Vector3[] posts = [.. soldiers.Select(s => s.Transform.Position)];
        float start = h.Host.Time.Now;
        // 60 steps a second for 90 s, at most 5400 steps, ending early when the player dies.
        for (int i = 0; i < 60 * 90 && !player.dead; i++)
        {
            h.Step();
        }
        Assert.True(player.dead, $"the player still has {player.hitPoints} hit points after 90 s");
        output.WriteLine($"standing still: dead after {h.Host.Time.Now - start:F1} s");
        // One soldier more than 3 units from its post is enough to prove a chase and not just
        // shooting from where it stood.
        Assert.Contains(soldiers, s => Vector3.Distance(s.Transform.Position, posts[soldiers.IndexOf(s)]) > 3f);
    }

    [Fact]
    public void Hurt_under_fire_the_bot_hides_where_the_soldier_cannot_see_it()
    {
        using FlowHost h = Yard(out List<AI> soldiers, tough: true);
        FpkPlayer player = h.World.FindWithTag("Player")!.GetComponent<FpkPlayer>()!;
        // Only 5 points above the health at which the bot seeks cover, so little damage is needed
        // to bring it there. The tough soldiers keep the bot from ending the fight by killing them
        // first.
        player.hitPoints = LevelBot.CoverHealth + 5f;
        BotReport report = new LevelBot(h.Headless).Play(40f);
        output.WriteLine($"yard, tough soldiers: {report}");
        Assert.True(report.CoverTaken >= 1, report.ToString());
    }

    [Fact]
    public void The_bot_uses_the_switch_that_opens_the_gate_before_the_exit()
    {
        using FlowHost h = Yard(out _, armed: false, gate: true);
        // The reference is taken while the gate is still active, so its state can be read after
        // the switch has turned it off.
        SceneObject gate = h.World.FindByName("Gate")!;
        BotReport report = new LevelBot(h.Headless).Play(120f);
        output.WriteLine($"yard with a gate: {report}");
        Assert.True(report.ReachedExit, $"{report}\n{h.LogText}");
        // The switch is the one goal here. The exit does not count as a goal.
        Assert.Equal(1, report.GoalsReached);
        Assert.False(gate.ActiveSelf);
    }

    /// <summary>
    /// The soldiers come back in the order of their posts, and the list is empty when armed is
    /// false. The flags are independent of each other, but tough has no effect without soldiers.
    /// </summary>
    private static FlowHost Yard(out List<AI> soldiers, bool tough = false, bool armed = true, bool gate = false)
    {
        var h = new FlowHost();
        // The result is not used. The call makes sure the navigation system is there before the
        // world is built.
        h.Host.GetSystem<NavigationSystem>();
        ContentLibrary library = h.Host.GetSystem<ContentSystem>().Library;
        Template rig = library.LoadTemplate("player/Player Rig");
        Template soldier = library.LoadTemplate("npc/Soldier");
        // A lambda cannot assign an out parameter, so the soldiers are collected here and handed
        // over after the build.
        var made = new List<AI>();
        h.Build(w =>
        {
            // Positions are box centres: the floor is 1 thick at y -0.5, so its top is at y 0, and
            // it spans x -12 to 12 and z -30 to 30.
            Box(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 60f));
            Box(w, "Wall West", new Vector3(-12f, 1.5f, 0f), new Vector3(0.5f, 3f, 60f));
            Box(w, "Wall East", new Vector3(12f, 1.5f, 0f), new Vector3(0.5f, 3f, 60f));
            Box(w, "Cover 1", new Vector3(-3f, 1f, -8f), new Vector3(3f, 2f, 0.5f));
            Box(w, "Cover 2", new Vector3(3f, 1f, -3f), new Vector3(3f, 2f, 0.5f));
            Box(w, "Cover 3", new Vector3(-2f, 1f, 2f), new Vector3(3f, 2f, 0.5f));
            Box(w, "Cover 4", new Vector3(3f, 1f, 10f), new Vector3(3f, 2f, 0.5f));
            w.CreateObject("NPC Manager").AddComponent<FpkNpcRegistry>();
            w.Clone(rig, new Vector3(0f, 0f, -20f), Quaternion.Identity);
            foreach (Vector3 at in armed ? Soldiers : [])
            {
                // Turned half round from the player's rotation, so the soldiers face against the
                // way the player sets out.
                AI ai = w.Clone(soldier, at, MathEx.AboutUp(180f)).GetComponent<AI>()!;
                if (tough)
                {
                    ai.GetComponent<FpkCharacterDamage>()!.hitPoints = 1e6f;
                }
                made.Add(ai);
            }
            if (gate)
            {
                // A gate across the yard that the navigation surface does not know of (it is not static), and the
                // switch on the east wall whose use takes it away.
                SceneObject bars = Box(w, "Gate", new Vector3(0f, 1.5f, 18f), new Vector3(24f, 3f, 0.5f));
                // Box marks what it makes as static, so this has to be undone. The gate is 24
                // wide, the whole width of the yard, which leaves no way round it to the exit.
                bars.IsStatic = false;
                SceneObject lever = Box(w, "Gate Switch", new Vector3(11.5f, 1.2f, -12f), new Vector3(0.4f, 0.6f, 0.6f));
                lever.IsStatic = false;
                var use = lever.AddComponent<FpkUseEvent>();
                use.prompt = "Open the gate";
                // Using the switch calls SetActive(false) on the gate, which is the state the gate
                // test reads at the end.
                use.onUse.Calls.Add(GameTestHost.Call(bars, "", "SetActive", false));
            }
            SceneObject exit = Box(w, "Level Exit", new Vector3(0f, 1f, 24f), new Vector3(6f, 2f, 1.5f));
            exit.IsStatic = false;
            // As a trigger the box can be entered instead of blocking the way.
            exit.GetComponent<ColliderBox>()!.IsTrigger = true;
            exit.AddComponent<LoadLevelTwo>();
        });
        // Lets the components start and the characters settle before a test reads positions or
        // hands over to the bot.
        h.StepSeconds(0.5f);
        soldiers = made;
        return h;
    }

    /// <summary>
    /// The size goes into the scale, so the collider must keep its default size for the numbers
    /// above to hold. A box is static unless the caller clears the flag while still building.
    /// </summary>
    private static SceneObject Box(World w, string name, Vector3 at, Vector3 size)
    {
        SceneObject o = w.CreateObject(name);
        o.IsStatic = true;
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        o.AddComponent<ColliderBox>();
        return o;
    }
}
