using Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Terrain blocks are single entries of the tree whose support map is only their box, so the tree's own sweeps must
// not test them: queries pass over them in the tree and sweep their triangles here.
public sealed partial class PhysicsWorld
{
    private readonly List<TerrainChunkShape[]> _terrains = [];
    private DynamicTree.SweepCastFilterPre _skipTerrain = null!;

    /// <summary>Keeps a terrain's blocks (made row by row, x fastest) so sweeps find the few under them by index.</summary>
    private void NoteTerrainShapes(Collider c, bool added)
    {
        if (c is not ColliderTerrain || c.Shapes.Count == 0)
        {
            return;
        }
        if (added)
        {
            var blocks = new TerrainChunkShape[c.Shapes.Count];
            for (int i = 0; i < blocks.Length; i++)
            {
                blocks[i] = (TerrainChunkShape)c.Shapes[i];
            }
            _terrains.Add(blocks);
        }
        else
        {
            for (int i = _terrains.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(_terrains[i][0].Owner, c))
                {
                    _terrains.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>The tree's pre-filter for sweeps over every layer: none at all while there is no terrain.</summary>
    private DynamicTree.SweepCastFilterPre? SweepPreAllLayers() => _terrains.Count == 0 ? null : _skipTerrain;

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
        if (_terrains.Count == 0)
        {
            return false;
        }
        TerrainChunkShape.Extent(shape, orientation, out JVector lo, out JVector hi);
        JVector end = position + direction * MathF.Min(limit, 1e6f);
        JVector sweepMin = JVector.Min(position, end) + lo;
        JVector sweepMax = JVector.Max(position, end) + hi;
        foreach (TerrainChunkShape[] blocks in _terrains)
        {
            TerrainChunkShape first = blocks[0];
            if (first.RigidBody is not { } body || !Accept(first))
            {
                continue;
            }
            JVector corner = body.Position;
            int perSide = first.BlocksPerSide;
            float sizeX = first.BlockSizeX;
            float sizeZ = first.BlockSizeZ;
            int xa = Math.Max(0, (int)MathF.Floor((sweepMin.X - corner.X) / sizeX));
            int xb = Math.Min(perSide - 1, (int)MathF.Floor((sweepMax.X - corner.X) / sizeX));
            int za = Math.Max(0, (int)MathF.Floor((sweepMin.Z - corner.Z) / sizeZ));
            int zb = Math.Min(perSide - 1, (int)MathF.Floor((sweepMax.Z - corner.Z) / sizeZ));
            for (int bz = za; bz <= zb; bz++)
            {
                for (int bx = xa; bx <= xb; bx++)
                {
                    TerrainChunkShape block = blocks[bz * perSide + bx];
                    JBoundingBox box = block.WorldBoundingBox;
                    if (box.Max.Y < sweepMin.Y || box.Min.Y > sweepMax.Y)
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
            }
        }
        return owner is not null;
    }
}
