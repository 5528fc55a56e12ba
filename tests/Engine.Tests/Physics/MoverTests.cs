/*
 * Checks how a CharacterMover stands, slides, climbs, falls, pushes and is placed. Most tests
 * build a level through Walk, set the Velocity of the Walker on the mover's object, step the host
 * and compare the mover's position with the level's geometry. The last two leave the walker alone
 * and use the transform, Move and SimpleMove directly. Each test takes over the host that Walk
 * returns and disposes it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class MoverTests
{
    /// <summary>
    /// Lays the floor first, lets the test add its level, and then places the mover at start. The
    /// scene callback has run when LoadScene returns, so both components are set, but no step has
    /// been made yet: a test that needs a grounded mover must step first.
    /// </summary>
    private static (HeadlessHost Host, CharacterMover Mover, Walker Walker) Walk(Action<World> level, Vector3 start)
    {
        var h = new HeadlessHost();
        CharacterMover? mover = null;
        Walker? walker = null;
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w);
            level(w);
            mover = PhysicsScene.Mover(w, start);
            walker = mover.Object.AddComponent<Walker>();
        });
        return (h, mover!, walker!);
    }

    [Fact]
    public void Mover_stands_on_the_floor_and_is_grounded()
    {
        (HeadlessHost h, CharacterMover m, _) = Walk(_ => { }, new Vector3(0, 0.5f, 0));
        using HeadlessHost host = h;

        // The mover starts half a metre up, so it has to fall and land before the checks hold.
        h.StepSeconds(1f);

        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Transform.Position.Y, 1);
        Assert.Equal(Vector3.UnitY, m.GroundNormal, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Mover_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        (HeadlessHost h, CharacterMover m, Walker walker) = Walk(
            w => PhysicsScene.Box(w, "wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 1)), Vector3.Zero);
        using HeadlessHost host = h;

        walker.Velocity = new Vector3(2, 0, 2);
        h.StepSeconds(3f);

        Vector3 p = m.Transform.Position;
        // The wall is 1 m thick and centred at z = 3, so its near face is at 2.5 and the mover's
        // centre must stop one radius short of it. The x part of the velocity is free to go on, up
        // to 6 m in three seconds.
        Assert.InRange(p.Z, 2.0f, 2.5f - m.Radius + 0.05f);
        Assert.True(p.X > 4f, $"slid only to x = {p.X}");
        Assert.True(m.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.8f, false)]
    public void Mover_climbs_a_step_lower_than_its_step_offset_and_not_a_higher_one(float stepHeight, bool climbs)
    {
        (HeadlessHost h, CharacterMover m, Walker walker) = Walk(
            w => PhysicsScene.Box(w, "step", new Vector3(0, stepHeight / 2f, 4), new Vector3(6, stepHeight, 4)), Vector3.Zero);
        using HeadlessHost host = h;
        // The heights in the rows are chosen around this default, two below 0.3 and two above; if
        // the default changes, the rows must change too.
        Assert.Equal(0.3f, m.StepOffset);

        // The step's face is at z = 2 and its top ends at z = 6. Two seconds at 3 m/s cover 6 m at
        // most, so a mover that climbs does not walk off the far side.
        walker.Velocity = new Vector3(0, 0, 3);
        h.StepSeconds(2f);

        Vector3 p = m.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.05f);
            Assert.True(p.Z > 3f, $"stopped at z = {p.Z}");
        }
        else
        {
            Assert.InRange(p.Y, -0.01f, 0.05f);
            Assert.True(p.Z < 2f - m.Radius + 0.05f, $"went on to z = {p.Z}");
        }
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void Mover_walks_up_a_staircase_staying_grounded_on_the_edges()
    {
        (HeadlessHost h, CharacterMover m, Walker walker) = Walk(w =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Each stair rises 0.2 m, less than the step offset, and is 0.4 m deep. The last
                // one, i = 4, has its top at 1 m and ends at z = 4, where the landing begins at
                // the same height.
                float top = 0.2f * (i + 1);
                PhysicsScene.Box(w, $"stair{i}", new Vector3(0, top / 2f, 2 + 0.4f * i + 0.2f), new Vector3(3, top, 0.4f));
            }
            PhysicsScene.Box(w, "landing", new Vector3(0, 0.5f, 6), new Vector3(3, 1, 4));
        }, Vector3.Zero);
        using HeadlessHost host = h;
        int airborne = 0;

        walker.Velocity = new Vector3(0, 0, 2);
        // Steps one frame at a time because a short loss of ground on an edge would not show in
        // the final state; up to three such frames are let pass.
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            airborne += m.IsGrounded ? 0 : 1;
        }

        Assert.InRange(m.Transform.Position.Y, 0.99f, 1.05f);
        Assert.True(m.Transform.Position.Z > 4.5f);
        Assert.True(airborne <= 3, $"{airborne} frames off the ground");
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Mover_walks_up_a_slope_below_its_limit_and_not_above(float degrees, bool climbs)
    {
        (HeadlessHost h, CharacterMover m, Walker walker) = Walk(w =>
        {
            // A long thin box turned about x so that its top face rises towards +z from z = 2.
            float a = degrees * MathF.PI / 180f;
            float length = 8f;
            ColliderBox ramp = PhysicsScene.Box(w, "ramp", Vector3.Zero, new Vector3(6, 0.2f, length));
            // The box's own y and z axes after the turn by -a about x. They are used below to
            // place its centre from a point on its top face.
            Vector3 up = new(0, MathF.Cos(a), -MathF.Sin(a));
            Vector3 along = new(0, MathF.Sin(a), MathF.Cos(a));
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
            // Starts from the foot of the slope at z = 2, goes half the length up along it and
            // then half the 0.2 m thickness down into it, so that the lower edge of the top face
            // meets the floor.
            ramp.Transform.Position = new Vector3(0, 0, 2) + along * (length / 2f) - up * 0.1f;
        }, Vector3.Zero);
        using HeadlessHost host = h;
        // The rows lie on both sides of this default limit: 25 and 40 degrees must be climbed, 55
        // and 70 must not.
        Assert.Equal(45f, m.SlopeLimit);

        walker.Velocity = new Vector3(0, 0, 2);
        h.StepSeconds(3f);

        float y = m.Transform.Position.Y;
        if (climbs)
        {
            Assert.True(y > 1.5f, $"reached only y = {y}");
        }
        else
        {
            Assert.True(y < 0.35f, $"climbed to y = {y}");
        }
    }

    [Fact]
    public void Mover_walking_off_a_ledge_falls_and_lands()
    {
        (HeadlessHost h, CharacterMover m, Walker walker) = Walk(
            w => PhysicsScene.Box(w, "ledge", new Vector3(0, 1, 0), new Vector3(2, 2, 2)), new Vector3(0, 2, 0));
        using HeadlessHost host = h;
        // Lets the mover settle on the ledge, whose top is at y = 2, so that the fall below starts
        // from a grounded state.
        h.Step(5);
        Assert.True(m.IsGrounded);

        walker.Velocity = new Vector3(0, 0, 4);
        // The ledge ends at z = 1, which the mover passes at 4 m/s. The height is read here once
        // it has dropped, and again after it has had time to land.
        h.Step(25);
        Assert.True(m.Transform.Position.Y < 1.9f);
        h.StepSeconds(1.5f);

        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Transform.Position.Y, 1);
    }

    [Fact]
    public void Mover_pushes_a_dynamic_body_it_walks_into()
    {
        PhysicsBody? crate = null;
        (HeadlessHost h, CharacterMover m, Walker walker) = Walk(w =>
        {
            SceneObject o = w.CreateObject("crate");
            o.Transform.Position = new Vector3(0, 0.5f, 3);
            o.AddComponent<ColliderBox>();
            crate = o.AddComponent<PhysicsBody>();
        }, Vector3.Zero);
        using HeadlessHost host = h;

        walker.Velocity = new Vector3(0, 0, 2);
        h.StepSeconds(3f);

        // The crate starts at z = 3, so passing 5 means that it was pushed for at least 2 m; the
        // mover's own z shows that it followed and was not stopped by the crate.
        Assert.True(crate!.Transform.Position.Z > 5f, $"crate at z = {crate.Transform.Position.Z}");
        Assert.True(m.Transform.Position.Z > 3f);
    }

    [Fact]
    public void Moving_the_movers_transform_places_it_at_once()
    {
        (HeadlessHost h, CharacterMover m, _) = Walk(_ => { }, Vector3.Zero);
        using HeadlessHost host = h;
        h.Step(2);
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();

        m.Transform.Position = new Vector3(10, 0, 10);

        // No step runs after the transform is set, so the ray finds the mover at its new place
        // only if the query takes in the move. The Move after it must also start from there: 10 +
        // 1 gives 11.
        Assert.True(physics.RayCast(new Vector3(10, 5, 10), -Vector3.UnitY, out CastHit hit));
        Assert.Same(m, hit.Collider);
        m.Move(new Vector3(0, 0, 1));
        Assert.Equal(11f, m.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_move_that_is_not_finite_leaves_the_mover_where_it_stands(float bad)
    {
        (HeadlessHost h, CharacterMover m, _) = Walk(_ => { }, new Vector3(0, 0.5f, 0));
        using HeadlessHost host = h;
        h.StepSeconds(0.5f);
        Vector3 before = m.Transform.Position;

        m.Move(new Vector3(bad, 0f, 0f));
        m.SimpleMove(new Vector3(0f, 0f, bad));
        h.StepSeconds(0.5f);

        // Compared without tolerance: the bad calls may not shift the mover at all, and it must
        // still be grounded and found by a ray after further steps.
        Assert.Equal(before, m.Transform.Position);
        Assert.True(m.IsGrounded);
        Assert.True(h.Host.GetSystem<PhysicsWorld>().RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, out CastHit hit));
        Assert.Same(m, hit.Collider);
        // Move and SimpleMove both got a bad value, yet a single entry is expected, so the message
        // must not be repeated for the second call.
        Assert.Single(h.Log.Entries, e => e.Text.Contains("not finite", StringComparison.Ordinal));
    }
}
