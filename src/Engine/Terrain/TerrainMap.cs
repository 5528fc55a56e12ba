using System.Numerics;

namespace Engine.Terrain;

/// <summary>
/// A terrain's data: a square grid of height samples over an extent of <see cref="Size"/> metres (x and z; y is
/// the height range), texture layers, and a map of layer weights. Normalised positions run 0 to 1 over x and z
/// from the terrain's minimum corner; positions outside are clamped to the edge. Heights are metres above the
/// terrain's own position. The surface between samples is made of two triangles per cell, split from the cell's
/// (+x, −z) corner to its (−x, +z) corner, exactly as the terrain collider builds it.
/// </summary>
public sealed class TerrainMap
{
    /// <summary>The most height samples per side (2¹³ + 1): larger grids would not fit in memory or in an index.</summary>
    public const int MaxResolution = 8193;

    private readonly float[] _heights;
    private float[] _weights = [];
    private int _weightLayers;

    /// <summary>A flat terrain with <paramref name="resolution"/> samples per side (2 to <see cref="MaxResolution"/>) over a positive, finite extent.</summary>
    public TerrainMap(int resolution, Vector3 size)
    {
        if (resolution is < 2 or > MaxResolution)
        {
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, $"A terrain has 2 to {MaxResolution} samples per side.");
        }
        if (!(size.X > 0f) || !(size.Z > 0f) || size.Y < 0f || !float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(size.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A terrain's extent is positive.");
        }
        Resolution = resolution;
        Size = size;
        _heights = new float[resolution * resolution];
    }

    /// <summary>Height samples per side; cells per side are one fewer.</summary>
    public int Resolution { get; }

    /// <summary>The world extent: x and z in metres, y the height of a sample of value 1.</summary>
    public Vector3 Size { get; }

    /// <summary>The texture layers, in weight-map order.</summary>
    public List<TerrainLayer> Layers { get; } = [];

    /// <summary>Cells of the weight map along x; 0 until a weight map is set.</summary>
    public int WeightMapWidth { get; private set; }

    /// <summary>Cells of the weight map along z.</summary>
    public int WeightMapHeight { get; private set; }

    /// <summary>Incremented whenever the heights change, so that colliders and meshes can rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Distance between neighbouring samples along x and z, in metres.</summary>
    public Vector2 CellSize => new(Size.X / (Resolution - 1), Size.Z / (Resolution - 1));

    /// <summary>The height of one sample in metres (indices clamped to the grid).</summary>
    public float GetHeight(int x, int z) => _heights[Index(x, z)] * Size.Y;

    /// <summary>Sets every sample from fractions 0 to 1 of the height range, row by row (z outer, x inner); values are clamped.</summary>
    public void SetNormalizedHeights(ReadOnlySpan<float> samples)
    {
        if (samples.Length != _heights.Length)
        {
            throw new ArgumentException($"Expected {_heights.Length} samples, got {samples.Length}.", nameof(samples));
        }
        for (int i = 0; i < samples.Length; i++)
        {
            _heights[i] = Math.Clamp(samples[i], 0f, 1f);
        }
        Version++;
    }

    /// <summary>Sets every sample from a height function of the sample's offset (metres) from the minimum corner.</summary>
    public void SetHeights(Func<float, float, float> metresAt)
    {
        Vector2 cell = CellSize;
        for (int z = 0; z < Resolution; z++)
        {
            for (int x = 0; x < Resolution; x++)
            {
                float h = metresAt(x * cell.X, z * cell.Y);
                _heights[z * Resolution + x] = Size.Y > 0f ? Math.Clamp(h / Size.Y, 0f, 1f) : 0f;
            }
        }
        Version++;
    }

    /// <summary>The height in metres of the surface at a normalised position (clamped to the edge).</summary>
    public float SampleHeight(float nx, float nz)
    {
        Locate(nx, nz, out int x, out int z, out float fx, out float fz);
        float h00 = _heights[z * Resolution + x];
        float h10 = _heights[z * Resolution + x + 1];
        float h01 = _heights[(z + 1) * Resolution + x];
        float h11 = _heights[(z + 1) * Resolution + x + 1];
        // The same two triangles as the collider: (0,0)-(0,1)-(1,0) and (1,0)-(0,1)-(1,1).
        float h = fx + fz <= 1f
            ? h00 + (h10 - h00) * fx + (h01 - h00) * fz
            : h11 + (h01 - h11) * (1f - fx) + (h10 - h11) * (1f - fz);
        return h * Size.Y;
    }

    /// <summary>The unit surface normal at a normalised position, interpolated between the samples' normals.</summary>
    public Vector3 GetInterpolatedNormal(float nx, float nz)
    {
        Locate(nx, nz, out int x, out int z, out float fx, out float fz);
        Vector3 n = Vector3.Lerp(
            Vector3.Lerp(SampleNormal(x, z), SampleNormal(x + 1, z), fx),
            Vector3.Lerp(SampleNormal(x, z + 1), SampleNormal(x + 1, z + 1), fx),
            fz);
        return Vector3.Normalize(n);
    }

