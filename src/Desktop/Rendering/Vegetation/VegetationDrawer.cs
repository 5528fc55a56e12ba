using System.Numerics;
using Engine.Hosting;
using Engine.Quality;
using Engine.Rendering;
using Engine.Terrain;
using Raylib_cs;

namespace Desktop.Rendering.Vegetation;

/// <summary>
/// Instanced grass and small plants on terrain and on grass patches (<see cref="GrassPatch"/>), drawn in the 3D pass after the terrain while the quality's soft
/// vegetation is on. Each tile is cut into square blocks of <see cref="BlockMetres"/>; a block's tufts are scattered
/// once, the same way every time (a hash of the block and the slot), by the weights of the layers each kind grows
/// on, leaving out slopes steeper than <see cref="SteepestSlope"/>, and kept in a fixed set of reusable blocks.
/// Every frame the blocks in view within <see cref="FadeEnd"/> metres go into one instanced draw per kind. Tufts
/// shrink into the ground between <see cref="FadeStart"/> and <see cref="FadeEnd"/> and sway in the wind in the
/// vertex shader. Allocates nothing per frame once its buffers have grown to the view.
/// </summary>
internal sealed partial class VegetationDrawer : IDisposable
{
    public const float BlockMetres = 8f;
    public const float FadeStart = 14f;
    public const float FadeEnd = 26f;
    public const float SteepestSlope = 35f;
    private const int BlockCount = 160;

    private static readonly Vector2 Sway = new Vector2(0.9f, 0.4f) * 0.07f;

    private readonly GameHost _host;
    private readonly MeshCache _meshes;
    private readonly MeshData _tuft = TuftMesh.Build();
    private readonly List<TerrainTile> _tiles = [];
    private readonly Dictionary<(object Source, int X, int Z), VegetationBlock> _cached = [];
    private readonly VegetationBlock[] _blocks;
    private readonly Matrix4x4[][] _frame;
    private readonly int[] _frameCounts;
    private float[] _weights = new float[8];
    private VegetationShader? _shader;
    private QualitySystem? _quality;
    private int _frameNumber;

    public VegetationDrawer(GameHost host, MeshCache meshes)
    {
        _host = host;
        _meshes = meshes;
        int kinds = VegetationKind.All.Length;
        _blocks = new VegetationBlock[BlockCount];
        for (int i = 0; i < BlockCount; i++)
        {
            _blocks[i] = new VegetationBlock(kinds, BlockMetres);
        }
        _cached.EnsureCapacity(BlockCount);
        _frame = new Matrix4x4[kinds][];
        _frameCounts = new int[kinds];
        for (int k = 0; k < kinds; k++)
        {
            _frame[k] = new Matrix4x4[1024];
        }
    }

    /// <summary>Tufts drawn in the last frame, over all kinds.</summary>
    public int TuftsDrawn { get; private set; }

    public void Draw(SceneRenderer renderer)
    {
        TuftsDrawn = 0;
        _quality ??= _host.GetSystem<QualitySystem>();
        if (!_quality.SoftVegetation || renderer.CurrentCamera is not Camera camera)
        {
            return;
        }
        _tiles.Clear();
        _host.World.FindComponents(_tiles);
        _patches.Clear();
        _host.World.FindComponents(_patches);
        if (_tiles.Count == 0 && _patches.Count == 0)
        {
            return;
        }
        _shader ??= new VegetationShader();
        if (!_shader.IsValid)
        {
            return;
        }
        _frameNumber++;
        Array.Clear(_frameCounts);
        var view = new Frustum(renderer.View * renderer.Projection);
        Vector3 eye = camera.Transform.Position;
        foreach (TerrainTile tile in _tiles)
        {
            if (tile.Enabled && tile.Map is TerrainMap map && map.Layers.Count > 0)
            {
                Gather(map, tile.Position, eye, view);
            }
        }
        foreach (GrassPatch patch in _patches)
        {
            if (patch.IsActiveAndEnabled)
            {
                Gather(patch, eye, view);
            }
        }
        DrawKinds(renderer, eye);
    }

