/*
 * Checks the motion of a Door: the direction of its slide, its timed closing, its behaviour under
 * pause and a second opening during the first cycle. Start builds a door turned 90 degrees that
 * takes 1 s to move and waits 2 s while open. The tests call OpenDoor, advance by whole frames and
 * compare the local position, so every expected place follows from a step count. The caller
 * disposes the host that Start returns.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Game.Kit.Tween;
using Game.Level;

namespace Game.Tests.Level;

public sealed class DoorTests
{
    /// <summary>
    /// Four frames make one second. A quarter is exact in binary, so the sums of time do not drift.
    /// </summary>
    private const float Frame = 0.25f;

    private static readonly Vector3 Closed = new(3f, 0f, 5f);

    private static (GameTestHost Host, Door Door) Start(TweenEase ease = TweenEase.Linear)
    {
        var h = new GameTestHost();
        Door d = null!;
        h.Load("door", (w, _) =>
        {
            SceneObject o = w.CreateObject("door");
            // Marked static on purpose: the door has to clear this itself, which the first test
            // checks.
            o.IsStatic = true;
            o.Transform.LocalPosition = Closed;
            o.Transform.LocalRotation = MathEx.FromEuler(0f, 90f, 0f);
            d = o.AddComponent<Door>();
            d.translateValue = 2f;
            d.easeTime = 1f;
            d.waitTime = 2f;
            d.ease = ease;
        });
        // One step lets the door set itself up, so StartlocalPos is filled before a test reads it.
        h.Step(1, Frame);
        return (h, d);
    }

    private static void AssertAt(Vector3 expected, Door d) =>
        Assert.True(Vector3.Distance(expected, d.Transform.LocalPosition) < 1e-5f, $"expected {expected}, at {d.Transform.LocalPosition}");

    [Theory]
    [InlineData(TweenEase.Linear)]
    [InlineData(TweenEase.CubicIn)]
    [InlineData(TweenEase.CubicOut)]
    [InlineData(TweenEase.BounceIn)]
    [InlineData(TweenEase.BounceOut)]
    [InlineData(TweenEase.ElasticIn)]
    [InlineData(TweenEase.ElasticOut)]
    public void A_door_turned_90_degrees_slides_along_its_own_negative_x_axis_and_returns_exactly(TweenEase ease)
    {
        var (h, d) = Start(ease);
        using (h)
        {
            Assert.False(d.Object.IsStatic);
            Assert.Equal(Closed, d.StartlocalPos);
            Vector3 minusX = -d.Transform.Right;
            // Turned by 90 degrees, the door's own -x points along world +Z, so it opens from (3,
            // 0, 5) to (3, 0, 7).
            Assert.True(Vector3.Distance(minusX, Vector3.UnitZ) < 1e-6f);
            d.OpenDoor();
            h.Step(4, Frame);
            AssertAt(Closed + 2f * minusX, d);
            Assert.Equal(d.Transform.LocalPosition, d.endlocalPos);
            // Open for 2 s of game time, then 1 s of closing.
            h.Step(8, Frame);
            AssertAt(Closed + 2f * minusX, d);
            // Closing takes four frames; the fifth is spare.
            h.Step(5, Frame);
            AssertAt(Closed, d);
            Assert.Equal(0, h.Host.GetSystem<TweenSystem>().RunningCount);
        }
    }

    [Fact]
    public void Paused_a_moving_door_finishes_its_motion_but_an_open_one_waits_for_play_to_resume()
    {
        var (h, d) = Start();
        using (h)
        {
            Vector3 open = Closed + 2f * -d.Transform.Right;
            d.OpenDoor();
            h.Step(2, Frame);
            h.Host.Time.TimeScale = 0f;
            // The second half of the slide runs at time scale 0 and must still arrive, since the
            // tween follows real time.
            h.Step(2, Frame);
            AssertAt(open, d);
            // Ten seconds of real time pass without closing, because the 2 s wait counts game
            // time.
            h.Step(40, Frame);
            AssertAt(open, d);
            h.Host.Time.TimeScale = 1f;
            // After play resumes, the whole 2 s wait is still to come, so the door is open after
            // eight frames and closed only after the next five.
            h.Step(8, Frame);
            AssertAt(open, d);
            h.Step(5, Frame);
            AssertAt(Closed, d);
        }
    }

    [Fact]
    public void A_second_opening_while_open_restarts_from_the_closed_position_beside_the_pending_close()
    {
        var (h, d) = Start();
        using (h)
        {
            Vector3 open = Closed + 2f * -d.Transform.Right;
            d.OpenDoor();
            h.Step(4, Frame);
            AssertAt(open, d);
            // The first cycle's close is still pending here, and the second opening does not
            // cancel it.
            d.OpenDoor();
            h.Step(1, Frame);
            // The new tween is a quarter of the way along from the closed position.
            AssertAt(Closed + 0.5f * -d.Transform.Right, d);
            h.Step(3, Frame);
            AssertAt(open, d);
            // Both cycles close: the first after 2 s, the second 1 s later; the door ends back at the start.
            h.Step(20, Frame);
            AssertAt(Closed, d);
        }
    }
}
