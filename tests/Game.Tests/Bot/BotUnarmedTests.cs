using System.Numerics;
using Game.Kit.FirstPerson;
using Game.Npc;
using Game.Tests.Flow;

namespace Game.Tests.Bot;

/// <summary>
/// A player who does not fight, in the chain levels whose NPCs guard the way: it is noticed (a hostile NPC takes it as
/// its target), chased (that NPC comes at least 3 m nearer to it than when it noticed it) and killed. Fixed seed.
/// Level 1 is not among them: its friend, sent ahead by the pads at the barn, fights its two soldiers for a player
/// who does not. Nor is level 10: its two watchmen fight for it too, and without the beacon lit the high roof's gates
/// stay shut, so a walker waits before them out of the guards' sight.
/// </summary>
public sealed class BotUnarmedTests(ITestOutputHelper output)
{
    private const float MaxSeconds = 240f;

    public static TheoryData<string, BotStance> Guarded => new()
    {
        { "Level 2", BotStance.WalkToExit },
        { "Level 3", BotStance.WalkToExit },
        { "Level 4", BotStance.WalkToExit },
        { "Level 5", BotStance.WalkToExit },
        { "level2", BotStance.WalkToExit },
        { "Level 8", BotStance.WalkToExit },
        { "Level 9", BotStance.WalkToExit },
    };

    [Theory]
    [MemberData(nameof(Guarded))]
    public void A_player_who_does_not_fight_is_noticed_chased_and_killed(string level, BotStance stance)
    {
        using FlowHost h = BotLevelTests.Level(level);
        FpkPlayer player = h.World.FindWithTag("Player")!.GetComponent<FpkPlayer>()!;
        var npcs = new List<AI>();
        h.World.FindComponents(npcs);
        var noticedAt = new Dictionary<AI, float>();
        float closest = float.PositiveInfinity;
        AI? chaser = null;
        void Watch()
        {
            Vector3 p = player.Transform.Position;
            foreach (AI npc in npcs)
            {
                if (npc.factionNum == 1 || !npc.IsAlive || !ReferenceEquals(npc.target, player.Transform))
                {
                    continue;
                }
                float d = Vector3.Distance(Flat(npc.Transform.Position), Flat(p));
                noticedAt.TryAdd(npc, d);
                float gained = noticedAt[npc] - d;
                if (chaser is null || gained > noticedAt[chaser] - closest)
                {
                    chaser = npc;
                    closest = d;
                }
            }
        }

        float start = h.Host.Time.Now;
        if (stance == BotStance.WalkToExit)
        {
            BotReport report = new LevelBot(h.Headless) { Fights = false, TakesGoals = false, EachFrame = Watch }.Play(MaxSeconds);
            output.WriteLine($"{level}, walking to the exit: {report}");
            Assert.False(report.ReachedExit, $"{level}: the bot walked out unharmed: {report}");
        }
        else
        {
            for (int i = 0; i < 60 * MaxSeconds && !player.dead; i++)
            {
                h.Step();
                Watch();
            }
        }
        float seconds = h.Host.Time.Now - start;
        output.WriteLine($"{level}, {stance}: noticed by {noticedAt.Count}, dead {player.dead} after {seconds:F1} s");
        Assert.True(player.dead, $"{level}: the player is alive after {seconds:F0} s with {player.hitPoints} hit points");
        Assert.NotEmpty(noticedAt);
        Assert.True(chaser is not null && noticedAt[chaser] - closest >= 3f,
            $"{level}: no NPC came after the player (best {(chaser is null ? 0f : noticedAt[chaser] - closest):F1} m)");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
