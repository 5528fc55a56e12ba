/*
 * Checks the damped follow function in its scalar and vector forms against worked numbers and at
 * its edges. The velocity is passed by reference and is the only state between calls, so whoever
 * follows a target must keep it and hand it back on the next step. The vector tests reuse results
 * of the scalar rows, spread along a direction, which ties the two forms together.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Tests.Maths;

public sealed class SmoothDampTests
{
    // Expected values worked by hand from the formula: ω = 2 ÷ smoothing time, x = ω × step,
    // decay = 1 ÷ (1 + x + 0.48x² + 0.235x³), change limited to maximum speed × smoothing time.
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, float.PositiveInfinity, 0.1f, 0.172634f, 3.275789f)]
    [InlineData(0f, 10f, 0f, 1f, 5f, 0.1f, 0.086317f, 1.637894f)]
    [InlineData(5f, 2f, -1f, 0.3f, float.PositiveInfinity, 1f / 60f, 4.968308f, -2.784342f)]
    [InlineData(0f, 10f, 3.275788f, 1f, float.PositiveInfinity, 0.1f, 0.440904f, 5.421946f)]
    public void Scalar_smooth_damp_matches_hand_worked_numbers(
        float current, float target, float velocity, float smoothTime, float maxSpeed, float step, float expected, float expectedVelocity)
    {
        // First row: ω = 2 and x = 0.2, so decay = 1 ÷ 1.22108 = 0.818947. The change is 0 − 10 =
        // -10 and the step term (0 + 2 × -10) × 0.1 = -2, giving 10 − 12 × decay = 0.172634 and a
        // velocity of 4 × decay = 3.275789. In the second row the change is limited to 5 × 1,
        // which halves both.
        float result = MathEx.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, step);
        Assert.Equal(expected, result, 4);
        Assert.Equal(expectedVelocity, velocity, 4);
    }

    [Fact]
    public void Scalar_overshoot_gives_the_target_and_zero_velocity()
    {
        // Without the clamp this would land at about 10.69: decay is 1 ÷ 6.8 and the step term
        // 4.8, so 10 + 4.7 ÷ 6.8.
        float velocity = 50f;
        float result = MathEx.SmoothDamp(9.9f, 10f, ref velocity, 0.1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(10f, result);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void Scalar_at_the_target_with_no_velocity_stays_there()
    {
        float velocity = 0f;
        Assert.Equal(3f, MathEx.SmoothDamp(3f, 3f, ref velocity, 0.2f, float.PositiveInfinity, 0.02f));
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void A_smoothing_time_of_zero_follows_almost_at_once_without_dividing_by_zero()
    {
        float velocity = 0f;
        // Taken literally, ω = 2 ÷ 0 would be infinite and spoil the velocity for the steps that
        // follow, hence the check that it is finite.
        float result = MathEx.SmoothDamp(0f, 1f, ref velocity, 0f, float.PositiveInfinity, 1f / 60f);
        Assert.Equal(1f, result, 3);
        Assert.True(float.IsFinite(velocity));
    }

    [Fact]
    public void A_zero_step_leaves_the_value_where_it_is()
    {
        float velocity = 0f;
        // With a step of 0, decay is 1 and the formula gives back 8 − 6 = 2. A division by the
        // step would show as a velocity that is not finite.
        float result = MathEx.SmoothDamp(2f, 8f, ref velocity, 0.3f, float.PositiveInfinity, 0f);
        Assert.Equal(2f, result, 5);
        Assert.True(float.IsFinite(velocity));
    }

    [Fact]
    public void Vector_smooth_damp_matches_the_scalar_along_the_same_line()
    {
        var velocity = Vector3.Zero;
        Vector3 result = MathEx.SmoothDamp(Vector3.Zero, new Vector3(3, 4, 0), ref velocity, 1f, float.PositiveInfinity, 0.1f);
        // Scalar along the line: 5 − 6 × decay = 0.086317, split 0.6 : 0.8 between x and y.
        Assert.Equal(0.051790f, result.X, 4);
        Assert.Equal(0.069054f, result.Y, 4);
        Assert.Equal(0f, result.Z, 6);
        // The scalar velocity 1.637894 splits in the same way: × 0.6 for x and × 0.8 for y.
        Assert.Equal(0.982737f, velocity.X, 4);
        Assert.Equal(1.310315f, velocity.Y, 4);
    }

    [Fact]
    public void Vector_speed_limit_caps_the_length_of_the_change()
    {
        var velocity = Vector3.Zero;
        // The change of 10 is cut to 5 × 1 = 5, so z must repeat the limited scalar row.
        Vector3 result = MathEx.SmoothDamp(Vector3.Zero, new Vector3(0, 0, 10), ref velocity, 1f, 5f, 0.1f);
        Assert.Equal(0.086317f, result.Z, 4);
        Assert.Equal(1.637894f, velocity.Z, 4);
    }

    [Fact]
    public void Vector_overshoot_gives_the_target_and_zero_velocity()
    {
        var velocity = new Vector3(0, 50, 0);
        var target = new Vector3(0, 10, 0);
        Vector3 result = MathEx.SmoothDamp(new Vector3(0, 9.9f, 0), target, ref velocity, 0.1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(target, result);
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Fact]
    public void Repeated_steps_converge_on_the_target()
    {
        float velocity = 0f;
        float x = 0f;
        for (int i = 0; i < 600; i++)
        {
            // Position and velocity both feed the next step. 600 steps are 10 seconds, over 30
            // smoothing times.
            x = MathEx.SmoothDamp(x, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
        }
        Assert.Equal(10f, x, 3);
    }
}
