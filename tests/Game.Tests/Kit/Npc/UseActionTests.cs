/*
 * Checks when the player rig offers its use prompt for an NPC and which words it shows. The NPC's
 * flags are set directly on the component, then the host is stepped so the player can look again.
 */
using System.Numerics;
using Game.Npc;

namespace Game.Tests.Kit.Npc;

public sealed class UseActionTests
{
    [Theory]
    [InlineData(1, true, true, true)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, false)]
    [InlineData(1, false, true, false)]
    [InlineData(1, true, false, false)]
    public void The_use_prompt_shows_on_an_enabled_friendly_NPC_that_follows_on_use(int faction, bool followOnUse, bool brain, bool shown)
    {
        AI npc = null!;
        using var s = new NpcScene((s, _) => npc = s.Npc("Friend", new Vector3(0f, 0f, 30f), faction, brain));
        npc.followOnUse = followOnUse;
        // The camera eases up to the eye height first.
        s.Rig.Host.StepSeconds(1f);
        Assert.Equal(shown, s.Rig.Player.useActive);
        // With no prompt active the text must be empty, not left over from before.
        Assert.Equal(shown ? "Follow me" : "", s.Rig.Player.usePrompt);
        if (shown)
        {
            // Set by hand instead of pressing use, so only the choice of wording is tested.
            npc.followPlayer = true;
            s.Rig.Host.Step();
            Assert.Equal("Stay here", s.Rig.Player.usePrompt);
        }
    }
}
