/*
 * Hands out uploaded copies of engine meshes and owns the memory behind them. Get returns the
 * stored mesh while its version matches the data's; otherwise it unloads the old one, has Upload
 * build a new one and stores it with its sphere. A returned mesh is good only until its data's
 * version moves or the cache is disposed, so ask Get again for each use instead of keeping it.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the graphics card, one raylib mesh per <see cref="MeshData"/>, uploaded again when
/// its version moves. Meshes of more than 65,535 vertices are uploaded unindexed (raylib indices are 16-bit).
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two MeshData objects with equal contents get an upload each.
    /// </summary>
    private readonly Dictionary<MeshData, (Mesh Mesh, int Version, Sphere Bounds)> _meshes = new(ReferenceEqualityComparer.Instance);

    public Mesh Get(MeshData data) => Get(data, out _);

    /// <summary>The uploaded mesh and the sphere around its vertices (in the mesh's own space).</summary>
    public Mesh Get(MeshData data, out Sphere bounds)
    {
        if (_meshes.TryGetValue(data, out (Mesh Mesh, int Version, Sphere Bounds) known))
        {
            if (known.Version == data.Version)
            {
                bounds = known.Bounds;
                return known.Mesh;
            }
            Raylib.UnloadMesh(known.Mesh);
        }
        Mesh mesh = Upload(data);
        (Vector3 min, Vector3 max) = data.Bounds();
        bounds = Sphere.Around(min, max);
        _meshes[data] = (mesh, data.Version, bounds);
        return mesh;
    }

    public void Dispose()
    {
        foreach ((Mesh mesh, int _, Sphere _) in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
        // Emptied so that a second Dispose has nothing left to unload twice.
        _meshes.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
        // Unindexed, each index gets its own vertex: 70,000 vertices with 120,000 indices upload
        // as 120,000 vertices.
        bool indexed = data.VertexCount <= ushort.MaxValue;
        int count = indexed ? data.VertexCount : data.Indices.Length;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : data.Indices[i];
            Vector3 p = data.Positions[v];
            Vector3 n = data.Normals[v];
            Vector2 t = data.TexCoords[v];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < data.Indices.Length; i++)
            {
                mesh.Indices[i] = (ushort)data.Indices[i];
            }
        }
        // Upload writes the graphics card's ids into the struct, hence the ref and the return
        // afterwards. The arrays stay attached and UnloadMesh frees them, so they must come from
        // raylib's MemAlloc.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
