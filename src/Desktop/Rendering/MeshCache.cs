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
    private readonly Dictionary<MeshData, (Mesh Mesh, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);

    public Mesh Get(MeshData data)
    {
        if (_meshes.TryGetValue(data, out (Mesh Mesh, int Version) known))
        {
            if (known.Version == data.Version)
            {
                return known.Mesh;
            }
            Raylib.UnloadMesh(known.Mesh);
        }
        Mesh mesh = Upload(data);
        _meshes[data] = (mesh, data.Version);
        return mesh;
    }

    public void Dispose()
    {
        foreach ((Mesh mesh, int _) in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
        _meshes.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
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
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
