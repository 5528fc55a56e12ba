/*
 * Drives the physics system through a headless host and checks what bodies, colliders and contact
 * hooks do. A test builds its world in the LoadScene callback, keeps the components it needs in
 * locals, steps the host and then reads positions, ray casts, log entries or ContactRecorder
 * counts. In those records "hit", "touch" and "part" are expected for the start, continuation and
 * end of a collision, and "enter" for a trigger. Several expected numbers rest on the ball resting
 * at height 0.5 on the floor and on the fixed step of 0.02 s.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// The shelf is 1 m high around y = 1.5, so its top is at 2 and the ball comes to rest at 2.5.
    /// When the pair is ignored the ball falls through to the floor and rests at 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 0.5f)]
    public void Ignore_pair_lets_a_body_pass_through_another(bool ignore, float restingY)
    {
        using var h = new HeadlessHost();
        PhysicsBody? ball = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            ColliderBox shelf = PhysicsScene.Box(w, "shelf", new Vector3(0, 1.5f, 0), new Vector3(3, 1, 3));
            ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 5, 0));
            if (ignore)
            {
                // The pair is set while the scene loads, before the ball has had a step in which
                // to reach the shelf.
                w.Host.GetSystem<PhysicsWorld>().IgnoreCollision(ball.GetComponent<Collider>()!, shelf);
            }
        });

        h.StepSeconds(4f);

        // The last argument is a whole number, so it means decimal places, not a tolerance: both
        // values are rounded to one place before they are compared.
        Assert.Equal(restingY, ball!.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(true, 2.5f)]
    [InlineData(false, 0.5f)]
    public void Layer_matrix_decides_whether_two_layers_collide(bool collide, float restingY)
    {
        using var h = new HeadlessHost();
        PhysicsBody? ball = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            // Only the shelf is put on layer 20. With the pair switched off the ball still lands
            // on the floor, so the matrix has affected these two layers and no more.
            PhysicsScene.Box(w, "shelf", new Vector3(0, 1.5f, 0), new Vector3(3, 1, 3), layer: 20);
            ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 5, 0));
            ball.Object.Layer = 10;
            w.Host.GetSystem<PhysicsWorld>().Layers.SetCollide(10, 20, collide);
        });

        h.StepSeconds(4f);

        Assert.Equal(restingY, ball!.Transform.Position.Y, 1);
    }

    [Fact]
    public void Hooks_of_a_collider_on_a_child_reach_the_child_and_the_bodys_object()
    {
        using var h = new HeadlessHost();
        ContactRecorder? onBody = null;
        ContactRecorder? onChild = null;
        ContactRecorder? onPad = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            // The pad fills y 0–1 as a trigger, so it reports the wheel passing into it without
            // holding the cart up.
            onPad = PhysicsScene.Box(w, "pad", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true).Object.AddComponent<ContactRecorder>();
            SceneObject cart = w.CreateObject("cart");
            cart.Transform.Position = new Vector3(0, 3, 0);
            PhysicsBody body = cart.AddComponent<PhysicsBody>();
            // Without this the cart could tip over its single wheel, and its final height would
            // not be a fixed number.
            body.FreezeRotation = true;
            onBody = cart.AddComponent<ContactRecorder>();
            SceneObject wheel = w.CreateObject("wheel", cart.Transform);
            wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            // The wheel has a collider but no body of its own, so its shape belongs to the cart's
            // body above it.
            wheel.AddComponent<ColliderSphere>();
            onChild = wheel.AddComponent<ContactRecorder>();
        });

        h.StepSeconds(2f);

        // The pad is told the name of the object that holds the collider, the wheel, and not that
        // of the body. On the other side both recorders, the wheel's and the cart's, get the event
        // once.
        Assert.Equal(1, onPad!.Count("enter:wheel"));
        Assert.Equal(1, onChild!.Count("enter:pad"));
        Assert.Equal(1, onBody!.Count("enter:pad"));
        Assert.Equal(1, onBody.Count("hit:floor"));
        Assert.Equal(1, onChild.Count("hit:floor"));
        // The wheel's centre rests at 0.5 and hangs 0.5 below the cart, so the cart ends at 1.
        Assert.Equal(1f, onBody.Transform.Position.Y, 1);
    }

    [Fact]
    public void Moving_a_collider_inside_a_body_moves_its_shape_at_once()
    {
        using var h = new HeadlessHost();
        Transform? arm = null;
        h.LoadScene("s", (w, _) =>
        {
            SceneObject npc = w.CreateObject("npc");
            // A kinematic body doesn't fall, so the arm stays at the origin until the test moves
            // it.
            npc.AddComponent<PhysicsBody>().IsKinematic = true;
            SceneObject a = w.CreateObject("arm", npc.Transform);
            a.AddComponent<ColliderBox>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            arm = a.Transform;
        });
        h.Step(2);
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        // This first hit proves that the shape was at the origin, which gives the miss after the
        // move its meaning.
        Assert.True(physics.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));

        // No step follows before the rays are cast, so the move itself has to reach the physics
        // world. The later steps check that the simulation doesn't put the shape back.
        arm!.LocalPosition = new Vector3(3, 0, 0);

        Assert.False(physics.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.True(physics.RayCast(new Vector3(3, 5, 0), -Vector3.UnitY, out CastHit hit));
        Assert.Equal("arm", hit.Object.Name);
        // The box is 0.5 high around y = 0, so a ray from above meets it at 0.25.
        Assert.Equal(0.25f, hit.Point.Y, 2);
        h.Step(5);
        Assert.True(physics.RayCast(new Vector3(3, 5, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Box_gives_its_twelve_world_triangles_facing_out()
    {
        using var h = new HeadlessHost();
        ColliderBox? box = null;
        h.LoadScene("s", (w, _) =>
        {
            box = PhysicsScene.Box(w, "crate", new Vector3(5, 1, 0), new Vector3(2, 2, 2));
            box.Transform.EulerAngles = new Vector3(0, 45, 0);
        });
        var tris = new List<Vector3>();

        box!.CollectWorldTriangles(tris);

        // The list is flat, three corners to a triangle: 12 × 3 = 36.
        Assert.Equal(36, tris.Count);
        for (int i = 0; i < tris.Count; i += 3)
        {
            // The cross product follows the order of the corners, so this tests the winding. A
            // triangle listed the other way round would give a normal towards the box's centre at
            // (5, 1, 0) and a negative dot product.
            Vector3 n = Vector3.Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]);
            Vector3 centre = (tris[i] + tris[i + 1] + tris[i + 2]) / 3f;
            Assert.True(Vector3.Dot(n, centre - new Vector3(5, 1, 0)) > 0f);
        }
        // Turned by 45°, the 2 m square reaches half its diagonal, √2, from its centre, so the
        // largest x is about 6.414 and the bounds are about 2.83 wide.
        Assert.Equal(5f + MathF.Sqrt(2f), tris.Max(p => p.X), 3);
        Assert.Equal(2f * MathF.Sqrt(2f), box.Bounds.Size.X, 1);
    }

    [Fact]
    public void Body_resting_on_the_ground_gets_one_collision_enter_then_stays_on_both_sides()
    {
        using var h = new HeadlessHost();
        ContactRecorder? ballRec = null;
        ContactRecorder? groundRec = null;
        h.LoadScene("s", (w, _) =>
        {
            SceneObject ground = w.CreateObject("ground");
            ColliderMesh mesh = ground.AddComponent<ColliderMesh>();
            // A fan of six triangles around the origin; the ball lands next to the vertex they share, its box over all six.
            var v = new List<Vector3> { Vector3.Zero };
            var idx = new List<int>();
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                v.Add(new Vector3(5 * MathF.Cos(a), 0, 5 * MathF.Sin(a)));
            }
            for (int i = 0; i < 6; i++)
            {
                // Each triangle takes the centre, the next rim vertex and then the current one, an
                // order whose normal points up at the falling ball. The remainder closes the fan:
                // i = 5 gives 0, 1, 6.
                idx.AddRange([0, 1 + ((i + 1) % 6), 1 + i]);
            }
            mesh.SetMesh(v.ToArray(), idx.ToArray());
            groundRec = ground.AddComponent<ContactRecorder>();
            PhysicsBody ball = PhysicsScene.Ball(w, "ball", new Vector3(0.2f, 2, 0.1f));
            // A ball that can't turn doesn't roll away from the shared vertex.
            ball.FreezeRotation = true;
            ballRec = ball.Object.AddComponent<ContactRecorder>();
        });

        h.StepSeconds(2f);

        Assert.Equal(0.5f, ballRec!.Transform.Position.Y, 1);
        // The ball touches several triangles, yet contact is reported for the pair of colliders,
        // so one landing gives one hit on either side.
        Assert.Equal(1, ballRec.Count("hit:ground"));
        Assert.True(ballRec.Count("touch:ground") > 10);
        Assert.Equal(1, groundRec!.Count("hit:ball"));
        Assert.Equal(0, ballRec.Count("part:"));
    }

    [Fact]
    public void Velocity_change_acts_at_once_and_a_force_acts_over_one_step()
    {
        using var h = new HeadlessHost();
        PhysicsBody? body = null;
        h.LoadScene("s", (w, _) =>
        {
            body = PhysicsScene.Ball(w, "b", Vector3.Zero);
            // Gravity would add to the velocity in every step and hide the small changes measured
            // here.
            body.UseGravity = false;
            body.Mass = 2f;
        });

        body!.AddVelocityChange(new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);
        // A velocity change is taken as it is, while an impulse is divided by the mass: 4 / 2 = 2
        // along z. Both show in Velocity before any step runs.
        body.AddImpulse(new Vector3(0, 0, 4));
        Assert.Equal(new Vector3(1, 0, 2), body.Velocity);
        body.Velocity = Vector3.Zero;
        body.AddForce(new Vector3(0, 10, 0));
        // The frame lasts exactly one fixed step, so the force acts once: 10 / 2 × 0.02 = 0.1.
        h.Step(1, Engine.Timing.GameTime.FixedStepSeconds);
        Assert.Equal(10f / 2f * 0.02f, body.Velocity.Y, 4);
        h.Step(10);
        // Still 0.1 after ten more frames, so the force was used up by its one step and didn't go
        // on pushing.
        Assert.Equal(0.1f, body.Velocity.Y, 4);
    }

    [Fact]
    public void Transforms_follow_the_simulation_with_gravity_off_and_rotation_frozen()
    {
        using var h = new HeadlessHost();
        PhysicsBody? floating = null;
        PhysicsBody? falling = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Box(w, "ramp", new Vector3(0, -1, 0), new Vector3(10, 1, 10)).Transform.EulerAngles = new Vector3(0, 0, 20);
            // At x = 20 the ball is well clear of the 10 m ramp, so nothing but gravity could move
            // it, and that is off. Its position is therefore compared exactly.
            floating = PhysicsScene.Ball(w, "floating", new Vector3(20, 5, 0));
            floating.UseGravity = false;
            SceneObject o = w.CreateObject("crate");
            o.Transform.Position = new Vector3(0, 3, 0);
            o.AddComponent<ColliderBox>();
            falling = o.AddComponent<PhysicsBody>();
            falling.FreezeRotation = true;
        });

        h.StepSeconds(2f);

        Assert.Equal(new Vector3(20, 5, 0), floating!.Transform.Position);
        Assert.True(falling!.Transform.Position.Y < 2.5f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // 1 when the crate hasn't turned, whatever the sign.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(falling.Transform.Rotation, Quaternion.Identity)), 3);
    }

    [Fact]
    public void Setting_the_transform_of_a_dynamic_body_teleports_it()
    {
        using var h = new HeadlessHost();
        PhysicsBody? ball = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 0.5f, 0));
        });
        h.Step(10);
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();

        // The ray cast right after this must find the ball without a step in between, and the
        // later steps must not bring back the old position.
        ball!.Transform.Position = new Vector3(5, 0.5f, 5);

        Assert.True(physics.RayCast(new Vector3(5, 3, 5), -Vector3.UnitY, out CastHit hit));
        Assert.Equal("ball", hit.Object.Name);
        h.Step(10);
        Assert.Equal(5f, ball.Transform.Position.X, 2);
    }

    [Fact]
    public void Deterministic_runs_end_in_the_same_state()
    {
        Assert.Equal(RunPile(HeadlessHost.DefaultFrameSeconds), RunPile(HeadlessHost.DefaultFrameSeconds));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Bodies_end_in_the_same_state_whatever_the_frame_rate(float frameSeconds)
    {
        // The frame times don't divide evenly into 0.02 s steps: at 30 frames a second a frame
        // covers about 1.67 steps, at 144 about 0.35. The result may depend on the steps taken,
        // not on how frames group them.
        Assert.Equal(RunPile(HeadlessHost.DefaultFrameSeconds), RunPile(frameSeconds));
    }

    /// <summary>
    /// Drops a pile of balls for three seconds and returns their final positions as one text, in
    /// creation order, so that two runs can be compared as strings. Positions count as equal when
    /// they agree to five decimals.
    /// </summary>
    private static string RunPile(float frameSeconds)
    {
        using var h = new HeadlessHost(deterministic: true);
        var bodies = new List<PhysicsBody>();
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            for (int i = 0; i < 12; i++)
            {
                // The balls start 1.1 m apart in height, so they don't overlap, and are shifted
                // sideways so that they knock each other aside: ball 4 starts at (0.3, 5.4, 0).
                // Such a pile magnifies small differences between runs.
                bodies.Add(PhysicsScene.Ball(w, $"b{i}", new Vector3(0.3f * (i % 3), 1 + 1.1f * i, 0.2f * (i % 2))));
            }
        });
        h.StepSeconds(3f, frameSeconds);
        return string.Join(";", bodies.Select(b => b.Transform.Position.ToString("F5", System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData("velocity")]
    [InlineData("angular velocity")]
    [InlineData("force")]
    [InlineData("impulse")]
    [InlineData("mass")]
    [InlineData("damping")]
    public void A_value_that_is_not_finite_is_ignored_with_a_warning_and_the_ball_still_lands(string what)
    {
        using var h = new HeadlessHost();
        PhysicsBody? ball = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 3, 0));
        });
        // One step first, so the bad value meets a body that is already being simulated.
        h.Step();
        // Only x is not a number, yet the whole vector has to be refused.
        var bad = new Vector3(float.NaN, 0f, 0f);
        switch (what)
        {
            case "velocity": ball!.Velocity = bad; break;
            case "angular velocity": ball!.AngularVelocity = bad; break;
            case "force": ball!.AddForce(bad); break;
            case "impulse": ball!.AddImpulse(bad); break;
            case "mass": ball!.Mass = float.NaN; break;
            default: ball!.LinearDamping = float.NaN; break;
        }

        h.StepSeconds(3f);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // A NaN that got into the body would spread to its position and fail this check, since NaN
        // equals no finite number.
        Assert.Equal(0f, ball.Transform.Position.X, 3);
        // One entry after three seconds of steps: the warning comes when the value is set, not
        // again in every step.
        Assert.Single(h.Log.Entries, e => e.Text.Contains("not finite", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last number is how many log entries are expected. A sphere radius of -1 is expected to
    /// give none, while NaN and infinity give one each. The faulty collider takes no size, so its 0
    /// is unused.
    /// </summary>
    [Theory]
    [InlineData("sphere", float.NaN, 1)]
    [InlineData("sphere", -1f, 0)]
    [InlineData("box", float.NaN, 1)]
    [InlineData("capsule", float.NaN, 1)]
    [InlineData("capsule", float.PositiveInfinity, 1)]
    [InlineData("faulty", 0f, 1)]
    public void A_collider_given_a_size_that_cannot_be_built_leaves_the_rest_of_the_world_running(string kind, float bad, int errors)
    {
        using var h = new HeadlessHost();
        PhysicsBody? ball = null;
        SceneObject? odd = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 3, 0));
            odd = w.CreateObject("odd");
            odd.Transform.Position = new Vector3(10, 1, 0);
        });
        switch (kind)
        {
            // The component is added first and its size set afterwards, both after the scene has
            // loaded, so the bad size reaches a world that is already running.
            case "sphere": odd!.AddComponent<ColliderSphere>().Radius = bad; break;
            case "box": odd!.AddComponent<ColliderBox>().Size = new Vector3(1f, bad, 1f); break;
            case "capsule": odd!.AddComponent<ColliderCapsule>().Radius = bad; break;
            default: odd!.AddComponent<FaultyCollider>(); break;
        }

        h.StepSeconds(3f);

        Assert.Equal(0.5f, ball!.Transform.Position.Y, 1);
        // Equal counts here and in the next check mean that the build failure is the only trouble
        // logged, and that it isn't repeated with every step.
        Assert.Equal(errors, h.Log.Entries.Count(e => e.Level >= Engine.Diagnostics.LogLevel.Warning));
        Assert.Equal(errors, h.Log.Entries.Count(e => e.Text.Contains("cannot be built", StringComparison.Ordinal)));
    }

    /// <summary>A collider whose shapes fail with something other than a bad argument.</summary>
    private sealed class FaultyCollider : Collider
    {
        internal override void CreateShapes(List<Jitter2.Collision.Shapes.RigidBodyShape> into, Vector3 scale) =>
            throw new InvalidOperationException("no shape today");
    }

    [Fact]
    public void A_sleeping_body_keeps_staying_on_the_ground_and_parts_once_when_lifted()
    {
        using var h = new HeadlessHost();
        ContactRecorder? rec = null;
        PhysicsBody? ball = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 0.6f, 0));
            rec = ball.Object.AddComponent<ContactRecorder>();
            // A second ball nobody listens to rests beside it: its pair is kept without reports.
            PhysicsScene.Ball(w, "quiet", new Vector3(3, 0.6f, 0));
        });
        h.StepSeconds(4f);
        // The ball must really be asleep before the touches are counted, or the next check would
        // prove nothing about sleeping bodies.
        Assert.True(ball!.IsSleeping);
        int touches = rec!.Count("touch:floor");

        h.StepSeconds(1f);

        // One second holds 1 / 0.02 = 50 fixed steps, and the sleeping ball still reports one
        // touch for each.
        Assert.Equal(50, rec.Count("touch:floor") - touches);
        Assert.Equal(1, rec.Count("hit:floor"));
        Assert.Equal(0, rec.Count("part:"));

        ball.Transform.Position = new Vector3(0, 5, 0);
        // Long enough for the contact to end, but too short for the ball to fall back from y = 5,
        // so no second landing can blur the count.
        h.StepSeconds(0.2f);
        Assert.Equal(1, rec.Count("part:floor"));
    }
}
