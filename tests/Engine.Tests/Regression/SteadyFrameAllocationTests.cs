/*
 * Guards against garbage created by ordinary frames, once with a character pressed into a corner
 * and once with routines and frame callbacks alone. Each test loads a scene and steps it through a
 * warm-up, so that first-time allocations are over, and then has Allocations.Least measure further
 * frames. Each also checks that the measured scene was really doing its work, since an idle scene
 * would pass for nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Routines;
using Engine.Tests.Hosting;
using Engine.Tests.Physics;

namespace Engine.Tests.Regression;

public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(0f, 0f, 3f, 3f)] // straight into the corner
    [InlineData(0f, 0f, 3f, 1f)] // mostly along one wall, pressed into the other
    [InlineData(-10f, -10f, 3f, 3f)] // the first contact happens during the warm-up, after open floor
    public void A_mover_pushing_into_a_wall_corner_allocates_nothing_per_frame(float startX, float startZ, float x, float z)
    {
        using var h = new HeadlessHost();
        CharacterMover mover = null!;
        h.LoadScene("corner", (w, _) =>
        {
            PhysicsScene.Floor(w);
            // The box is 1 thick and centred at 3.5, so its inner face lies at x = 3. The north
            // wall does the same for z.
            PhysicsScene.Box(w, "east wall", new Vector3(3.5f, 1.5f, 0f), new Vector3(1f, 3f, 8f));
            PhysicsScene.Box(w, "north wall", new Vector3(0f, 1.5f, 3.5f), new Vector3(8f, 3f, 1f));
            mover = PhysicsScene.Mover(w, new Vector3(startX, 0.05f, startZ));
            mover.Object.AddComponent<Walker>().Velocity = new Vector3(x, 0f, z);
        });
        // The farthest start has 12.58 units to cover at 3 per second, about 4.2 seconds, before
        // it reaches the corner.
        h.Step(400);
        Assert.True(mover.IsGrounded);
        Assert.True((mover.Contacts & MoveContacts.Sides) != 0);
        // Resting at 2.58 on both axes, 0.42 short of each wall face, proves that the mover is in
        // the corner and not sliding along one wall.
        Assert.Equal(2.58f, mover.Transform.Position.X, 0.02f);
        Assert.Equal(2.58f, mover.Transform.Position.Z, 0.02f);

        long allocated = Allocations.Least(600, _ => h.Step());

        Assert.Equal(0, allocated);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void OnCreate()
        {
            // One routine waits on game time and the other on frames, so both kinds of wait are
            // measured.
            StartRoutine(Every(Wait.Seconds(0.05f)));
            StartRoutine(Every(Wait.Frame));
        }

        protected override void OnFrame() => Ticks++;

        /// <summary>
        /// Yields the same wait it was given on each turn, so the loop itself creates nothing while
        /// it runs.
        /// </summary>
        private IEnumerator<Wait> Every(Wait wait)
        {
            while (true)
            {
                yield return wait;
                Ticks++;
            }
        }
    }

    [Fact]
    public void Six_thousand_frames_without_physics_allocate_nothing()
    {
        using var h = new HeadlessHost();
        Ticker ticker = null!;
        h.LoadScene("core", (w, _) => ticker = w.CreateObject("ticker").AddComponent<Ticker>());
        h.Step(300);
        int before = ticker.Ticks;

        long allocated = Allocations.Least(6000, _ => h.Step());

        Assert.Equal(0, allocated);
        // OnFrame and the frame routine each add one per frame, so 6000 frames give at least 12000
        // ticks; the timed routine adds more on top.
        Assert.True(ticker.Ticks - before >= 6000 * 2);
    }
}
