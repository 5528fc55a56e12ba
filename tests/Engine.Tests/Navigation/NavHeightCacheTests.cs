using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class NavHeightCacheTests
{
    private static readonly Lazy<NavSurface> Level = new(() => NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings()));

    /// <summary>A flat floor of 40 m × 30 m at the given height: two of them share their rectangles and columns.</summary>
    private static NavSurface Floor(float height)
    {
        var input = new NavBuildInput();
        input.AddBox(new Vector3(0f, height - 0.5f, 0f), new Vector3(40f, height, 30f));
        return NavBaker.Bake(input, new NavBakeSettings());
    }

    [Theory]
    [InlineData(26f, 1.5f, 34f, 1.5f)] // up the stairs onto the high platform
    [InlineData(27f, 13f, 33f, 13.05f)] // up the ramp, a little across the column lines
    [InlineData(5f, 5f, 15f, 25f)] // a diagonal over the flat floor
    [InlineData(36f, 4f, 36f, 12f)] // off the high platform's ledge, sliding along its edge
    public void A_walker_reading_heights_through_its_cache_gets_exactly_the_plain_heights(float x0, float z0, float x1, float z1)
    {
        NavSurface surface = Level.Value;
        Assert.True(surface.FindNearest(new Vector3(x0, 0f, z0), new Vector3(2f, 4f, 2f), out NavPoint plain));
        NavPoint cached = plain;
        var cache = new NavHeightCache();
        var goal = new Vector3(x1, 0f, z1);

        // Small steps, so most of them stay in the quarter of a column the last one read.
        for (int i = 0; i < 300; i++)
        {
            Vector3 from = plain.Position;
            Vector3 to = from + Vector3.Normalize(goal - from) * 0.037f;
            plain = surface.MoveAlong(plain, to);
            cached = surface.MoveAlong(cached, to, ref cache);
            Assert.Equal(plain, cached);
            Assert.Equal(surface.HeightAt(plain.Rect, plain.Position.X, plain.Position.Z), surface.HeightAt(plain.Rect, plain.Position.X, plain.Position.Z, ref cache));
        }
    }

    [Fact]
    public void A_cache_filled_on_one_surface_is_not_read_on_another()
    {
        NavSurface lowFloor = Floor(0f);
        NavSurface highFloor = Floor(1f);
        Assert.True(lowFloor.FindNearest(new Vector3(10f, 0f, 10f), Vector3.One, out NavPoint low));
        Assert.True(highFloor.FindNearest(new Vector3(10f, 1f, 10f), Vector3.One, out NavPoint high));
        Assert.Equal(low.Rect, high.Rect);
        var cache = new NavHeightCache();

        float lowHeight = lowFloor.HeightAt(low.Rect, 10f, 10f, ref cache);
        float highHeight = highFloor.HeightAt(high.Rect, 10f, 10f, ref cache);

        Assert.Equal(0f, lowHeight, 0.001f);
        Assert.Equal(1f, highHeight, 0.001f);
    }
}
