using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The level geometry a surface is baked from: world-space triangles, each walkable or only an obstacle, and
/// terrain height grids. Obstacles are solid for the bake (they block and cover) but their tops are never walked on.
/// Triangles added together as a closed convex solid (<see cref="AddSolid"/>, <see cref="AddBox(Vector3, Matrix4x4, bool)"/>)
/// are solid inside; loose triangles are surfaces only, so a closed mesh's inside may read as a room.
/// </summary>
public sealed class NavBuildInput
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<bool> _walkable = [];
    private readonly List<NavHeightGrid> _grids = [];
    private readonly List<(int First, int Count)> _solids = [];

    /// <summary>Three vertices per triangle.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    public int TriangleCount => _walkable.Count;

    public IReadOnlyList<NavHeightGrid> Grids => _grids;

    /// <summary>Runs of triangles (first triangle, count) that each bound a closed convex solid.</summary>
    public IReadOnlyList<(int First, int Count)> Solids => _solids;

    public bool IsWalkable(int triangle) => _walkable[triangle];

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkable = true)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _walkable.Add(walkable);
    }

    /// <summary>
    /// Adds the surface of a closed convex solid, three corners per triangle (a box's twelve, say): the bake fills
    /// its inside. Its upward faces are walkable when <paramref name="walkable"/> is set.
    /// </summary>
    public void AddSolid(ReadOnlySpan<Vector3> corners, bool walkable = true)
    {
        int first = TriangleCount;
        for (int i = 0; i + 2 < corners.Length; i += 3)
        {
            AddTriangle(corners[i], corners[i + 1], corners[i + 2], walkable);
        }
        _solids.Add((first, TriangleCount - first));
    }

    /// <summary>Adds an indexed mesh transformed to world space (three indices per triangle).</summary>
    public void AddMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 toWorld, bool walkable = true)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            AddTriangle(Vector3.Transform(vertices[indices[i]], toWorld), Vector3.Transform(vertices[indices[i + 1]], toWorld),
                Vector3.Transform(vertices[indices[i + 2]], toWorld), walkable);
        }
    }

    /// <summary>Adds the twelve triangles of a box of the given half extents, placed by the matrix.</summary>
    public void AddBox(Vector3 halfExtents, Matrix4x4 toWorld, bool walkable = true)
    {
        Span<Vector3> v = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -halfExtents.X : halfExtents.X, (i & 2) == 0 ? -halfExtents.Y : halfExtents.Y,
                (i & 4) == 0 ? -halfExtents.Z : halfExtents.Z);
            v[i] = Vector3.Transform(local, toWorld);
        }
        ReadOnlySpan<int> faces = [0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5];
        Span<Vector3> corners = stackalloc Vector3[faces.Length];
        for (int i = 0; i < faces.Length; i++)
        {
            corners[i] = v[faces[i]];
        }
        AddSolid(corners, walkable);
    }

    /// <summary>Adds an axis-aligned box between two corners.</summary>
    public void AddBox(Vector3 min, Vector3 max, bool walkable = true) =>
        AddBox((max - min) * 0.5f, Matrix4x4.CreateTranslation((min + max) * 0.5f), walkable);

    public void AddGrid(NavHeightGrid grid) => _grids.Add(grid);

    public void Clear()
    {
        _vertices.Clear();
        _walkable.Clear();
        _grids.Clear();
        _solids.Clear();
    }

    /// <summary>A hash of every vertex, flag and grid sample: equal inputs give equal hashes, so a stored bake can be checked.</summary>
    public ulong ComputeHash(NavBakeSettings settings)
    {
        var h = new Hasher();
        h.Add(settings.CellSize);
        h.Add(settings.CellHeight);
        h.Add(settings.AgentRadius);
        h.Add(settings.AgentHeight);
        h.Add(settings.StepHeight);
        h.Add(settings.SlopeLimitDegrees);
        h.Add(settings.MaxRectCells);
        h.Add(settings.MinIslandCells);
        foreach (Vector3 v in _vertices)
        {
            h.Add(v.X);
            h.Add(v.Y);
            h.Add(v.Z);
        }
        foreach (bool w in _walkable)
        {
            h.Add(w ? 1 : 0);
        }
        foreach ((int first, int count) in _solids)
        {
            h.Add(first);
            h.Add(count);
        }
        foreach (NavHeightGrid g in _grids)
        {
            h.Add(g.Origin.X);
            h.Add(g.Origin.Y);
            h.Add(g.Origin.Z);
            h.Add(g.SizeX);
            h.Add(g.SizeZ);
            h.Add(g.Columns);
            h.Add(g.Walkable ? 1 : 0);
            foreach (float f in g.Heights)
            {
                h.Add(f);
            }
        }
        return h.Value;
    }

    /// <summary>FNV-1a over 32-bit words: stable across runs, unlike string or record hash codes.</summary>
    private struct Hasher
    {
        public ulong Value;

        public Hasher() => Value = 14695981039346656037UL;

        public void Add(int v)
        {
            Value = (Value ^ (uint)v) * 1099511628211UL;
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    }
}
