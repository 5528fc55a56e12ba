using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Terrain;

namespace Engine.Navigation;

/// <summary>
/// The level as the physics world holds it: every static solid collider (not under a body, not a trigger, not a
/// character mover, not on an agent) as triangles, walkable when the collider is marked <see cref="Collider.Walkable"/> (boxes,
/// spheres and capsules as closed solids, meshes as surfaces), and every terrain collider as a height grid of its tile.
/// </summary>
internal sealed class PhysicsGeometrySource : INavGeometrySource
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Vector3> _triangles = [];

    public void Collect(World world, NavBuildInput input)
    {
        PhysicsWorld? physics = world.Host.FindSystem<PhysicsWorld>();
        if (physics is null)
        {
            return;
        }
        _colliders.Clear();
        physics.GetColliders(_colliders);
        foreach (Collider c in _colliders)
        {
            // Agents are not level: their own colliders never block the surface they walk on.
            if (c.IsTrigger || c.AttachedBody is not null || c is CharacterMover || c.GetComponentInParent<NavAgent>() is not null)
            {
                continue;
            }
            if (c is ColliderTerrain)
            {
                if (c.GetComponent<TerrainTile>() is { Map: { } map } tile)
                {
                    input.AddGrid(Grid(tile.Position, map, c.Walkable));
                }
                continue;
            }
            _triangles.Clear();
            c.CollectWorldTriangles(_triangles);
            if (c is ColliderMesh)
            {
                for (int i = 0; i + 2 < _triangles.Count; i += 3)
                {
                    input.AddTriangle(_triangles[i], _triangles[i + 1], _triangles[i + 2], c.Walkable);
                }
            }
            else
            {
                // Boxes, spheres and capsules come as closed convex shapes: solid inside.
                input.AddSolid(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles), c.Walkable);
            }
        }
        _colliders.Clear();
    }

    private static NavHeightGrid Grid(Vector3 corner, TerrainMap map, bool walkable)
    {
        int n = map.Resolution;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                heights[z * n + x] = map.GetHeight(x, z);
            }
        }
        return new NavHeightGrid(corner, map.Size.X, map.Size.Z, n, n, heights, walkable);
    }
}
