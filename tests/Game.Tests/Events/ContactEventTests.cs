/*
 * Checks that the two tag-filtered contact components invoke their scene events for a matching
 * collider, one on entering a trigger and one on a solid collision. Each test builds a small
 * physics scene, wires the event to a `Recorder` on the same object and counts its calls after
 * stepping.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Events;
using Game.Tests.Level;

namespace Game.Tests.Events;

public sealed class ContactEventTests
{
    /// <summary>
    /// Tags are compared exactly, so a difference in case alone is enough to keep the event from
    /// firing.
    /// </summary>
    [Theory]
    [InlineData("Player", "Player", 1)]
    [InlineData("Player", "player", 0)]
    [InlineData("NPC", "NPC", 1)]
    [InlineData("Player", "Untagged", 0)]
    public void A_trigger_entry_fires_only_for_the_exact_tag(string wanted, string entering, int fired)
    {
        using var h = new GameTestHost();
        Recorder rec = null!;
        CharacterMover walker = null!;
        h.Load("enter", (w, _) =>
        {
            ColliderBox zone = LevelScene.Trigger(w, "zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
            rec = zone.Object.AddComponent<Recorder>();
            var tag = zone.Object.AddComponent<OnEnterTag>();
            tag.Tag = wanted;
            tag._OnTriggerEnter.Calls.Add(GameTestHost.Call(zone.Object, "Recorder", "Ping"));
            walker = LevelScene.Walker(w, "walker", new Vector3(0f, 0f, -10f), entering);
        });
        // The walker spends two frames at z = -10, outside the zone that reaches from -1 to 1, so
        // moving it to the origin is a real entry and not an overlap from the start.
        h.Step(2);
        walker.Transform.Position = Vector3.Zero;
        h.Step(3);
        Assert.Equal(fired, rec.Calls.Count);
    }

    [Theory]
    [InlineData("Player", true, 1)]
    [InlineData("Player", false, 0)]
    [InlineData("Crate", true, 0)]
    public void A_solid_contact_fires_for_the_tag_while_enabled(string ballTag, bool isEnabled, int fired)
    {
        using var h = new GameTestHost();
        Recorder rec = null!;
        h.Load("collide", (w, _) =>
        {
            SceneObject floor = w.CreateObject("floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<ColliderBox>().Size = new Vector3(20f, 1f, 20f);
            rec = floor.AddComponent<Recorder>();
            var c = floor.AddComponent<OnCollisionTag>();
            c.isEnabled = isEnabled;
            c._OnCollisionEnter.Calls.Add(GameTestHost.Call(floor, "Recorder", "Ping"));
            SceneObject ball = w.CreateObject("ball");
            ball.Tag = ballTag;
            // The floor's top is at 0 and the ball's lowest point at 1, so it has one unit to
            // fall. Two seconds cover the fall and some rest, and the expected count of one means
            // that lying on the floor does not fire again.
            ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
            ball.AddComponent<ColliderSphere>().Radius = 0.5f;
            ball.AddComponent<PhysicsBody>();
        });
        h.StepSeconds(2f);
        Assert.Equal(fired, rec.Calls.Count);
    }
}
