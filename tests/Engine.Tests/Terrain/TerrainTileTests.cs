/*
 * Checks how a terrain tile answers height, ray and layer queries, and how a walking character
 * follows it. The height, ray and layer tests place one known ramp with its corner off the origin,
 * so a query that forgets the tile's position gives a wrong number and the expected values can be
 * worked out by hand. The other two tests build their own maps, to see which tile counts as active
 * and to walk over noise terrain. Tiles are created inside the LoadScene callback and captured in
 * locals for the assertions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Terrain;

namespace Engine.Tests.Terrain;

public sealed class TerrainTileTests
{
    /// <summary>
    /// The map is assigned after the collider is added, so the ray tests also need a collider that
    /// takes up a map it did not start with.
    /// </summary>
    private static TerrainTile AddTile(World w, string name, Vector3 corner, TerrainMap map, bool collider = true)
    {
        SceneObject o = w.CreateObject(name);
        o.Transform.Position = corner;
        TerrainTile tile = o.AddComponent<TerrainTile>();
        if (collider)
        {
            o.AddComponent<ColliderTerrain>();
        }
        tile.Map = map;
        return tile;
    }

    /// <summary>
    /// 33 samples over 64 m make 2 m cells. The height function gets x in metres, so the ramp
    /// climbs from 0 to 16 m. The weight map is 2 cells by 1 with a weight per layer: grass wins
    /// the low-x half by 0.9 to 0.1, rock the other by 0.7 to 0.3.
    /// </summary>
    private static TerrainMap Ramp()
    {
        var map = new TerrainMap(33, new Vector3(64, 20, 64));
        map.SetHeights((x, _) => 0.25f * x);
        map.Layers.AddRange([new TerrainLayer("grass"), new TerrainLayer("rock")]);
        map.SetWeightMap(2, 1, [0.9f, 0.1f, 0.3f, 0.7f]);
        return map;
    }

    /// <summary>
    /// x = 42 is 32 m into the tile, hence 0.25 * 32 = 8. x = 0 lies before the corner and clamps
    /// to 0; x = 100 clamps to 64 m, giving 16. Neither the tile's height of 5 nor the query's y of
    /// 123 enters the result.
    /// </summary>
    [Theory]
    [InlineData(42f, -12f, 8f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(100f, 100f, 16f)]
    public void Height_sample_is_relative_to_the_tiles_position_and_clamped_to_its_edge(float x, float z, float metres)
    {
        using var h = new HeadlessHost();
        TerrainTile? tile = null;
        h.LoadScene("s", (w, _) => tile = AddTile(w, "terrain", new Vector3(10, 5, -44), Ramp()));

        Assert.Equal(metres, tile!.SampleHeight(new Vector3(x, 123f, z)), 3);
    }

    [Fact]
    public void Probe_ray_hits_the_terrain_at_its_height_and_a_rock_before_it()
    {
        using var h = new HeadlessHost();
        TerrainTile? tile = null;
        h.LoadScene("s", (w, _) =>
        {
            tile = AddTile(w, "terrain", new Vector3(10, 5, -44), Ramp());
            SceneObject rock = w.CreateObject("rock");
            rock.Transform.Position = new Vector3(50, 20, -20);
            rock.AddComponent<ColliderBox>().Size = new Vector3(2, 2, 2);
        });
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();

        Assert.True(physics.RayCast(new Vector3(42, 100, -12), -Vector3.UnitY, out CastHit hit));
        Assert.NotNull(hit.Object.GetComponent<TerrainTile>());
        Assert.Equal(5f + tile!.SampleHeight(hit.Point), hit.Point.Y, 2);
        Assert.Equal(MathF.Atan(0.25f) * 180f / MathF.PI, MathF.Acos(hit.Normal.Y) * 180f / MathF.PI, 1);
        // The ground here is at 5 + 0.25 * 40 = 15 and the top of the box at 21, so the box must
        // be the nearer hit.
        Assert.True(physics.RayCast(new Vector3(50, 100, -20), -Vector3.UnitY, out hit));
        Assert.Null(hit.Object.GetComponent<TerrainTile>());
        Assert.False(physics.RayCast(new Vector3(42, -50, -12), Vector3.UnitY, out _));
    }

    /// <summary>
    /// With 2 m cells, (42, -12) and (12, -42) fall on grid corners and the other two on cell
    /// edges, where triangles meet. The ray must not slip between them, and RayCastAll must still
    /// count the terrain once.
    /// </summary>
    [Theory]
    [InlineData(42f, -12f)]
    [InlineData(43f, -12f)]
    [InlineData(42f, -11f)]
    [InlineData(12f, -42f)]
    public void Probe_ray_through_a_grid_corner_or_edge_still_hits_the_terrain(float x, float z)
    {
        using var h = new HeadlessHost();
        TerrainTile? tile = null;
        h.LoadScene("s", (w, _) => tile = AddTile(w, "terrain", new Vector3(10, 5, -44), Ramp()));
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        var hits = new List<CastHit>();

        Assert.True(physics.RayCast(new Vector3(x, 100, z), -Vector3.UnitY, out CastHit hit));
        Assert.Equal(5f + tile!.SampleHeight(new Vector3(x, 0, z)), hit.Point.Y, 2);
        Assert.Equal(1, physics.RayCastAll(new Vector3(x, 100, z), -Vector3.UnitY, 200f, hits));
    }

    [Fact]
    public void Dominant_layer_at_a_world_position_reads_the_truncated_cell()
    {
        using var h = new HeadlessHost();
        TerrainTile? tile = null;
        h.LoadScene("s", (w, _) => tile = AddTile(w, "terrain", new Vector3(10, 5, -44), Ramp(), collider: false));

        Assert.Equal(0, tile!.DominantLayerAt(new Vector3(41.9f, 0, -20)));
        Assert.Equal(1, tile.DominantLayerAt(new Vector3(42f, 0, -20)));
        // Local x is 64, the far edge: 64 / 32 = 2 is past the last cell, so the index has to be
        // held at 1.
        Assert.Equal(1, tile.DominantLayerAt(new Vector3(74f, 0, 20)));
        Assert.Equal("rock", tile.Map!.Layers[tile.DominantLayerAt(new Vector3(60, 0, 0))].Texture);
    }

    [Fact]
    public void Active_terrain_is_the_first_active_enabled_tile()
    {
        using var h = new HeadlessHost();
        TerrainTile? a = null;
        TerrainTile? b = null;
        h.LoadScene("s", (w, _) =>
        {
            a = AddTile(w, "a", Vector3.Zero, new TerrainMap(3, Vector3.One), collider: false);
            b = AddTile(w, "b", Vector3.Zero, new TerrainMap(3, Vector3.One), collider: false);
        });

        Assert.Same(a, TerrainTile.FindActive(h.World));
        a!.Object.SetActive(false);
        Assert.Same(b, TerrainTile.FindActive(h.World));
        b!.Enabled = false;
        Assert.Null(TerrainTile.FindActive(h.World));
    }

    [Fact]
    public void Mover_walks_over_generated_terrain_and_stays_on_it()
    {
        using var h = new HeadlessHost();
        CharacterMover? mover = null;
        TerrainTile? tile = null;
        h.LoadScene("s", (w, _) =>
        {
            TerrainMap map = TerrainNoise.Generate(65, new Vector3(128, 6, 128), seed: 3);
            tile = AddTile(w, "terrain", Vector3.Zero, map);
            SceneObject o = w.CreateObject("walker");
            // The map samples by fractions of its size from 0 to 1, while the tile's SampleHeight
            // takes a world position.
            o.Transform.Position = new Vector3(20, map.SampleHeight(20 / 128f, 20 / 128f) + 0.5f, 20);
            mover = o.AddComponent<CharacterMover>();
            mover.Center = new Vector3(0, 1, 0);
        });

        for (int i = 0; i < 180; i++)
        {
            mover!.SimpleMove(new Vector3(3, 0, 2));
            h.Step();
        }

        Vector3 p = mover!.Transform.Position;
        Assert.True(p.X > 27f, $"walked only to x = {p.X}");
        Assert.InRange(p.Y - tile!.SampleHeight(p), -0.05f, 0.3f);
    }
}