    public void Dispose() => _shader?.Dispose();

    /// <summary>Adds the tufts of every block of the tile in view and within reach to the frame's lists.</summary>
    private void Gather(TerrainMap map, Vector3 origin, Vector3 eye, in Frustum view)
    {
        Vector3 local = eye - origin;
        int x0 = Math.Max(0, (int)MathF.Floor((local.X - FadeEnd) / BlockMetres));
        int z0 = Math.Max(0, (int)MathF.Floor((local.Z - FadeEnd) / BlockMetres));
        int x1 = Math.Min((int)MathF.Ceiling(map.Size.X / BlockMetres) - 1, (int)MathF.Floor((local.X + FadeEnd) / BlockMetres));
        int z1 = Math.Min((int)MathF.Ceiling(map.Size.Z / BlockMetres) - 1, (int)MathF.Floor((local.Z + FadeEnd) / BlockMetres));
        float radius = BlockMetres * 0.75f + 1f;
        for (int bz = z0; bz <= z1; bz++)
        {
            for (int bx = x0; bx <= x1; bx++)
            {
                float cx = (bx + 0.5f) * BlockMetres;
                float cz = (bz + 0.5f) * BlockMetres;
                float cy = map.SampleHeight(Math.Clamp(cx / map.Size.X, 0f, 1f), Math.Clamp(cz / map.Size.Z, 0f, 1f));
                Vector3 centre = origin + new Vector3(cx, cy, cz);
                if (Vector3.Distance(centre, eye) - radius > FadeEnd || !view.Intersects(centre, radius + 2f))
                {
                    continue;
                }
                AppendBlock(Block(map, origin, bx, bz));
            }
        }
    }

    private void AppendBlock(VegetationBlock block)
    {
        for (int k = 0; k < _frame.Length; k++)
        {
            Append(k, block.Matrices[k], block.Counts[k]);
        }
    }

    private void Append(int kind, Matrix4x4[] from, int count)
    {
        if (count == 0)
        {
            return;
        }
        ref Matrix4x4[] into = ref _frame[kind];
        int at = _frameCounts[kind];
        if (at + count > into.Length)
        {
            Array.Resize(ref into, Math.Max(into.Length * 2, at + count));
        }
        Array.Copy(from, 0, into, at, count);
        _frameCounts[kind] = at + count;
    }

