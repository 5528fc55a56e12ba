using Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Terrain blocks are single entries of the tree whose support map is only their box, so the tree's own sweeps must
// not test them: queries pass over them in the tree and sweep their triangles here.
public sealed partial class PhysicsWorld
{
    private readonly List<TerrainChunkShape> _terrainBlocks = [];
    private DynamicTree.SweepCastFilterPre _skipTerrain = null!;

    private void NoteTerrainShapes(Collider c, bool added)
    {
        foreach (RigidBodyShape s in c.Shapes)
        {
            if (s is TerrainChunkShape block)
            {
                if (added)
                {
                    _terrainBlocks.Add(block);
                }
                else
                {
                    _terrainBlocks.Remove(block);
                }
            }
        }
    }

    /// <summary>The tree's pre-filter for sweeps over every layer: none at all while there is no terrain.</summary>
    private DynamicTree.SweepCastFilterPre? SweepPreAllLayers() => _terrainBlocks.Count == 0 ? null : _skipTerrain;

    private bool AcceptSweep(IDynamicTreeProxy proxy) => proxy is not TerrainChunkShape && Accept(proxy);

    /// <summary>
    /// The nearest terrain triangle the shape meets before <paramref name="limit"/>, on blocks the query accepts.
    /// The normal points into the terrain, as the tree's sweeps report it.
    /// </summary>
    private bool SweepTerrain<T>(in T shape, in JQuaternion orientation, in JVector position, in JVector direction, float limit,
        out JVector point, out JVector normal, out float distance, out Collider? owner) where T : ISupportMappable
    {
        point = default;
        normal = default;
        distance = limit;
        owner = null;
        if (_terrainBlocks.Count == 0)
        {
            return false;
        }
        TerrainChunkShape.Extent(shape, orientation, out JVector lo, out JVector hi);
        JVector end = position + direction * MathF.Min(limit, 1e6f);
        JVector sweepMin = JVector.Min(position, end) + lo;
        JVector sweepMax = JVector.Max(position, end) + hi;
        foreach (TerrainChunkShape block in _terrainBlocks)
        {
            JBoundingBox box = block.WorldBoundingBox;
            if (box.Max.X < sweepMin.X || box.Min.X > sweepMax.X || box.Max.Z < sweepMin.Z || box.Min.Z > sweepMax.Z
                || box.Max.Y < sweepMin.Y || box.Min.Y > sweepMax.Y || !Accept(block))
            {
                continue;
            }
            if (block.SweepTriangles(shape, orientation, position, direction, distance, out _, out JVector pb, out JVector n, out float l))
            {
                point = pb;
                normal = n;
                distance = l;
                owner = block.Owner;
            }
        }
        return owner is not null;
    }
}
