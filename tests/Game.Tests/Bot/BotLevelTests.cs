/*
 * Runs LevelBot to the exit of real levels and judges the run by its BotReport. Both tests get a
 * started host from Level, which the unarmed-player tests share, let the bot play up to a limit of
 * game time, then assert on the report. The chain test also compares the goals reached with the
 * coins counted beforehand and looks at the NPCs' state afterwards.
 */
using System.Numerics;
using Engine.Navigation;
using Game.Kit.Npc;
using Game.Npc;
using Game.Tests.Flow;

namespace Game.Tests.Bot;

/// <summary>The bot plays the chain's levels and the showcase through the headless host with a fixed seed.</summary>
public sealed class BotLevelTests(ITestOutputHelper output)
{
    /// <summary>The chain's levels, each with its own layout and NPCs.</summary>
    public static TheoryData<string> Chain => new("Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "level2", "Level 8", "Level 9", "Level 10");

    [Theory]
    [MemberData(nameof(Chain))]
    public void The_bot_fights_through_every_chain_level_and_reaches_its_exit(string level)
    {
        using FlowHost h = Level(level);
        // Counted before the run, because a coin picked up is gone or inactive and would drop out
        // of the count.
        int coins = CoinsLeft(h);
        var npcs = new List<AI>();
        h.World.FindComponents(npcs);
        BotReport report = new LevelBot(h.Headless) { Trace = Environment.GetEnvironmentVariable("BOT_TRACE") is null ? null : output.WriteLine }.Play(360f);
        output.WriteLine($"{level}: {report}");
        Assert.True(report.ReachedExit, $"{level}: {report}\n{h.LogText}");
        Assert.True(report.Health > 0f, $"{level}: {report}");
        Assert.True(report.Seconds >= 60f, $"{level}: over in {report.Seconds:F1} s");
        Assert.Equal(0, report.GoalsSkipped);
        // At least, not equal: switches count as goals too, so 5 coins and 2 switches give 7.
        Assert.True(report.GoalsReached >= coins, $"{level}: {report}, {coins} coins");
        Assert.True(report.NpcsMet >= 1, $"{level}: {report}");
        // Faction 1 is not hostile unless attacked, so it proves nothing here; a dead NPC passes
        // even with no target left.
        Assert.Contains(npcs, n => n.factionNum != 1 && (n.target is not null || n.GetComponent<FpkCharacterDamage>()!.dead));
    }

    [Fact]
    public void The_bot_meets_the_showcase_s_soldiers_fights_them_and_reaches_the_exit()
    {
        using FlowHost h = Level("showcase");
        // Past the range's gate, where the soldier paces, and in front of the guard's post, then on to the exit.
        BotReport report = new LevelBot(h.Headless, [new Vector3(20f, 0f, -28f), new Vector3(-29f, 0f, -25f)]).Play(240f);
        output.WriteLine($"showcase: {report}");
        Assert.True(report.ReachedExit, $"{report}\n{h.LogText}");
        Assert.True(report.Health > 0f, report.ToString());
        Assert.True(report.NpcsMet >= 2, report.ToString());
        Assert.True(report.NpcsKilled >= 1, report.ToString());
    }

    /// <summary>
    /// The caller disposes the host. LevelBot needs the level loaded and its first frames run,
    /// hence the half second stepped here.
    /// </summary>
    internal static FlowHost Level(string scene)
    {
        var h = new FlowHost();
        h.Host.GetSystem<NavigationSystem>();
        h.LoadContent(scene);
        h.StepSeconds(0.5f);
        return h;
    }

    private static int CoinsLeft(FlowHost h)
    {
        var touches = new List<Game.Events.OnEnterTag>();
        h.World.FindComponents(touches);
        // Inactive coins are left out because the bot makes no goal of them.
        return touches.Count(t => t.Object.Name == "Coin" && t.Object.ActiveInHierarchy);
    }
}