    private void DrawKinds(SceneRenderer renderer, Vector3 eye)
    {
        Atmosphere air = renderer.CurrentAtmosphere;
        Vector3 light = new(air.Ambient.X, air.Ambient.Y, air.Ambient.Z);
        if (LightingShader.Sun(renderer.CurrentLights) is Light sun)
        {
            // As the ground under it: a horizontal surface under the sun.
            light += LightingShader.Colour(sun) * MathF.Max(-Vector3.Normalize(sun.Transform.Forward).Y, 0f);
        }
        Vector2 fog = air.Fog ? new Vector2(air.FogStart, air.FogEnd) : new Vector2(1e9f, 2e9f);
        _shader!.SetFrame(eye, new Vector2(FadeStart, FadeEnd), Sway, _host.Time.Now, light, fog,
            new Vector3(air.FogColour.X, air.FogColour.Y, air.FogColour.Z));
        Mesh mesh = _meshes.Get(_tuft);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int k = 0; k < _frame.Length; k++)
        {
            if (_frameCounts[k] == 0)
            {
                continue;
            }
            VegetationKind kind = VegetationKind.All[k];
            Raylib.DrawMeshInstanced(mesh, _shader.For(kind.Root, kind.Tip), _frame[k], _frameCounts[k]);
            renderer.CountDraw();
            TuftsDrawn += _frameCounts[k];
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The block's tufts: kept from an earlier frame, else scattered into the block unused longest.</summary>
    private VegetationBlock Block(TerrainMap map, Vector3 origin, int bx, int bz)
    {
        if (_cached.TryGetValue((map, bx, bz), out VegetationBlock? known) && known.Version == map.Version)
        {
            known.LastFrame = _frameNumber;
            return known;
        }
        VegetationBlock block = Reuse(map, map.Version, bx, bz);
        Scatter(block, map, origin);
        return block;
    }

    /// <summary>The block unused longest, taken for the source's block.</summary>
    private VegetationBlock Reuse(object source, int version, int bx, int bz)
    {
        VegetationBlock block = _blocks[0];
        for (int i = 1; i < _blocks.Length && block.LastFrame >= 0; i++)
        {
            if (_blocks[i].LastFrame < block.LastFrame)
            {
                block = _blocks[i];
            }
        }
        if (block.Source is not null)
        {
            _cached.Remove((block.Source, block.X, block.Z));
        }
        (block.Source, block.Version, block.X, block.Z, block.LastFrame) = (source, version, bx, bz, _frameNumber);
        _cached[(source, bx, bz)] = block;
        return block;
    }

    private void Scatter(VegetationBlock block, TerrainMap map, Vector3 origin)
    {
        if (_weights.Length < map.Layers.Count)
        {
            _weights = new float[map.Layers.Count];
        }
        Span<float> weights = _weights.AsSpan(0, map.Layers.Count);
        for (int k = 0; k < VegetationKind.All.Length; k++)
        {
            VegetationKind kind = VegetationKind.All[k];
            Matrix4x4[] into = block.Matrices[k];
            int count = 0;
            // A jittered grid of one candidate per 1/density square metres.
            float step = 1f / MathF.Sqrt(kind.Density);
            int perSide = Math.Max(1, (int)(BlockMetres / step));
            step = BlockMetres / perSide;
            for (int j = 0; j < perSide && count < into.Length; j++)
            {
                for (int i = 0; i < perSide && count < into.Length; i++)
                {
                    uint h = Hash(block.X, block.Z, k, j * perSide + i);
                    float x = (block.X * perSide + i + Unit(h)) * step;
                    float z = (block.Z * perSide + j + Unit(h >> 8)) * step;
                    float nx = x / map.Size.X;
                    float nz = z / map.Size.Z;
                    if (nx >= 1f || nz >= 1f || Unit(h >> 16) >= Growth(map, kind, nx, nz, weights)
                        || map.GetSteepness(nx, nz) > SteepestSlope)
                    {
                        continue;
                    }
                    float tall = kind.Height.X + (kind.Height.Y - kind.Height.X) * Unit(h >> 4);
                    float yaw = Unit(h >> 12) * MathF.Tau;
                    // Sunk a little, so a root on a slope never floats.
                    var root = new Vector3(x, map.SampleHeight(nx, nz) - 0.03f, z) + origin;
                    Matrix4x4 world = Matrix4x4.CreateScale(kind.Width, tall, kind.Width) * Matrix4x4.CreateRotationY(yaw)
                        * Matrix4x4.CreateTranslation(root);
                    into[count++] = RenderBridge.ToRaylib(world);
                }
            }
            block.Counts[k] = count;
        }
    }

    /// <summary>The summed weight at the position of the layers the kind grows on.</summary>
    private static float Growth(TerrainMap map, VegetationKind kind, float nx, float nz, Span<float> weights)
    {
        (int cx, int cz) = map.CellAt(nx, nz);
        map.GetCellWeights(cx, cz, weights);
        float sum = 0f;
        for (int l = 0; l < weights.Length; l++)
        {
            string texture = map.Layers[l].Texture;
            int slash = texture.LastIndexOf('/');
            if (texture.AsSpan(slash + 1).StartsWith(kind.Layer, StringComparison.Ordinal))
            {
                sum += weights[l];
            }
        }
        return sum;
    }

    private static uint Hash(int x, int z, int kind, int slot)
    {
        uint h = (uint)x * 73856093u ^ (uint)z * 19349663u ^ (uint)kind * 83492791u ^ (uint)slot * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        h *= 3266489917u;
        return h ^ (h >> 16);
    }

    private static float Unit(uint bits) => (bits & 0xFF) / 256f;
}
