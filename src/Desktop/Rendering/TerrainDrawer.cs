/*
 * Terrain maps become chunk meshes, a weight texture and layer textures, which are drawn in the
 * colour pass and handed to the sun's shadow map. Draw and CastShadows both gather the world's
 * tiles into one reused list and ask Get for each map's built data, so whichever meets a new or
 * changed map first pays for the build. Draw culls chunk by chunk against the camera, while
 * CastShadows leaves culling to the shadow cascades and has to run between their Fit and Render.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Terrain;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;
using Material = Raylib_cs.Material;

namespace Desktop.Rendering;

/// <summary>
/// Draws the active terrain tiles inside the 3D pass: each tile in chunks of <see cref="ChunkCells"/> × ChunkCells
/// cells, its first four texture layers blended by its weight map. Chunks outside the view, or farther than the
/// camera's far plane (or the end of the fog), are not drawn. Meshes and the weight texture are rebuilt when the
/// terrain's heights change.
/// </summary>
internal sealed class TerrainDrawer
{
    /// <summary>
    /// Cells along a full chunk's side; chunks at a map's far edges can be smaller.
    /// </summary>
    public const int ChunkCells = 32;

    private readonly GameHost _host;
    private readonly MeshCache _meshes;
    private readonly List<TerrainTile> _tiles = [];
    /// <summary>
    /// Keyed by map instance, so tiles sharing one map share its meshes and weights, and two maps
    /// with equal contents stay apart.
    /// </summary>
    private readonly Dictionary<TerrainMap, Built> _built = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// This array and the next are scratch, refilled for each tile; their four entries match the
    /// weight texture's four channels.
    /// </summary>
    private readonly Vector2[] _tileSizes = new Vector2[4];
    private readonly Texture2D[] _layers = new Texture2D[4];

    public TerrainDrawer(GameHost host, MeshCache meshes)
    {
        _host = host;
        _meshes = meshes;
    }

    /// <summary>Chunks drawn and chunks culled in the last frame.</summary>
    public int ChunksDrawn { get; private set; }

    public int ChunksCulled { get; private set; }

    /// <summary>
    /// The counters are zeroed before the early return, so a frame without tiles or a camera
    /// reports 0 for both.
    /// </summary>
    public void Draw(SceneRenderer renderer)
    {
        ChunksDrawn = 0;
        ChunksCulled = 0;
        _tiles.Clear();
        _host.World.FindComponents(_tiles);
        if (_tiles.Count == 0 || renderer.CurrentCamera is not Camera camera)
        {
            return;
        }
        var frustum = new Frustum(renderer.View * renderer.Projection);
        Vector3 eye = camera.Transform.Position;
        Atmosphere air = renderer.CurrentAtmosphere;
        // With fog on, the nearer limit wins: a far plane of 500 and fog ending at 200 give 200.
        float reach = air.Fog ? MathF.Min(camera.FarPlane, air.FogEnd) : camera.FarPlane;
        foreach (TerrainTile tile in _tiles)
        {
            if (!tile.Enabled || tile.Map is not TerrainMap map)
            {
                continue;
            }
            Built built = Get(map);
            Vector3 origin = tile.Position;
            Texture2D weights = renderer.Textures.Get(built.Weights, mipmapped: false);
            for (int i = 0; i < 4; i++)
            {
                _layers[i] = renderer.Textures.Get(built.Layers[i]);
                _tileSizes[i] = built.TileSizes[i];
            }
            renderer.Shader.SetTerrainTiles(_tileSizes);
            // The model matrix only translates, so a chunk's radius holds unchanged in world space
            // and its centre needs just the origin added.
            Matrix4x4 model = RenderBridge.ToRaylib(Matrix4x4.CreateTranslation(origin));
            foreach (TerrainChunk chunk in built.Chunks)
            {
                Vector3 centre = origin + chunk.Centre;
                // Distance is measured to the sphere's nearest point: a centre 120 away with
                // radius 20 counts as 100, so it is culled at a reach of 90 but kept at 110, if
                // the frustum also meets it.
                if (Vector3.Distance(eye, centre) - chunk.Radius > reach || !frustum.Intersects(centre, chunk.Radius))
                {
                    ChunksCulled++;
                    continue;
                }
                Material material = renderer.Shader.Terrain(new Sphere(centre, chunk.Radius));
                unsafe
                {
                    // Maps is a pointer, so these writes land in storage shared by copies of the
                    // material and must precede the draw. Slot 0 holds the weights, slots 1 to 4
                    // the layers in channel order.
                    material.Maps[0].Texture = weights;
                    material.Maps[0].Color = Color.White;
                    for (int i = 0; i < 4; i++)
                    {
                        material.Maps[1 + i].Texture = _layers[i];
                    }
                }
                renderer.DrawRaw(_meshes.Get(chunk.Mesh), material, model);
                ChunksDrawn++;
            }
        }
    }

    /// <summary>Adds every chunk of the active tiles as a shadow caster (the map keeps those outside its cascades out).</summary>
    public void CastShadows(Shadows.SunShadows shadows)
    {
        _tiles.Clear();
        _host.World.FindComponents(_tiles);
        foreach (TerrainTile tile in _tiles)
        {
            if (!tile.Enabled || tile.Map is not TerrainMap map)
            {
                continue;
            }
            Built built = Get(map);
            Vector3 origin = tile.Position;
            Matrix4x4 model = RenderBridge.ToRaylib(Matrix4x4.CreateTranslation(origin));
            foreach (TerrainChunk chunk in built.Chunks)
            {
                // The camera's view is not tested here, because a chunk behind or beside the
                // camera can still throw a shadow into it.
                shadows.AddCaster(_meshes.Get(chunk.Mesh), model, new Sphere(origin + chunk.Centre, chunk.Radius));
            }
        }
    }

    private Built Get(TerrainMap map)
    {
        // Built data is reused only while both the version and the weight map's width match;
        // otherwise everything for the map is built again and replaces the entry.
        if (_built.TryGetValue(map, out Built? b) && b.Version == map.Version && b.WeightWidth == map.WeightMapWidth)
        {
            return b;
        }
        b = Build(map);
        _built[map] = b;
        return b;
    }

    private Built Build(TerrainMap map)
    {
        var store = _host.GetSystem<TextureStore>();
        var layers = new EngineTexture?[4];
        var tiles = new Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            TerrainLayer? layer = i < map.Layers.Count ? map.Layers[i] : null;
            // A texture asset set on the layer wins over its name, which is looked up only when
            // there is none.
            layers[i] = layer is null ? null : layer.TextureAsset ?? store.Get(TextureName(layer.Texture));
            // Each axis is held to at least 0.01, so a size of (0, 5) becomes (0.01, 5); an absent
            // layer gets (1, 1).
            tiles[i] = layer is null ? Vector2.One : Vector2.Max(layer.TileSize, new Vector2(0.01f));
        }
        return new Built(map.Version, map.WeightMapWidth, BuildChunks(map), WeightTexture(map), layers, tiles);
    }

    /// <summary>Terrain files name layers as "textures/NAME"; the texture store takes NAME.</summary>
    private static string TextureName(string name) =>
        name.StartsWith("textures/", StringComparison.Ordinal) ? name["textures/".Length..] : name;

    private static EngineTexture WeightTexture(TerrainMap map)
    {
        int w = Math.Max(1, map.WeightMapWidth);
        int h = Math.Max(1, map.WeightMapHeight);
        byte[] px = new byte[w * h * 4];
        // At least four entries, so the channel loop stays in range with fewer layers, and more
        // when the map has more, though only the first four are stored.
        Span<float> weights = stackalloc float[Math.Max(4, map.Layers.Count)];
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                weights.Clear();
                if (map.Layers.Count > 0)
                {
                    map.GetCellWeights(x, z, weights);
                }
                else
                {
                    // Without layers the first channel takes full weight, giving the pixel 255, 0,
                    // 0, 0.
                    weights[0] = 1f;
                }
                // Four bytes per pixel, row by row: with w = 64, x = 2 and z = 1 start at byte
                // 264.
                int i = (z * w + x) * 4;
                for (int l = 0; l < 4; l++)
                {
                    px[i + l] = (byte)MathF.Round(Math.Clamp(weights[l], 0f, 1f) * 255f);
                }
            }
        }
        EngineTexture t = EngineTexture.FromPixels($"terrain weights {w}x{h}", w, h, px);
        // Clamping keeps lookups at the tile's edge from picking up weights of the opposite edge.
        t.Wrap = Engine.Rendering.TextureWrap.Clamp;
        return t;
    }

    private static List<TerrainChunk> BuildChunks(TerrainMap map)
    {
        var chunks = new List<TerrainChunk>();
        int cells = map.Resolution - 1;
        for (int cz = 0; cz < cells; cz += ChunkCells)
        {
            for (int cx = 0; cx < cells; cx += ChunkCells)
            {
                // The last chunk in a row or column takes what is left: a resolution of 100 has 99
                // cells, so chunks start at 0, 32, 64 and 96, and the last is 3 cells wide.
                chunks.Add(BuildChunk(map, cx, cz, Math.Min(ChunkCells, cells - cx), Math.Min(ChunkCells, cells - cz)));
            }
        }
        return chunks;
    }

    private static TerrainChunk BuildChunk(TerrainMap map, int x0, int z0, int nx, int nz)
    {
        MeshData mesh = TerrainMesh.Block(map, x0, z0, nx, nz);
        (Vector3 min, Vector3 max) = mesh.Bounds();
        // Half the box's diagonal encloses every corner: a 32 × 10 × 32 box gives a radius of
        // about 23.2.
        return new TerrainChunk(mesh, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
    }

    private sealed record Built(int Version, int WeightWidth, List<TerrainChunk> Chunks, EngineTexture Weights, EngineTexture?[] Layers, Vector2[] TileSizes);
}