    /// <summary>The slope at a normalised position in degrees: 0 for flat, 90 for a vertical face.</summary>
    public float GetSteepness(float nx, float nz)
    {
        Vector3 n = GetInterpolatedNormal(nx, nz);
        return MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// Sets the weight map: <paramref name="width"/> × <paramref name="height"/> cells, one weight per layer
    /// and cell, laid out cell by cell (z outer, x inner, layers innermost). The layers must already be set.
    /// </summary>
    public void SetWeightMap(int width, int height, ReadOnlySpan<float> weights)
    {
        if (width < 1 || height < 1 || Layers.Count == 0)
        {
            throw new ArgumentException("A weight map has at least one cell and the terrain at least one layer.");
        }
        if (weights.Length != width * height * Layers.Count)
        {
            throw new ArgumentException($"Expected {width * height * Layers.Count} weights, got {weights.Length}.", nameof(weights));
        }
        _weights = weights.ToArray();
        _weightLayers = Layers.Count;
        WeightMapWidth = width;
        WeightMapHeight = height;
    }

    /// <summary>
    /// The weights of the cell at (<paramref name="x"/>, <paramref name="z"/>), one per layer in layer order, into
    /// the caller's span (as long as the layer list). Indices past an edge are clamped to it; without a weight map
    /// the first layer weighs 1.
    /// </summary>
    public void GetCellWeights(int x, int z, Span<float> into)
    {
        int layers = Layers.Count;
        if (into.Length < layers)
        {
            throw new ArgumentException("The span is shorter than the layer list.", nameof(into));
        }
        into[..layers].Clear();
        if (layers == 0)
        {
            return;
        }
        if (WeightMapWidth == 0)
        {
            into[0] = 1f;
            return;
        }
        x = Math.Clamp(x, 0, WeightMapWidth - 1);
        z = Math.Clamp(z, 0, WeightMapHeight - 1);
        // Layers added after the weight map was set weigh nothing.
        _weights.AsSpan((z * WeightMapWidth + x) * _weightLayers, Math.Min(layers, _weightLayers)).CopyTo(into);
    }

    /// <summary>The weights of one cell as a new array (see the span overload).</summary>
    public float[] GetCellWeights(int x, int z)
    {
        float[] w = new float[Layers.Count];
        GetCellWeights(x, z, w);
        return w;
    }

    /// <summary>The layer with the largest weight in the cell (the lower index on a tie); −1 without layers.</summary>
    public int DominantLayer(int x, int z)
    {
        int layers = Layers.Count;
        if (layers == 0)
        {
            return -1;
        }
        Span<float> w = layers <= 64 ? stackalloc float[layers] : new float[layers];
        GetCellWeights(x, z, w);
        int best = 0;
        for (int i = 1; i < layers; i++)
        {
            if (w[i] > w[best])
            {
                best = i;
            }
        }
        return best;
    }

    /// <summary>The weight-map cell of a normalised position: each coordinate times the map's size, truncated toward zero, clamped.</summary>
    public (int X, int Z) CellAt(float nx, float nz)
    {
        if (WeightMapWidth == 0)
        {
            return (0, 0);
        }
        int x = (int)(nx * WeightMapWidth);
        int z = (int)(nz * WeightMapHeight);
        return (Math.Clamp(x, 0, WeightMapWidth - 1), Math.Clamp(z, 0, WeightMapHeight - 1));
    }

    private int Index(int x, int z) => Math.Clamp(z, 0, Resolution - 1) * Resolution + Math.Clamp(x, 0, Resolution - 1);

    private void Locate(float nx, float nz, out int x, out int z, out float fx, out float fz)
    {
        int cells = Resolution - 1;
        float gx = Math.Clamp(float.IsNaN(nx) ? 0f : nx, 0f, 1f) * cells;
        float gz = Math.Clamp(float.IsNaN(nz) ? 0f : nz, 0f, 1f) * cells;
        x = Math.Min((int)gx, cells - 1);
        z = Math.Min((int)gz, cells - 1);
        fx = gx - x;
        fz = gz - z;
    }

    /// <summary>The normal at a sample from the height differences of its neighbours.</summary>
    private Vector3 SampleNormal(int x, int z)
    {
        Vector2 cell = CellSize;
        int x0 = Math.Max(x - 1, 0);
        int x1 = Math.Min(x + 1, Resolution - 1);
        int z0 = Math.Max(z - 1, 0);
        int z1 = Math.Min(z + 1, Resolution - 1);
        float dhdx = (GetHeight(x1, z) - GetHeight(x0, z)) / ((x1 - x0) * cell.X);
        float dhdz = (GetHeight(x, z1) - GetHeight(x, z0)) / ((z1 - z0) * cell.Y);
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }
}
