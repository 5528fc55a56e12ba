/*
 * Checks that a teleporter moves the collider that enters it to its destination, and what the
 * single-use setting adds. Start builds a pad with a box collider and a renderer, plus one
 * destination point. Enter places a transform inside the pad and runs two frames so that the
 * trigger can fire. The tests then compare positions, and for a single-use pad also its hiding,
 * its delay and its removal.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Game.Level;

namespace Game.Tests.Level;

public sealed class TeleporterTests
{
    /// <summary>
    /// The pad's centre is 1 above the floor and its box is 2 high, so it reaches from the floor to
    /// Y 2.
    /// </summary>
    private static readonly Vector3 PadAt = new(0f, 1f, 0f);
    private static readonly Vector3 Target = new(20f, 0f, 7f);

    private static (GameTestHost Host, Teleporter Pad, Transform Destination) Start(bool singleUse, bool br = false)
    {
        var h = new GameTestHost();
        Teleporter pad = null!;
        Transform dest = null!;
        h.Load("tele", (w, _) =>
        {
            // The 90 degree turn makes the rotation check meaningful, since a walker that was only
            // moved would not match it.
            dest = LevelScene.Point(w, "dest", Target, 90f);
            SceneObject o = w.CreateObject("pad");
            o.Transform.Position = PadAt;
            o.AddComponent<ColliderBox>().Size = new Vector3(2f, 2f, 2f);
            o.AddComponent<MeshRenderer>();
            // Both variants are handled through their shared base type, so one test body covers
            // the two.
            pad = br ? o.AddComponent<TeleportBr>() : o.AddComponent<Teleport2>();
            pad.destinos = [dest];
            pad.destruirAoColidir = singleUse;
        });
        return (h, pad, dest);
    }

    private static void Enter(GameTestHost h, Transform who)
    {
        // The offset of -1 takes the pad's height of 1 back to floor level, where a walker stands.
        who.Position = PadAt + new Vector3(0f, -1f, 0f);
        h.Step(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_entering_collider_takes_the_destination_position_and_rotation(bool br)
    {
        var (h, pad, dest) = Start(singleUse: false, br);
        using (h)
        {
            CharacterMover player = LevelScene.Walker(h.World, "player", new Vector3(0f, 0f, -10f));
            CharacterMover npc = LevelScene.Walker(h.World, "npc", new Vector3(5f, 0f, -10f), tag: "NPC");
            h.Step(2);
            // The test never sets this flag, so the teleporter has to turn its own collider into a
            // trigger.
            Assert.True(pad.GetComponent<ColliderBox>()!.IsTrigger);
            Enter(h, player.Transform);
            Assert.Equal(Target, player.Transform.Position);
            Assert.True(MathEx.Angle(dest.Rotation, player.Transform.Rotation) < 0.01f);
            // The second walker carries another tag, which shows that entry is not limited to the
            // player.
            Enter(h, npc.Transform);
            Assert.Equal(Target, npc.Transform.Position);
            Assert.True(pad.Object.IsAlive);
        }
    }

    [Fact]
    public void A_collider_on_a_child_moves_only_the_child()
    {
        var (h, _, _) = Start(singleUse: false);
        using (h)
        {
            SceneObject player = h.World.CreateObject("player");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(0f, 0f, -10f);
            // The body sits on the parent and the only collider on the child, so the test can tell
            // which of the two transforms is moved.
            PhysicsBody body = player.AddComponent<PhysicsBody>();
            body.IsKinematic = true;
            SceneObject hand = h.World.CreateObject("hand", player.Transform);
            hand.AddComponent<ColliderSphere>().Radius = 0.3f;
            h.Step(2);
            player.Transform.Position = PadAt;
            h.Step(2);
            Assert.Equal(Target, hand.Transform.Position);
            Assert.Equal(PadAt, player.Transform.Position);
        }
    }

    [Fact]
    public void A_single_use_teleporter_hides_ignores_a_second_entry_and_goes_5_s_later_waiting_while_paused()
    {
        var (h, pad, _) = Start(singleUse: true);
        using (h)
        {
            CharacterMover first = LevelScene.Walker(h.World, "first", new Vector3(0f, 0f, -10f));
            CharacterMover second = LevelScene.Walker(h.World, "second", new Vector3(5f, 0f, -10f));
            h.Step(2);
            Enter(h, first.Transform);
            Assert.Equal(Target, first.Transform.Position);
            Assert.True(pad.rotinaIniciada);
            Assert.False(pad.GetComponent<MeshRenderer>()!.Enabled);
            // The time is taken after the two frames of Enter, so it lies slightly later than the
            // moment the pad was used.
            float spentAt = h.Now;

            Enter(h, second.Transform);
            // The second walker stays exactly where it was put, because a used pad ignores it
            // during its remaining seconds.
            Assert.Equal(PadAt + new Vector3(0f, -1f, 0f), second.Transform.Position);

            h.Host.Time.TimeScale = 0f;
            h.StepSeconds(10f);
            Assert.True(pad.Object.IsAlive);
            h.Host.Time.TimeScale = 1f;
            // The time used by the second entry is subtracted, to stop 4.5 s after the pad was
            // used. This relies on Now standing still during the pause.
            h.StepSeconds(4.5f - (h.Now - spentAt));
            Assert.True(pad.Object.IsAlive);
            // 4.5 + 0.6 = 5.1 s brings the pad just past its 5 s delay.
            h.StepSeconds(0.6f);
            Assert.False(pad.Object.IsAlive);
        }
    }

    [Fact]
    public void An_empty_or_missing_destination_moves_nothing()
    {
        var (h, pad, dest) = Start(singleUse: true);
        using (h)
        {
            CharacterMover player = LevelScene.Walker(h.World, "player", new Vector3(0f, 0f, -10f));
            // The destroyed destination stays in the pad's array, so the pad meets an entry that
            // is no longer alive.
            dest.Object.Destroy();
            h.Step(2);
            Enter(h, player.Transform);
            Assert.Equal(PadAt + new Vector3(0f, -1f, 0f), player.Transform.Position);
            // A failed teleport must not use up a single-use pad.
            Assert.False(pad.rotinaIniciada);
            pad.destinos = [];
            // The player leaves the pad for two frames so that the next Enter is a new entry and
            // really tests the empty array.
            player.Transform.Position = new Vector3(0f, 0f, -10f);
            h.Step(2);
            Enter(h, player.Transform);
            Assert.Equal(PadAt + new Vector3(0f, -1f, 0f), player.Transform.Position);
        }
    }
}
