/*
 * Checks which trigger reports reach the components on either side of an overlap, and how often.
 * Most of the tests put a ContactRecorder on a trigger volume, let a mover or a body meet it and
 * read the recorded calls, written as a kind and the other object's name, such as "enter:player".
 * Calls are recorded only as frames are stepped, so each test changes the scene, steps, and then
 * counts. The last tests cover pairs that must stay silent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void Mover_walking_through_a_trigger_gets_one_enter_stays_and_one_exit()
    {
        using var h = new HeadlessHost();
        ContactRecorder? volume = null;
        ContactRecorder? player = null;
        Walker? walker = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            // Spans z from 4 to 6. The mover has a radius of 0.4, so it touches the volume while
            // its centre is between 3.6 and 6.4.
            volume = PhysicsScene.Box(w, "volume", new Vector3(0, 1, 5), new Vector3(4, 2, 2), trigger: true).Object.AddComponent<ContactRecorder>();
            CharacterMover m = PhysicsScene.Mover(w, Vector3.Zero, "player");
            player = m.Object.AddComponent<ContactRecorder>();
            walker = m.Object.AddComponent<Walker>();
        });

        walker!.Velocity = new Vector3(0, 0, 3);
        // At 3 m/s the mover is at about z = 4.5 now, inside the volume. After two more seconds it
        // is at about 10.5 and well past it.
        h.StepSeconds(1.5f);
        Assert.Equal(["enter:player"], volume!.Calls.Where(c => !c.StartsWith("stay", StringComparison.Ordinal)));
        Assert.True(volume.Count("stay:player") > 5);
        Assert.Equal(1, player!.Count("enter:volume"));

        h.StepSeconds(2f);
        Assert.Equal(1, volume.Count("exit:player"));
        Assert.Equal(1, volume.Count("enter:player"));
        // With the exit last, no stay was reported after the mover had left.
        Assert.Equal("exit:player", volume.Calls[^1]);
        Assert.Equal(1, player.Count("exit:volume"));
    }

    [Fact]
    public void Body_falling_into_a_trigger_enters_once_and_sleeping_inside_is_no_exit()
    {
        using var h = new HeadlessHost();
        ContactRecorder? volume = null;
        PhysicsBody? ball = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            volume = PhysicsScene.Box(w, "volume", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).Object.AddComponent<ContactRecorder>();
            ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 5, 0));
        });

        // Long enough to fall, settle and fall asleep, which the next check needs: the point is
        // what happens to the overlap after that.
        h.StepSeconds(8f);

        Assert.True(ball!.IsSleeping);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(1, volume!.Count("enter:ball"));
        Assert.Equal(0, volume.Count("exit:ball"));
        // The last word being a stay shows that falling asleep did not end the overlap.
        Assert.Equal("stay:ball", volume.Calls[^1]);
    }

    [Fact]
    public void Kinematic_body_moved_by_its_transform_enters_and_leaves_a_trigger()
    {
        using var h = new HeadlessHost();
        ContactRecorder? volume = null;
        PhysicsBody? npc = null;
        h.LoadScene("s", (w, _) =>
        {
            volume = PhysicsScene.Box(w, "door", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true).Object.AddComponent<ContactRecorder>();
            SceneObject o = w.CreateObject("npc");
            o.Transform.Position = new Vector3(10, 1, 0);
            o.AddComponent<ColliderCapsule>();
            npc = o.AddComponent<PhysicsBody>();
            // The scene has no floor, so a body moved by gravity would drop out of line with the
            // door.
            npc.IsKinematic = true;
        });

        h.Step(5);
        // Puts the centre inside the door, which spans x from -1 to 1. The steps that follow let
        // the simulation take up the new place and report it.
        npc!.Transform.Position = new Vector3(0.5f, 1, 0);
        h.Step(5);
        Assert.Equal(1, volume!.Count("enter:npc"));
        npc.Transform.Position = new Vector3(-10, 1, 0);
        h.Step(5);
        Assert.Equal(1, volume.Count("exit:npc"));
        // Compared exactly: the simulation must leave the position written by the test as it is.
        Assert.Equal(new Vector3(-10, 1, 0), npc.Transform.Position);
    }

    [Fact]
    public void Contact_hooks_reach_disabled_components_and_a_trigger_set_at_run_time()
    {
        using var h = new HeadlessHost();
        ColliderBox? box = null;
        ContactRecorder? rec = null;
        h.LoadScene("s", (w, _) =>
        {
            box = PhysicsScene.Box(w, "pad", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
            rec = box.Object.AddComponent<ContactRecorder>();
            // The mover stands inside the pad, which spans y from 0 to 1, so the overlap is there
            // before the first step.
            PhysicsScene.Mover(w, new Vector3(0, 0, 0), "player");
        });
        rec!.Enabled = false;

        // Set after loading and before any step, so the collider was made as a solid one and has
        // to change its kind.
        box!.IsTrigger = true;
        h.Step(3);

        Assert.Equal(1, rec.Count("enter:player"));
        Assert.True(rec.Count("stay:player") >= 1);
    }

    [Fact]
    public void Ignore_pair_silences_a_trigger_and_a_destroyed_collider_leaves_without_an_exit()
    {
        using var h = new HeadlessHost();
        ContactRecorder? volume = null;
        CharacterMover? ghost = null;
        PhysicsBody? ball = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            ColliderBox box = PhysicsScene.Box(w, "volume", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
            volume = box.Object.AddComponent<ContactRecorder>();
            ghost = PhysicsScene.Mover(w, new Vector3(-1, 0, 0), "ghost");
            // Set while the scene loads, before a step could report the overlap in which the ghost
            // starts.
            w.Host.GetSystem<PhysicsWorld>().IgnoreCollision(ghost, box);
            ball = PhysicsScene.Ball(w, "ball", new Vector3(1, 0.5f, 0));
        });

        h.Step(5);
        Assert.Equal(0, volume!.Count("enter:ghost"));
        Assert.Equal(1, volume.Count("enter:ball"));
        ball!.Object.Destroy();
        h.Step(5);
        // Taken five frames after the destruction, so the removal is complete and the count must
        // not grow any more.
        int stays = volume.Count("stay:ball");
        h.Step(5);

        Assert.Equal(stays, volume.Count("stay:ball"));
        Assert.Equal(0, volume.Count("exit:"));
        Assert.False(h.Log.Any(Engine.Diagnostics.LogLevel.Error), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void Static_colliders_do_not_report_to_a_static_trigger()
    {
        using var h = new HeadlessHost();
        ContactRecorder? rec = null;
        h.LoadScene("s", (w, _) =>
        {
            rec = PhysicsScene.Box(w, "volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).Object.AddComponent<ContactRecorder>();
            // Lies wholly inside the volume. Neither object has a body or a mover, so even this
            // full overlap must give no call.
            PhysicsScene.Box(w, "rock", Vector3.Zero, Vector3.One);
        });

        h.Step(5);

        Assert.Empty(rec!.Calls);
    }
}
