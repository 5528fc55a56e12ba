using System.Numerics;

namespace Engine.Terrain;

/// <summary>
/// Generated terrain for tests and levels: fractal value noise from a seed (the same seed gives the same terrain on
/// every machine) and layer weights painted by height.
/// </summary>
public static class TerrainNoise
{
    /// <summary>
    /// A terrain of <paramref name="resolution"/> samples per side whose heights are fractal value noise spanning
    /// 0 to <paramref name="size"/>.y. <paramref name="featureSize"/> is the width in metres of the largest hills;
    /// each of the <paramref name="octaves"/> halves it and weighs <paramref name="persistence"/> times the last.
    /// </summary>
    public static TerrainMap Generate(int resolution, Vector3 size, int seed, int octaves = 4, float featureSize = 64f, float persistence = 0.5f)
    {
        var map = new TerrainMap(resolution, size);
        float[] samples = new float[resolution * resolution];
        Vector2 cell = map.CellSize;
        float min = float.MaxValue;
        float max = float.MinValue;
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++)
            {
                float v = Fractal(x * cell.X, z * cell.Y, seed, Math.Max(1, octaves), MathF.Max(featureSize, 1e-3f), persistence);
                samples[z * resolution + x] = v;
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        }
        float range = max - min;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = range > 1e-6f ? (samples[i] - min) / range : 0f;
        }
        map.SetNormalizedHeights(samples);
        return map;
    }

    /// <summary>
    /// Paints a <paramref name="width"/> × <paramref name="height"/> weight map: the layers share the height range in
    /// equal bands from the lowest (layer 0) to the highest, blending over a quarter band at each border; weights of a
    /// cell sum to 1. The map's layers must be set.
    /// </summary>
    public static void PaintByHeight(TerrainMap map, int width, int height)
    {
        int layers = map.Layers.Count;
        if (layers == 0)
        {
            throw new ArgumentException("The terrain has no texture layers to paint.", nameof(map));
        }
        float[] weights = new float[width * height * layers];
        float band = 1f / layers;
        float blend = band * 0.25f;
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                float h = map.SampleHeight((x + 0.5f) / width, (z + 0.5f) / height) / MathF.Max(map.Size.Y, 1e-6f);
                float sum = 0f;
                int cell = (z * width + x) * layers;
                for (int l = 0; l < layers; l++)
                {
                    float lo = l * band;
                    float hi = lo + band;
                    float w = l == 0 ? 1f : Math.Clamp((h - lo + blend) / (2f * blend), 0f, 1f);
                    w *= l == layers - 1 ? 1f : Math.Clamp((hi + blend - h) / (2f * blend), 0f, 1f);
                    weights[cell + l] = w;
                    sum += w;
                }
                for (int l = 0; l < layers; l++)
                {
                    weights[cell + l] = sum > 0f ? weights[cell + l] / sum : l == 0 ? 1f : 0f;
                }
            }
        }
        map.SetWeightMap(width, height, weights);
    }

    private static float Fractal(float x, float z, int seed, int octaves, float featureSize, float persistence)
    {
        float sum = 0f;
        float amplitude = 1f;
        float frequency = 1f / featureSize;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Value(x * frequency, z * frequency, seed + o * 1013);
            amplitude *= persistence;
            frequency *= 2f;
        }
        return sum;
    }

    /// <summary>Smoothly interpolated lattice noise in [0, 1].</summary>
    private static float Value(float x, float z, int seed)
    {
        int x0 = (int)MathF.Floor(x);
        int z0 = (int)MathF.Floor(z);
        float fx = Smooth(x - x0);
        float fz = Smooth(z - z0);
        float a = Lattice(x0, z0, seed);
        float b = Lattice(x0 + 1, z0, seed);
        float c = Lattice(x0, z0 + 1, seed);
        float d = Lattice(x0 + 1, z0 + 1, seed);
        return float.Lerp(float.Lerp(a, b, fx), float.Lerp(c, d, fx), fz);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lattice(int x, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 13;
            h *= 0x5BD1E995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
