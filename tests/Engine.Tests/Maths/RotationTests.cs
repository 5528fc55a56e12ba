/*
 * Pins the engine's rotation conventions and its small maths helpers. Expected rotations are built
 * from single-axis quaternions of System.Numerics, so the Euler conversions are held against
 * something other than themselves, and then checked for a round trip. Quaternions are compared as
 * rotations through SameRotation and vectors by distance through Near, since equal turns can
 * differ in sign or rounding. The later tests cover look rotations, blending, angles between
 * vectors and the clamped scalar helpers.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Tests.Maths;

public sealed class RotationTests
{
    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathEx.Deg2Rad);

    /// <summary>
    /// A quaternion and its negative describe the same turn, so only the size of the dot product
    /// counts, and both inputs must have unit length. The dot is the cosine of half the angle
    /// between the two, so a tolerance of 1e-4 lets through about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(expected, actual)) - 1f) < tolerance, $"{expected} vs {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{expected} vs {actual}");

    /// <summary>
    /// Pitch, the first number, stays within -89 to 89. Past 90 the same rotation has another set
    /// of angles, and the test that compares angle by angle would fail. Yaw and roll may lie
    /// outside 0 to 360 or be negative.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0f, 0f, 0f },
        { 30f, 0f, 0f },
        { 0f, 45f, 0f },
        { 0f, 0f, 60f },
        { 10f, 20f, 30f },
        { -35f, 170f, -80f },
        { 80f, 300f, 15f },
        { -89f, 45f, 359f },
        { 45f, -190f, 200f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void From_euler_is_ry_times_rx_times_rz_so_z_applies_first(float x, float y, float z)
    {
        // In a System.Numerics quaternion product the right-hand factor turns first, so z stands
        // last.
        Quaternion expected = About(Vector3.UnitY, y) * About(Vector3.UnitX, x) * About(Vector3.UnitZ, z);
        SameRotation(expected, MathEx.FromEuler(x, y, z));

        // The same as turning a vector about z, then x, then y, one after another.
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        Vector3 stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, About(Vector3.UnitZ, z)), About(Vector3.UnitX, x)), About(Vector3.UnitY, y));
        Near(stepwise, Vector3.Transform(v, MathEx.FromEuler(x, y, z)));
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void To_euler_round_trips_with_each_angle_in_0_to_360(float x, float y, float z)
    {
        Vector3 e = MathEx.ToEuler(MathEx.FromEuler(x, y, z));
        foreach (float a in new[] { e.X, e.Y, e.Z })
        {
            Assert.InRange(a, 0f, 359.9999f);
        }
        // The inputs are folded the same way before comparing: -35 is expected back as 325 and
        // -190 as 170.
        Assert.Equal(MathEx.Repeat360(x), e.X, 2);
        Assert.Equal(MathEx.Repeat360(y), e.Y, 2);
        Assert.Equal(MathEx.Repeat360(z), e.Z, 2);
    }

    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(89.99f, 10f, 40f)]
    public void At_a_pitch_of_90_degrees_z_reads_0_and_the_rotation_is_kept(float x, float y, float z)
    {
        // With forward pointing straight down or up, yaw and roll turn about the same line and
        // only their combination is left. So (90, 30, 20) equals (90, 10, 0), and (-90, 30, 20)
        // equals (-90, 50, 0).
        Quaternion q = MathEx.FromEuler(x, y, z);
        Vector3 e = MathEx.ToEuler(q);
        SameRotation(q, MathEx.FromEuler(e));
        // The row at 89.99 degrees has to keep its rotation only; whether its roll folds into yaw
        // is left open.
        if (MathF.Abs(x) == 90f)
        {
            Assert.Equal(0f, e.Z);
        }
    }

    [Fact]
    public void Many_random_rotations_round_trip_through_euler_angles()
    {
        var random = new EngineRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            // Pitch runs past 90 degrees here, so the angles may come back as a different triple.
            // That is why the rotations are compared and not the numbers.
            var e = new Vector3(random.Range(-180f, 180f), random.Range(-180f, 180f), random.Range(-180f, 180f));
            Quaternion q = MathEx.FromEuler(e);
            SameRotation(q, MathEx.FromEuler(MathEx.ToEuler(q)));
        }
    }

    [Fact]
    public void Axes_are_y_up_z_forward_x_right_and_positive_yaw_turns_forward_towards_right()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(0, 90, 0)));
        // Positive pitch tips forward down, and positive roll, on the next line, tips up towards
        // the left.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(90, 0, 0)));
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, MathEx.FromEuler(0, 0, 90)));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.AboutUp(90f)));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(3f, 2f, -5f)]
    [InlineData(-0.2f, -4f, 0.1f)]
    public void Look_rotation_points_forward_along_the_direction_and_keeps_up_above(float x, float y, float z)
    {
        var d = new Vector3(x, y, z);
        Quaternion q = MathEx.LookRotation(d);
        Near(Vector3.Normalize(d), Vector3.Transform(Vector3.UnitZ, q));
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        // A right axis that stays level means no roll, and the check on up rules out the
        // upside-down solution, which is level too.
        Assert.Equal(0f, right.Y, 4);
        Assert.True(up.Y >= 0f);
    }

    [Fact]
    public void Look_rotation_along_a_flat_direction_is_a_pure_yaw()
    {
        SameRotation(MathEx.FromEuler(0, 90, 0), MathEx.LookRotation(new Vector3(2, 0, 0)));
        SameRotation(MathEx.FromEuler(0, 180, 0), MathEx.LookRotation(new Vector3(0, 0, -1)));
        Assert.Equal(90f, MathEx.ToEuler(MathEx.LookRotation(new Vector3(5, 0, 0))).Y, 3);
    }

    [Fact]
    public void Look_rotation_straight_up_or_at_nothing_is_still_a_unit_rotation()
    {
        // Looking straight up leaves the heading undetermined, so only the forward direction is
        // checked. A zero direction has no forward at all and must give exactly the identity.
        Quaternion up = MathEx.LookRotation(Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 90f)]
    public void Slerp_and_nlerp_clamp_t_and_take_the_shortest_arc(float t, float expectedYaw)
    {
        Quaternion a = Quaternion.Identity;
        // The same rotation written with the opposite sign must not send the blend the long way round.
        Quaternion b = -MathEx.FromEuler(0, 90, 0);
        Assert.Equal(expectedYaw, MathEx.Angle(a, MathEx.Slerp(a, b, t)), 2);
        // Nlerp agrees with Slerp at the ends and, by symmetry, halfway, which are the only blends
        // in the table. At t = 0.25 it would give about 21.6 degrees instead of 22.5.
        Assert.Equal(expectedYaw, MathEx.Angle(a, MathEx.Nlerp(a, b, t)), 1);
        Assert.Equal(1f, MathEx.Nlerp(a, b, t).Length(), 5);
    }

    /// <summary>
    /// Length must not matter, as the row with (0, 5, 0) shows, and a zero vector gives 0 degrees,
    /// not NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 0f, 5f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_between_vectors_is_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, MathEx.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    /// <summary>
    /// maxDelta is an amount without direction: 10 towards 0 by 4 gives 6, while 9 towards 10 by 3
    /// stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void Move_towards_moves_linearly_and_never_past_the_target(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, MathEx.MoveTowards(current, target, maxDelta));

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(2f, 6f)]
    public void Lerp_clamps_t_to_0_and_1(float t, float expected) => Assert.Equal(expected, MathEx.Lerp(2f, 6f, t));

    /// <summary>
    /// This pins the language's % operator, which cuts the quotient towards zero: -370 − (-1 × 360)
    /// = -10. MathEx.Repeat360 differs in that it folds into 0 to 360.
    /// </summary>
    [Theory]
    [InlineData(-370f, -10f)]
    [InlineData(370f, 10f)]
    [InlineData(-10f, -10f)]
    public void The_remainder_of_reals_keeps_the_sign_of_the_dividend(float value, float expected) =>
        Assert.Equal(expected, value % 360f, 3);
}
