using System.Numerics;
using Engine.Physics.Shapes;
using Engine.Terrain;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The solid surface of the <see cref="TerrainTile"/> on the same object: two triangles per cell, front faces up,
/// on a static body at the tile's corner. Rays hit it from above only.
/// </summary>
public sealed class ColliderTerrain : Collider
{
    internal override bool AlwaysOwnBody => true;

    /// <summary>The tile's map changed: build the surface again.</summary>
    public void MapChanged() => Rebuild();

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (GetComponent<TerrainTile>()?.Map is not { } map)
        {
            return;
        }
        int n = map.Resolution;
        Vector2 cell = map.CellSize;
        var vertices = new JVector[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                vertices[z * n + x] = new JVector(x * cell.X, map.GetHeight(x, z), z * cell.Y);
            }
        }
        int[] indices = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x;
                int b = a + 1;
                int c = a + n;
                int d = c + 1;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }
        var mesh = new TriangleMesh(vertices, indices, true);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new OwnedTriangleShape(this, mesh, i));
        }
    }

    internal override void OwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Quaternion.Identity;
    }
}
