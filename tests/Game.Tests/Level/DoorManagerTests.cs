/*
 * Checks that a DoorManager on a trigger zone opens whichever of its two doors are set when a
 * collider enters. The walker starts outside, is moved into the zone after two steps, and the door
 * positions are read once the slide is over but before the doors close again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Level;

namespace Game.Tests.Level;

public sealed class DoorManagerTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Any_collider_entering_opens_the_doors_that_are_set(bool withDoor1, bool withDoor2)
    {
        using var h = new GameTestHost();
        Door left = null!;
        Door right = null!;
        CharacterMover crate = null!;
        h.Load("doors", (w, _) =>
        {
            left = MakeDoor(w, "left", new Vector3(-1f, 1f, 3f), 0f);
            right = MakeDoor(w, "right", new Vector3(1f, 1f, 3f), 180f);
            ColliderBox zone = LevelScene.Trigger(w, "zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 2f));
            var m = zone.Object.AddComponent<DoorManager>();
            m.door1 = withDoor1 ? left : null;
            m.door2 = withDoor2 ? right : null;
            // The walker is untagged on purpose: the doors must open for any collider, not only
            // for the player.
            crate = LevelScene.Walker(w, "npc", new Vector3(0f, 0f, -10f), tag: "Untagged");
        });
        h.Step(2);
        crate.Transform.Position = Vector3.Zero;
        h.Step(2);
        // The slide takes 0.5 s and the doors then wait 3 s, so at this point they stand fully
        // open.
        h.StepSeconds(1.2f);
        // The left door slides to world −x, the right one (turned half round) to world +x.
        Assert.Equal(withDoor1 ? -3f : -1f, left.Transform.Position.X, 4);
        // A door left null on the manager must stay where it was, and must not keep the other from
        // opening.
        Assert.Equal(withDoor2 ? 3f : 1f, right.Transform.Position.X, 4);
    }

    private static Door MakeDoor(World w, string name, Vector3 at, float yaw)
    {
        SceneObject o = w.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Engine.Maths.MathEx.AboutUp(yaw);
        var d = o.AddComponent<Door>();
        d.translateValue = 2f;
        d.easeTime = 0.5f;
        d.waitTime = 3f;
        return d;
    }
}
