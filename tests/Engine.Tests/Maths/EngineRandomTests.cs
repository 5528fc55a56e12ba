/*
 * Checks the engine's random numbers in two ways. A stubbed source forces the lowest and highest
 * draw to pin the exact ends of a real range, while fixed seeds make the statistical tests repeat
 * the same sequence on each run. Those tests draw thousands of values and compare counts or
 * averages with what an even spread predicts, within bounds wide enough for the sample size.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Tests.Maths;

public sealed class EngineRandomTests
{
    /// <summary>
    /// Always returns the lowest or the highest integer allowed; maxValue itself is exclusive,
    /// hence the minus one. It can force the ends of a real range only as long as Range(float,
    /// float) draws through this overload.
    /// </summary>
    private sealed class Extreme(bool high) : Random
    {
        public override int Next(int minValue, int maxValue) => high ? maxValue - 1 : minValue;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.94f, 1f)]
    [InlineData(0.9f, 1.1f)]
    [InlineData(-3.3f, 7.7f)]
    public void The_real_range_includes_both_ends_exactly(float min, float max)
    {
        // Compared without a tolerance, because min + (max − min) × t can round to a neighbour of
        // max even when t is 1.
        Assert.Equal(max, new EngineRandom(new Extreme(high: true)).Range(min, max));
        Assert.Equal(min, new EngineRandom(new Extreme(high: false)).Range(min, max));
    }

    [Fact]
    public void Reals_stay_inside_the_range()
    {
        var random = new EngineRandom(1);
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(random.Range(0.94f, 1f), 0.94f, 1f);
            Assert.InRange(random.Value, 0f, 1f);
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 360)]
    public void Integers_cover_the_range_without_its_upper_end(int min, int max)
    {
        var random = new EngineRandom(2);
        var seen = new HashSet<int>();
        // For the widest row, 20000 draws over 360 values are about 55 per value, so a value that
        // is never seen points to a fault and not to bad luck.
        for (int i = 0; i < 20000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// An expected value of -1 marks the row that is not empty: there 1 to 101 must yield 1 to 100,
    /// as the upper end is left out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 5, 5)]
    [InlineData(1, 101, -1)]
    public void An_empty_integer_range_gives_its_lower_end_and_an_inclusive_range_is_built_as_max_plus_one(int min, int max, int expected)
    {
        var random = new EngineRandom(3);
        for (int i = 0; i < 1000; i++)
        {
            int v = random.Range(min, max);
            if (expected >= 0)
            {
                Assert.Equal(expected, v);
            }
            else
            {
                Assert.InRange(v, 1, 100);
            }
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
    }

    [Fact]
    public void Points_in_the_unit_ball_are_uniform_in_volume()
    {
        var random = new EngineRandom(4);
        int inner = 0;
        const int n = 40000;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = random.InsideUnitSphere();
            Assert.True(p.Length() <= 1.00001f);
            // Volume grows with the cube of the radius, so 0.5³ = 0.125 of the points belong in
            // here. Drawing the radius evenly would crowd the centre and put half of them here.
            if (p.Length() < 0.5f)
            {
                inner++;
            }
            sum += p;
        }
        // A ball of half the radius holds an eighth of the volume.
        Assert.InRange(inner / (double)n, 0.115, 0.135);
        // Directions that balance out leave an average near the origin; a lean to one side would
        // add up over the 40000 points.
        Assert.True((sum / n).Length() < 0.02f);
    }

    [Fact]
    public void Points_on_the_unit_sphere_have_unit_length_and_no_favoured_direction()
    {
        var random = new EngineRandom(5);
        Vector3 sum = Vector3.Zero;
        int upper = 0;
        const int n = 40000;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = random.OnUnitSphere();
            Assert.Equal(1f, p.Length(), 4);
            sum += p;
            // The area of a slice of a sphere depends only on its height, so y is spread evenly
            // over -1 to 1 and this cap gets (1 − 0.5) ÷ 2 = 0.25 of the points.
            if (p.Y > 0.5f)
            {
                upper++;
            }
        }
        Assert.True((sum / n).Length() < 0.02f);
        // The cap above y = 0.5 is a quarter of the sphere's area.
        Assert.InRange(upper / (double)n, 0.24, 0.26);
    }
}
