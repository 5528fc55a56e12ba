using System.Numerics;
using Engine.Physics.Shapes;
using Engine.Terrain;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The solid surface of the <see cref="TerrainTile"/> on the same object: two triangles per cell, front faces up,
/// on a static body at the tile's corner, in blocks of cells that look their triangles up in the height grid.
/// Rays hit it from above only.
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
        var grid = new HeightGrid(map);
        const int block = TerrainChunkShape.BlockCells;
        for (int z = 0; z < grid.Cells; z += block)
        {
            for (int x = 0; x < grid.Cells; x += block)
            {
                into.Add(new TerrainChunkShape(this, grid, x, z, Math.Min(x + block, grid.Cells), Math.Min(z + block, grid.Cells)));
            }
        }
    }

    internal override void OwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Quaternion.Identity;
    }
}
