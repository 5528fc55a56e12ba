/*
 * Loads terrain descriptions from a temporary content folder and checks the resulting map or the
 * reported error. The constructor lays out the "terrains" and "textures" folders, and each test
 * writes the JSON and image files it needs. Loading is driven either by a TerrainTile in a scene
 * of a HeadlessHost, whose Map is read once LoadScene returns, or by calling TerrainContent.Load
 * directly. Broken content must end in a logged error and a null map, not in an exception.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Terrain;

namespace Engine.Tests.Terrain;

public sealed class TerrainContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "terrain-content-" + Guid.NewGuid().ToString("N"));

    public TerrainContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "terrains"));
        Directory.CreateDirectory(Path.Combine(_root, "textures"));
        // Empty files are enough, since the tests look textures up by name and do not look at
        // their pixels.
        File.WriteAllBytes(Path.Combine(_root, "textures", "grass.png"), []);
        File.WriteAllBytes(Path.Combine(_root, "textures", "rock.png"), []);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_root, "terrains", name), text);

    private void WriteBytes(string name, byte[] data) => File.WriteAllBytes(Path.Combine(_root, "terrains", name), data);

    [Fact]
    public void Terrain_loads_from_a_height_image_and_weight_images()
    {
        // 3 × 3 heights, top row = far (+z) edge: the far row is high.
        Write("hill-height.pgm", "P2\n# heights\n3 3\n100\n100 100 100\n50 50 50\n0 0 0\n");
        // 16-bit binary weights, 2 × 1 cells: grass on the left, rock on the right.
        WriteBytes("hill-grass.pgm", [.. Encoding.ASCII.GetBytes("P5 2 1 65535\n"), 0xFF, 0xFF, 0x00, 0x00]);
        // A maximum of 255 means one byte per sample, while 65535 above means two, high byte
        // first. The right cell gets 0x80 / 255, about 0.5, for rock against 0 for grass.
        WriteBytes("hill-rock.pgm", [.. Encoding.ASCII.GetBytes("P5 2 1 255\n"), 0x00, 0x80]);
        // The weight images are listed in the order of the layers, and both must have the same
        // number of cells. File names are relative to the folder of this JSON file.
        Write("hill.json", """
            { "size": [20, 10, 20], "heights": "hill-height.pgm",
              "layers": [ { "texture": "grass", "tileSize": [4, 4] }, { "texture": "rock" } ],
              "weights": [ "hill-grass.pgm", "hill-rock.pgm" ] }
            """);
        using var h = new HeadlessHost(contentRoot: _root);
        TerrainTile? tile = null;
        h.LoadScene("s", (w, _) =>
        {
            SceneObject o = w.CreateObject("terrain");
            tile = o.AddComponent<TerrainTile>();
            // The source is set after the component was added, so the tile cannot have loaded its
            // map within AddComponent.
            tile.Source = "terrains/hill.json";
        });

        TerrainMap map = tile!.Map!;
        Assert.Equal(3, map.Resolution);
        // The image is flipped on reading: its last row is z = 0 with height 0, and its first row
        // is z = 2 with 100 / 100 of the 10 m height.
        Assert.Equal(0f, map.GetHeight(1, 0));
        Assert.Equal(10f, map.GetHeight(1, 2));
        // The middle of the 20 m square falls on the middle sample, 50 / 100 × 10 = 5.
        Assert.Equal(5f, tile.SampleHeight(new Vector3(10, 0, 10)), 3);
        Assert.Equal(["grass", "rock"], map.Layers.Select(l => l.Texture));
        // The layer must share the texture store's own instance and not load a second one.
        Assert.Same(h.Host.GetSystem<Engine.Rendering.TextureStore>().Get("rock"), map.Layers[1].TextureAsset);
        Assert.Equal(new Vector2(4, 4), map.Layers[0].TileSize);
        Assert.Equal((2, 1), (map.WeightMapWidth, map.WeightMapHeight));
        Assert.Equal([1f, 0f], map.GetCellWeights(0, 0));
        // 15 of 20 m is 0.75 of the width, which falls in the right one of the two cells, where
        // rock outweighs grass.
        Assert.Equal(1, tile.DominantLayerAt(new Vector3(15, 0, 5)));
        Assert.False(h.Log.Any(LogLevel.Error));
    }

    [Fact]
    public void Terrain_can_be_generated_from_noise_and_painted_by_height()
    {
        Write("gen.json", """
            { "size": [64, 12, 64], "noise": { "resolution": 33, "seed": 5 },  // comments and trailing commas, as in every content file
              "layers": [ { "texture": "low" }, { "texture": "high" }, ], "paint": "height", }
            """);
        var log = new Log();

        // This direct load needs no host, and a map comes back although no texture files exist for
        // "low" and "high".
        TerrainMap? map = TerrainContent.Load("terrains/gen.json", _root, log);

        Assert.NotNull(map);
        Assert.Equal(33, map.Resolution);
        // The description gives no weight map size, so it follows the heights: 33 samples enclose
        // 32 cells per side.
        Assert.Equal((32, 32), (map.WeightMapWidth, map.WeightMapHeight));
        // Generating with the same arguments must give the same height, which shows that
        // resolution, size and seed arrive unchanged.
        Assert.Equal(TerrainNoise.Generate(33, new Vector3(64, 12, 64), 5).GetHeight(7, 9), map.GetHeight(7, 9));
    }

    [Theory]
    [InlineData("missing.json", "file not found")]
    [InlineData("broken.json", "could not be read")]
    [InlineData("escape.json", "outside the content folder")]
    [InlineData("short.json", "ends before its last sample")]
    [InlineData("notsquare.json", "must be square")]
    [InlineData("huge.json", "samples per side")]
    [InlineData("flat.json", "extent is positive")]
    public void Broken_terrain_content_is_reported_and_gives_no_map(string file, string reason)
    {
        // All the files are written for each case, but only the one named by the case is loaded;
        // "missing.json" is deliberately not among them.
        Write("huge.json", """{ "size": [1, 1, 1], "noise": { "resolution": 70000 } }""");
        Write("flat.json", """{ "size": [0, 1, 1], "noise": { "resolution": 9 } }""");
        Write("broken.json", "{ \"size\": [1, 2");
        // One step up from "terrains" would still be inside the content folder; two steps leave
        // it. The error must name that, not a missing file.
        Write("escape.json", """{ "size": [1, 1, 1], "heights": "../../secret.pgm" }""");
        // The header promises 4 × 4 = 16 bytes, and only three follow.
        WriteBytes("short.pgm", [.. Encoding.ASCII.GetBytes("P5 4 4 255\n"), 1, 2, 3]);
        Write("short.json", """{ "size": [1, 1, 1], "heights": "short.pgm" }""");
        // All six samples are present, so the 3 × 2 shape is the only thing wrong.
        Write("wide.pgm", "P2 3 2 9 0 0 0 0 0 0");
        Write("notsquare.json", """{ "size": [1, 1, 1], "heights": "wide.pgm" }""");
        using var h = new HeadlessHost(contentRoot: _root);
        TerrainTile? tile = null;

        h.LoadScene("s", (w, _) =>
        {
            tile = w.CreateObject("terrain").AddComponent<TerrainTile>();
            tile.Source = "terrains/" + file;
        });

        Assert.Null(tile!.Map);
        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(reason, StringComparison.Ordinal));
        // A tile without a map still answers with height 0, and the step below shows that a frame
        // runs with it in the scene.
        Assert.Equal(0f, tile.SampleHeight(Vector3.Zero));
        h.Step();
    }
}
