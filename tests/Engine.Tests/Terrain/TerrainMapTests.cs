/*
 * Checks heights, slopes, generated noise and layer weights on small terrain maps whose answers
 * can be worked out by hand. Sampling methods take positions from 0 to 1 across the map, while
 * GetHeight and the weight methods take whole sample or cell indices. Each test builds its own
 * map, so no state is shared between them.
 */
using System.Numerics;
using Engine.Terrain;

namespace Engine.Tests.Terrain;

public sealed class TerrainMapTests
{
    // 64 m × 64 m, 33 samples per side (2 m cells), a ramp rising 0.25 m per metre towards +x.
    private static TerrainMap Ramp()
    {
        var map = new TerrainMap(33, new Vector3(64, 20, 64));
        // The callback receives metres, not sample indices: the last sample is at x = 64 and gets
        // a height of 16.
        map.SetHeights((x, _) => 0.25f * x);
        return map;
    }

    /// <summary>
    /// At 0.3 the position is 19.2 m, between the samples at 18 and 20 m, so 4.8 needs
    /// interpolation. The last case lies outside on both axes and reads as the nearest edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 8f)]
    [InlineData(0.25f, 0.9f, 4f)]
    [InlineData(0.3f, 0.1f, 4.8f)]
    [InlineData(1f, 1f, 16f)]
    [InlineData(1.5f, -2f, 16f)]
    public void Ramp_height_is_known_everywhere_and_clamped_outside(float nx, float nz, float metres)
    {
        Assert.Equal(metres, Ramp().SampleHeight(nx, nz), 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.31f, 0.77f)]
    public void Ramp_normal_and_steepness_match_the_slope(float nx, float nz)
    {
        TerrainMap map = Ramp();

        Vector3 n = map.GetInterpolatedNormal(nx, nz);

        // The normal of a height field is (-slope in x, 1, -slope in z), scaled to length one. The
        // slope of 0.25 gives an angle of about 14.04 degrees.
        Vector3 expected = Vector3.Normalize(new Vector3(-0.25f, 1f, 0f));
        Assert.Equal(expected.X, n.X, 4);
        Assert.Equal(expected.Y, n.Y, 4);
        Assert.Equal(0f, n.Z, 4);
        Assert.Equal(MathF.Atan(0.25f) * 180f / MathF.PI, map.GetSteepness(nx, nz), 2);
    }

    [Fact]
    public void Flat_terrain_is_level_and_a_one_to_one_slope_is_45_degrees()
    {
        // A new map has height 0 at its samples, so no heights need to be set.
        var flat = new TerrainMap(9, new Vector3(16, 10, 16));
        Assert.Equal(0f, flat.GetSteepness(0.4f, 0.6f), 3);
        Assert.Equal(Vector3.UnitY, flat.GetInterpolatedNormal(0.4f, 0.6f));

        var steep = new TerrainMap(9, new Vector3(8, 8, 8));
        // This slope runs along z, so it also catches swapped axes: at z = 0.5 of 8 m the height
        // is 4, whatever x is.
        steep.SetHeights((_, z) => z);
        Assert.Equal(45f, steep.GetSteepness(0.5f, 0.5f), 2);
        Assert.Equal(4f, steep.SampleHeight(0.2f, 0.5f), 3);
    }

    [Fact]
    public void Noise_terrain_is_reproducible_from_its_seed_and_spans_the_height_range()
    {
        TerrainMap a = TerrainNoise.Generate(65, new Vector3(128, 30, 128), seed: 7);
        TerrainMap b = TerrainNoise.Generate(65, new Vector3(128, 30, 128), seed: 7);
        TerrainMap c = TerrainNoise.Generate(65, new Vector3(128, 30, 128), seed: 8);

        var heights = new List<float>();
        bool differs = false;
        for (int z = 0; z < 65; z++)
        {
            for (int x = 0; x < 65; x++)
            {
                Assert.Equal(a.GetHeight(x, z), b.GetHeight(x, z));
                // One differing sample is enough to show that the seed matters.
                differs |= a.GetHeight(x, z) != c.GetHeight(x, z);
                heights.Add(a.GetHeight(x, z));
            }
        }
        Assert.True(differs);
        // The lowest sample must lie at 0 and the highest at the full 30 m, so the noise has to be
        // stretched to fill the range.
        Assert.Equal(0f, heights.Min(), 3);
        Assert.Equal(30f, heights.Max(), 3);
        // At a sample the surface passes through the sample.
        Assert.Equal(a.GetHeight(16, 40), a.SampleHeight(16 / 64f, 40 / 64f), 3);
    }

    [Fact]
    public void Dominant_layer_is_the_heaviest_weight_of_the_cell_and_edges_clamp()
    {
        var map = new TerrainMap(5, new Vector3(10, 1, 10));
        map.Layers.AddRange([new TerrainLayer("grass"), new TerrainLayer("rock"), new TerrainLayer("sand")]);
        // 2 × 2 cells: (0,0) grass, (1,0) rock, (0,1) sand, (1,1) a tie of grass and rock.
        map.SetWeightMap(2, 2, [1, 0, 0, 0.2f, 0.7f, 0.1f, 0.1f, 0.3f, 0.6f, 0.4f, 0.4f, 0.2f]);

        Assert.Equal(0, map.DominantLayer(0, 0));
        Assert.Equal(1, map.DominantLayer(1, 0));
        Assert.Equal(2, map.DominantLayer(0, 1));
        // On a tie the layer with the lower index wins.
        Assert.Equal(0, map.DominantLayer(1, 1));
        // Weights are stored cell by cell, x first, with one value per layer. Cell (x, z) starts
        // at (z × 2 + x) × 3, so (1, 0) reads values 3 to 5.
        Assert.Equal([0.2f, 0.7f, 0.1f], map.GetCellWeights(1, 0));
        // Indices outside the grid are clamped, so (5, 9) reads cell (1, 1).
        Assert.Equal([0.4f, 0.4f, 0.2f], map.GetCellWeights(5, 9));
        // Positions are multiplied by the cell count and rounded down: 0.49 × 2 gives 0 and 0.5 ×
        // 2 gives 1. The far edge, 1 × 2 = 2, is pulled back to the last cell.
        Assert.Equal((1, 0), map.CellAt(1f, 0.49f));
        Assert.Equal((0, 1), map.CellAt(0.49f, 0.5f));
    }

    [Fact]
    public void Painting_by_height_puts_the_first_layer_low_and_the_last_high()
    {
        var map = new TerrainMap(17, new Vector3(32, 12, 32));
        // The ramp covers the full 12 m height, so columns 0, 8 and 15 of 16 lie near the bottom,
        // the middle and the top, one for each layer.
        map.SetHeights((x, _) => x * 12f / 32f);
        map.Layers.AddRange([new TerrainLayer("sand"), new TerrainLayer("grass"), new TerrainLayer("snow")]);

        TerrainNoise.PaintByHeight(map, 16, 16);

        Assert.Equal(0, map.DominantLayer(0, 8));
        Assert.Equal(1, map.DominantLayer(8, 8));
        Assert.Equal(2, map.DominantLayer(15, 8));
        // This cell lies on the slope between the columns checked above, and its weights must
        // still add up to one.
        Assert.Equal(1f, map.GetCellWeights(7, 3).Sum(), 4);
    }
}
