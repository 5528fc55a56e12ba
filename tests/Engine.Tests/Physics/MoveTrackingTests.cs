/*
 * Checks how moved transforms reach physics, in two groups of tests. The first uses Scene and
 * reads World.MovedCount, which a physics query sets back to zero, so the order of moves, counts
 * and ray casts matters. The second moves a kinematic body by its transform each frame, mostly
 * through Walker, and compares ray casts, overlaps, bounds, sleep and contacts with values worked
 * out from the pose. Both helpers return the host undisposed, and the test that receives it must
 * dispose it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Physics follows only the transforms that carry a collider or a body on themselves or below, and only when they
/// really changed: bones, models and props without colliders cost it nothing.
/// </summary>
public sealed class MoveTrackingTests
{
    /// <summary>
    /// Builds npc, a 1 m box at z = 5, with model and then bone below it, and prop apart from them
    /// with no collider. The locals are filled inside the scene callback, which has run by the time
    /// LoadScene returns.
    /// </summary>
    private static (HeadlessHost Host, PhysicsWorld Physics, SceneObject Npc, SceneObject Bone, SceneObject Prop) Scene()
    {
        var h = new HeadlessHost();
        SceneObject npc = null!, bone = null!, prop = null!;
        h.LoadScene("s", (w, _) =>
        {
            npc = w.CreateObject("npc");
            npc.Transform.Position = new Vector3(0, 0, 5);
            npc.AddComponent<ColliderBox>().Size = Vector3.One;
            SceneObject model = w.CreateObject("model");
            model.Transform.SetParent(npc.Transform, keepWorldPose: false);
            bone = w.CreateObject("bone");
            bone.Transform.SetParent(model.Transform, keepWorldPose: false);
            prop = w.CreateObject("prop");
        });
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        // The hit is thrown away: the query is made because it takes in the transforms listed
        // while the scene was built, so that the tests count from zero.
        physics.RayCast(Vector3.Zero, Vector3.UnitZ, out _);
        return (h, physics, npc, bone, prop);
    }

    [Fact]
    public void Moves_without_colliders_and_poses_set_to_what_they_were_are_not_listed()
    {
        (HeadlessHost h, _, SceneObject npc, SceneObject bone, SceneObject prop) = Scene();
        using (h)
        {
            // Bone and model lie below the collider, not above it, so their moves cannot shift it;
            // prop has no collider at all. The three npc lines that follow write back the pose it
            // already has.
            bone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            bone.Transform.Parent!.LocalPosition = new Vector3(0, 1, 0);
            prop.Transform.Position = new Vector3(3, 0, 0);
            npc.Transform.Position = npc.Transform.Position;
            npc.Transform.Rotation = npc.Transform.Rotation;
            npc.Transform.SetLocalPositionAndRotation(npc.Transform.LocalPosition, npc.Transform.LocalRotation);

            Assert.Equal(0, h.World.MovedCount);

            // A real move of the same npc is listed, which shows that the zero above was not a
            // counter that stands still.
            npc.Transform.Position = new Vector3(0, 0, 6);
            Assert.Equal(1, h.World.MovedCount);
        }
    }

    [Fact]
    public void A_collider_follows_its_object_and_its_new_parent_after_a_reparent()
    {
        (HeadlessHost h, PhysicsWorld physics, SceneObject npc, _, SceneObject prop) = Scene();
        using (h)
        {
            Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out CastHit hit));
            // The box is centred at z = 5 with half a metre on each side, so the ray from the
            // origin meets it at 4.5.
            Assert.Equal(4.5f, hit.Distance, 3);

            npc.Transform.SetParent(prop.Transform);
            // Prop stood at the origin, so npc keeps z = 5 relative to it; moving prop to z = 2
            // brings the box to 7 and its near face to 6.5.
            prop.Transform.Position = new Vector3(0, 0, 2);
            Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out hit));
            Assert.Equal(6.5f, hit.Distance, 3);

            // The collider left with its object: the old place and the new parent's old place are both clear.
            npc.Transform.SetParent(null);
            // Leaving the parent lists npc once although its world pose stays the same. The query
            // after it clears the list, so the next count of 0 speaks for prop's move alone.
            Assert.Equal(1, h.World.MovedCount);
            physics.RayCast(Vector3.Zero, Vector3.UnitZ, out _);
            prop.Transform.Position = new Vector3(0, 0, 40);
            Assert.Equal(0, h.World.MovedCount);
            Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out hit));
            Assert.Equal(6.5f, hit.Distance, 3);

            // With its collider switched off npc counts as an object without one: its move is not
            // listed and the ray finds nothing.
            npc.GetComponent<ColliderBox>()!.Enabled = false;
            npc.Transform.Position = new Vector3(0, 0, 9);
            Assert.Equal(0, h.World.MovedCount);
            Assert.False(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out _));
        }
    }

    /// <summary>A kinematic body that code walks and turns each frame, with a long box so that turns move its ends.</summary>
    private static (HeadlessHost Host, PhysicsWorld Physics, PhysicsBody Body) Walker(Action<World>? more = null)
    {
        var h = new HeadlessHost();
        PhysicsBody body = null!;
        h.LoadScene("s", (w, _) =>
        {
            SceneObject npc = w.CreateObject("npc");
            npc.AddComponent<ColliderBox>().Size = new Vector3(0.4f, 0.4f, 2f);
            body = npc.AddComponent<PhysicsBody>();
            body.IsKinematic = true;
            // Extra objects join the same scene before the two steps below, so they have already
            // been simulated when the test gets the host.
            more?.Invoke(w);
        });
        h.Step(2);
        return (h, h.Host.GetSystem<PhysicsWorld>(), body);
    }

    /// <summary>
    /// Two degrees a frame, so frame 45 is a quarter turn. The bounds check in the walking test
    /// works out the same angle by itself and must change together with this.
    /// </summary>
    private static Quaternion Yaw(int frame) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 2f * MathF.PI / 180f);

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.06f)]
    [InlineData(0.5f)]
    [InlineData(5f)]
    public void A_walking_kinematic_body_is_where_queries_look_right_after_each_move_and_stays_awake(float step)
    {
        (HeadlessHost h, PhysicsWorld physics, PhysicsBody body) = Walker();
        using (h)
        {
            var found = new List<Collider>();
            Vector3 tipBefore = default;
            for (int frame = 1; frame <= 150; frame++)
            {
                var place = new Vector3(step * frame, 0f, 0f);
                // No step runs between this move and the queries below, so they must take in the
                // new pose themselves.
                body.Transform.SetPositionAndRotation(place, Yaw(frame));
                // The box reaches 1 m from its centre along its own z, so a point at 0.9 m lies
                // just inside the end that swings furthest.
                Vector3 tip = place + Vector3.Transform(new Vector3(0f, 0f, 0.9f), Yaw(frame));

                Assert.True(physics.RayCast(tip + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out CastHit hit, 10f));
                Assert.Equal("npc", hit.Object.Name);
                Assert.Equal(0.2f, hit.Point.Y, 3);
                Assert.Equal(1, physics.OverlapSphere(tip, 0.05f, found));
                found.Clear();
                // The collider's bounds are the box's own, whatever looser box the broad phase keeps.
                float yaw = frame * 2f * MathF.PI / 180f;
                // Half extents of a turned box: each world axis takes the sum of the box's half
                // sides, 0.2 and 1, weighted by how far they point along it. At frame 45, a turn
                // of 90 degrees, x gives 1 and z gives 0.2.
                var half = new Vector3(0.2f * MathF.Abs(MathF.Cos(yaw)) + MathF.Abs(MathF.Sin(yaw)), 0.2f,
                    0.2f * MathF.Abs(MathF.Sin(yaw)) + MathF.Abs(MathF.Cos(yaw)));
                AxisBox bounds = body.GetComponent<ColliderBox>()!.Bounds;
                Assert.True(Vector3.Distance(place - half, bounds.Min) < 1e-3f && Vector3.Distance(place + half, bounds.Max) < 1e-3f,
                    $"bounds {bounds.Min}..{bounds.Max} at frame {frame}");
                // Just the 5 m step is sure to clear the old spot: the old tip is then at least
                // 4.1 m from the new centre, while the box reaches little over 1 m. With shorter
                // steps the box may still cover it, and frame 1 has no earlier tip.
                if (step > 2f && frame > 1)
                {
                    Assert.False(physics.RayCast(tipBefore + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
                }
                tipBefore = tip;

                h.Step(1);
                // Past Jitter2's deactivation time a kinematic body without velocity sleeps unless its moves wake it.
                Assert.False(body.IsSleeping);
            }
        }
    }

    [Fact]
    public void A_walking_kinematic_capsule_with_a_raised_centre_has_the_bounds_of_the_capsule_itself()
    {
        using var h = new HeadlessHost();
        ColliderCapsule capsule = null!;
        PhysicsBody body = null!;
        h.LoadScene("s", (w, _) =>
        {
            SceneObject npc = w.CreateObject("npc");
            capsule = npc.AddComponent<ColliderCapsule>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            capsule.Center = new Vector3(0f, 1f, 0f);
            body = npc.AddComponent<PhysicsBody>();
            body.IsKinematic = true;
        });
        h.Step(2);
        for (int frame = 1; frame <= 10; frame++)
        {
            body.Transform.Position = new Vector3(0.1f * frame, 0f, 0f);
            h.Step();
        }
        // The shape sits in an offset wrapper inside the body; neither it nor the capsule in it reports a loose box here.
        AxisBox bounds = capsule.Bounds;
        // Radius 0.5 gives 1 m across, and Height 2 already includes the round ends. Ten moves of
        // 0.1 m put the centre at x = 1, and Center raises it to y = 1.
        Assert.Equal(new Vector3(1f, 2f, 1f), bounds.Size, new Vec3Comparer(1e-3f));
        Assert.Equal(new Vector3(1f, 1f, 0f), bounds.Center, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void A_walking_kinematic_body_pushes_a_ball_and_reports_the_collision_once_on_both_sides()
    {
        ContactRecorder ballRec = null!;
        (HeadlessHost h, _, PhysicsBody body) = Walker(w =>
        {
            // The floor at -0.2 touches the underside of the walker's box, which is 0.4 m high,
            // and the ball of radius 0.5 rests on it at 0.3.
            PhysicsScene.Floor(w, y: -0.2f);
            PhysicsBody ball = PhysicsScene.Ball(w, "ball", new Vector3(2f, 0.3f, 0f));
            ball.FreezeRotation = true;
            ballRec = ball.Object.AddComponent<ContactRecorder>();
        });
        using (h)
        {
            // Added after Walker has run its two steps, yet no hit is missed: the box is still
            // unturned then and reaches just 0.2 m along x.
            ContactRecorder walkerRec = body.Object.AddComponent<ContactRecorder>();
            // The quarter turn lays the long side along x, with its end at 1 m. The ball's near
            // side is at 1.5 m, so they start apart and meet around frame 17, as 17 × 0.03 is
            // 0.51.
            body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            h.Step(60);
            for (int frame = 1; frame <= 120; frame++)
            {
                body.Transform.Position = new Vector3(0.03f * frame, 0f, 0f);
                h.Step(1);
            }

            // The box's end walked from 1 m to 4.6 m; the ball of radius 0.5 in front of it went along.
            Assert.InRange(ballRec.Transform.Position.X, 4.8f, 5.5f);
            // Contact lasts for about a hundred frames, so a count of one shows that it is neither
            // reported as new each frame nor broken and made again.
            Assert.Equal(1, ballRec.Count("hit:npc"));
            Assert.Equal(1, walkerRec.Count("hit:ball"));
        }
    }
}
