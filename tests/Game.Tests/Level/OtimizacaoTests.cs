/*
 * Checks distance culling, which switches tagged objects off when they are far from the player and
 * on again when they are near. Start builds a player at the origin, one prop at a chosen X and the
 * culling component, so the given X is also the distance. The tests step frames, move the player
 * or add more objects, and read the active flags.
 */
using System.Numerics;
using Engine.Core;
using Game.Level;

namespace Game.Tests.Level;

public sealed class OtimizacaoTests
{
    /// <summary>
    /// The host is returned undisposed, so each caller owns it and wraps it in a using block.
    /// </summary>
    private static (GameTestHost Host, Otimizacao Culling, SceneObject Player, SceneObject Prop) Start(float propX)
    {
        var h = new GameTestHost();
        Otimizacao c = null!;
        SceneObject player = null!;
        SceneObject prop = null!;
        h.Load("cull", (w, _) =>
        {
            player = w.CreateObject("player");
            player.Tag = "Player";
            prop = w.CreateObject("prop");
            prop.Tag = "Prop";
            prop.Transform.Position = new Vector3(propX, 0f, 0f);
            c = w.CreateObject("culling").AddComponent<Otimizacao>();
            c.tags = ["Prop"];
        });
        return (h, c, player, prop);
    }

    [Theory]
    [InlineData(39.99f, true)]
    [InlineData(40f, false)]
    [InlineData(40.01f, false)]
    [InlineData(0f, true)]
    public void Objects_at_the_maximum_distance_or_farther_are_deactivated(float distance, bool active)
    {
        var (h, c, _, prop) = Start(distance);
        using (h)
        {
            h.Step();
            Assert.Equal(active, prop.ActiveSelf);
            Assert.Equal(distance, c.DistanciaDoPlayer);
        }
    }

    [Fact]
    public void A_culled_object_comes_back_when_the_player_walks_near()
    {
        var (h, _, player, prop) = Start(60f);
        using (h)
        {
            h.Step();
            Assert.False(prop.ActiveSelf);
            // The distance falls to 60 - 25 = 35, below 40. The component has to keep measuring
            // objects it has switched off, or the prop would never return.
            player.Transform.Position = new Vector3(25f, 0f, 0f);
            h.Step();
            Assert.True(prop.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Only_objects_active_at_the_first_frame_are_handled()
    {
        var (h, c, _, prop) = Start(100f);
        using (h)
        {
            // This one exists before the first frame but is inactive, while the later one is
            // active but created after it; each misses a different half of the condition.
            SceneObject hidden = h.World.CreateObject("hidden", active: false);
            hidden.Tag = "Prop";
            h.Step();
            SceneObject late = h.World.CreateObject("late");
            late.Tag = "Prop";
            late.Transform.Position = new Vector3(100f, 0f, 0f);
            h.Step();
            Assert.Equal([prop], c._OBJETOS);
            // At distance 100 a handled object would have been switched off, and the hidden one at
            // distance 0 would have been switched on, so both flags show that neither is handled.
            Assert.True(late.ActiveSelf);
            Assert.False(hidden.ActiveSelf);
        }
    }
}
