/*
 * Tests walking, turning and mouse look on the demo walker template in a small world. Walk builds
 * that world with a floor, the walker and the info text switch, and owns the host that it
 * disposes. The tests feed keys and pointer movement through the host's input, step frames and
 * read back the pose or the look's target angles. Pause and sensitivity are static values, set
 * directly here in place of a menu.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Maths;
using Engine.Physics;
using Engine.UI;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class DemoWalkerTests
{
    /// <summary>The demo walker template standing on a floor, with the info text switch.</summary>
    private sealed class Walk : IDisposable
    {
        /// <summary>
        /// Passing false turns the mouse look off, so that its easing toward ten degrees does not
        /// disturb tests that measure key movement. The two steps let the components start before a
        /// test reads anything.
        /// </summary>
        public Walk(bool look = true)
        {
            H = new FlowHost();
            Template walker = H.Host.GetSystem<ContentSystem>().Library.LoadTemplate("flow/Demo Walker");
            H.Build(w =>
            {
                SceneObject floor = w.CreateObject("Floor");
                // The box is 1 unit high and centred at -0.5, which puts its top surface at height
                // 0.
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.Transform.LocalScale = new Vector3(100f, 1f, 100f);
                floor.AddComponent<ColliderBox>();
                Player = w.Clone(walker);
                Info = FlowHost.Text(w, "Info");
                w.CreateObject("Switch").AddComponent<Zell_Test>().Info = Info;
            });
            Look = Player!.GetComponentInChildren<Zell_MouseLook>()!;
            Look.Enabled = look;
            H.Step(2);
        }

        public FlowHost H { get; }

        public SceneObject? Player { get; private set; }

        public UiText? Info { get; private set; }

        public Zell_MouseLook Look { get; }

        public float Yaw => MathEx.ToEuler(Player!.Transform.Rotation).Y;

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void The_walker_walks_forward_by_the_vertical_axis_at_its_speed()
    {
        using var k = new Walk(look: false);
        Vector3 start = k.Player!.Transform.Position;
        k.H.Input.Press(Key.W);
        k.H.StepSeconds(1f);
        k.H.Input.Release(Key.W);
        Vector3 moved = k.Player.Transform.Position - start;
        // One second of walking covers about 3 units; the lower bound allows for a slow start.
        Assert.InRange(moved.Z, 2.8f, 3.1f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.01f);
    }

    [Fact]
    public void The_walker_turns_by_the_horizontal_axis_a_fixed_angle_per_frame()
    {
        using var k = new Walk(look: false);
        k.H.Input.Press(Key.D);
        // Ten frames turn the walker by 30 degrees whether a frame lasts 0.05 or 0.01 seconds, so
        // the turn is 3 degrees per frame and does not scale with time.
        k.H.Step(10, 0.05f);
        Assert.Equal(30f, k.Yaw, 0.05f);
        k.H.Step(10, 0.01f);
        Assert.Equal(60f, k.Yaw, 0.05f);
    }

    [Fact]
    public void While_paused_the_walker_and_the_camera_stay_still_even_at_time_scale_1()
    {
        using var k = new Walk();
        // Lets the opening ease run out first, so the poses saved below would hold still without
        // input, and the keys and pointer are what the pause has to hold back.
        k.H.StepSeconds(1f);
        kx_PauseMenu.m_Pause = true;
        Vector3 position = k.Player!.Transform.Position;
        Quaternion body = k.Player.Transform.Rotation;
        Quaternion head = k.Look.Transform.LocalRotation;
        float target = k.Look.xtargetRotation;
        k.H.Input.Press(Key.W);
        k.H.Input.Press(Key.D);
        for (int i = 0; i < 30; i++)
        {
            k.H.Input.MoveBy(new Vector2(20f, 15f));
            k.H.Step();
        }
        // The time scale is still 1, so the stillness checked below comes from the pause flag and
        // not from stopped time.
        Assert.Equal(1f, k.H.Host.Time.TimeScale);
        Assert.Equal(position, k.Player.Transform.Position);
        Assert.Equal(body, k.Player.Transform.Rotation);
        Assert.Equal(head, k.Look.Transform.LocalRotation);
        Assert.Equal(target, k.Look.xtargetRotation);
        Assert.False(k.Info!.Object.ActiveSelf);
        // W is still held, so a single unpaused step is enough to move the walker.
        kx_PauseMenu.m_Pause = false;
        k.H.Step();
        Assert.True(k.Info.Object.ActiveSelf);
        Assert.NotEqual(position, k.Player.Transform.Position);
    }

    [Fact]
    public void At_the_start_the_camera_and_the_walker_ease_toward_ten_degrees()
    {
        using var k = new Walk();
        float early = k.Yaw;
        // Strictly between 0 and 10 after the two opening steps, which shows a gradual ease and
        // not a jump.
        Assert.InRange(early, 0.1f, 9.9f);
        k.H.StepSeconds(2f);
        Assert.Equal(10f, k.Yaw, 0.01f);
        Assert.Equal(10f, MathEx.ToEuler(k.Look.Transform.LocalRotation).X, 0.01f);
    }

    [Fact]
    public void The_look_follows_the_sensitivity_on_the_next_unpaused_frame()
    {
        using var k = new Walk();
        kx_PauseOptions.Sensitivity = 8f;
        k.H.Input.MoveBy(new Vector2(10f, 0f));
        k.H.Step();
        Assert.Equal(8f, k.Look.xSensitivity);
        Assert.Equal(8f, k.Look.ySensitivity);
        // "Mouse X" is 0.1 per pixel: 10 pixels × 0.1 × 8.
        Assert.Equal(8f, k.Look.mouseOffsetX, 0.001f);
        // The target starts at 10 degrees, and the offset of 8 is added to it.
        Assert.Equal(18f, k.Look.xtargetRotation, 0.001f);
    }

    [Fact]
    public void Looking_down_past_the_limit_holds_the_pitch_at_max()
    {
        using var k = new Walk();
        // Moves the pointer 800 pixels in total, far more than needed to reach the limit. The
        // offset is negative while the pitch target rises, so the look subtracts it.
        for (int i = 0; i < 20; i++)
        {
            k.H.Input.MoveBy(new Vector2(0f, 40f));
            k.H.Step();
        }
        Assert.True(k.Look.mouseOffsetY < 0f);
        Assert.Equal(60f, k.Look.ytargetRotation);
        k.H.StepSeconds(1f);
        Assert.Equal(60f, MathEx.ToEuler(k.Look.Transform.LocalRotation).X, 0.05f);
    }

    /// <summary>
    /// The remainder keeps the sign of the sum: 355 + 10 = 365 gives 5, 5 - 10 stays -5 and does
    /// not become 355, and -355 - 10 = -365 gives -5.
    /// </summary>
    [Theory]
    [InlineData(355f, 10f, 5f)]
    [InlineData(5f, -10f, -5f)]
    [InlineData(-355f, -10f, -5f)]
    public void The_yaw_target_wraps_by_the_truncating_remainder(float from, float step, float expected)
    {
        using var k = new Walk();
        k.Look.xtargetRotation = from;
        kx_PauseOptions.Sensitivity = 1f;
        // At 0.1 per pixel and sensitivity 1, ten pixels make one degree, so a step of 10 needs
        // 100 pixels.
        k.H.Input.MoveBy(new Vector2(step * 10f, 0f));
        k.H.Step();
        Assert.Equal(expected, k.Look.xtargetRotation, 0.001f);
    }
}
