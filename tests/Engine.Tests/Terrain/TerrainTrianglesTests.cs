/*
 * Ties the terrain's drawn mesh to its collision mesh, so that what is seen is what is hit. The
 * first test builds the picture of a whole tile, moves it to world space and matches it triangle
 * by triangle with what the collider reports. The second checks that a mesh built for part of a
 * tile equals the same cells of the whole. Both rely on TerrainTriangles.Index to find a triangle
 * from its cell and its number within the cell.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Terrain;

namespace Engine.Tests.Terrain;

public sealed class TerrainTrianglesTests
{
    [Fact]
    public void Every_triangle_faces_up_and_the_collider_holds_exactly_the_triangles_the_picture_draws()
    {
        // A hilly tile of 40 × 40 cells, off the origin: more than one collider block, the last one partial.
        TerrainMap map = TerrainNoise.Generate(41, new Vector3(60f, 18f, 80f), seed: 3, featureSize: 12f);
        var corner = new Vector3(-7f, 2f, 11f);
        const int cells = 40;

        MeshData picture = TerrainMesh.Block(map, 0, 0, cells, cells);
        Assert.Equal(cells * cells * TerrainTriangles.PerCell * 3, picture.Indices.Length);
        var drawn = new Vector3[picture.Indices.Length];
        for (int i = 0; i < drawn.Length; i++)
        {
            // Mesh positions are relative to the tile, while the collider reports world positions,
            // so the corner is added here and taken off again for the centre below.
            drawn[i] = picture.Positions[picture.Indices[i]] + corner;
        }
        for (int t = 0; t < drawn.Length; t += 3)
        {
            Assert.True(Vector3.Cross(drawn[t + 1] - drawn[t], drawn[t + 2] - drawn[t]).Y > 0f, $"triangle {t / 3} faces down");
        }

        using var h = new HeadlessHost();
        ColliderTerrain? collider = null;
        h.LoadScene("terrain", (w, _) =>
        {
            var o = w.CreateObject("Terrain");
            o.Transform.Position = corner;
            o.AddComponent<TerrainTile>().Map = map;
            collider = o.AddComponent<ColliderTerrain>();
        });
        h.Step();
        var collided = new List<Vector3>();
        collider!.CollectWorldTriangles(collided);

        // The collider lists its triangles block by block: place each in its cell by its centre, then compare corners.
        Assert.Equal(drawn.Length, collided.Count);
        Vector2 cell = map.CellSize;
        // Equal counts plus no index seen twice means that each drawn triangle is matched exactly
        // once.
        var seen = new bool[drawn.Length / 3];
        for (int t = 0; t < collided.Count; t += 3)
        {
            Vector3 centre = (collided[t] + collided[t + 1] + collided[t + 2]) / 3f - corner;
            float fx = centre.X / cell.X;
            float fz = centre.Z / cell.Y;
            int x = (int)fx;
            int z = (int)fz;
            // The cell's diagonal runs where the two fractions add up to 1. Triangle 0 has its
            // centre at (1/3, 1/3), sum 2/3; triangle 1 at (2/3, 2/3), sum 4/3. Centres lie well
            // inside the cell, so rounding can't push them into a neighbour.
            int k = fx - x + (fz - z) < 1f ? 0 : 1;
            int index = TerrainTriangles.Index(cells, x, z, k);
            Assert.False(seen[index]);
            seen[index] = true;
            for (int c = 0; c < 3; c++)
            {
                Assert.True(Vector3.Distance(drawn[(index * 3) + c], collided[t + c]) < 1e-4f,
                    $"cell ({x}, {z}) triangle {k} corner {c}: drawn {drawn[(index * 3) + c]}, collided {collided[t + c]}");
            }
        }
    }

    [Fact]
    public void A_block_of_the_picture_is_the_same_cells_as_the_whole_tile()
    {
        TerrainMap map = TerrainNoise.Generate(17, new Vector3(32f, 8f, 32f), seed: 9, featureSize: 6f);
        MeshData whole = TerrainMesh.Block(map, 0, 0, 16, 16);
        MeshData block = TerrainMesh.Block(map, 5, 9, 3, 2);
        for (int z = 0; z < 2; z++)
        {
            for (int x = 0; x < 3; x++)
            {
                for (int k = 0; k < TerrainTriangles.PerCell; k++)
                {
                    // Index takes the row width of the mesh it addresses, 3 for the block and 16
                    // for the whole, and the block's cell (0, 0) is the whole's (5, 9). Positions
                    // must be equal as they stand, so a block keeps tile coordinates instead of
                    // starting again at zero.
                    int inBlock = TerrainTriangles.Index(3, x, z, k) * 3;
                    int inWhole = TerrainTriangles.Index(16, x + 5, z + 9, k) * 3;
                    for (int c = 0; c < 3; c++)
                    {
                        Assert.Equal(whole.Positions[whole.Indices[inWhole + c]], block.Positions[block.Indices[inBlock + c]]);
                    }
                }
            }
        }
        // 14 + 3 = 17 cells is one more than the 16 that 17 samples make.
        Assert.Throws<ArgumentOutOfRangeException>(() => TerrainMesh.Block(map, 14, 0, 3, 1));
    }
}
