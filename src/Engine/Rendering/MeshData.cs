using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A triangle mesh in the engine's frame, built by code. Each triangle (a, b, c) of <see cref="Indices"/> faces the
/// side that (b − a) × (c − a) points to; normals point out of the front faces. Call <see cref="MarkChanged"/> after
/// editing the arrays so the window uploads them again.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, int[] indices)
    {
        if (normals.Length != positions.Length || texCoords.Length != positions.Length)
        {
            throw new ArgumentException("Positions, normals and texture coordinates need one entry per vertex.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes, one triple per triangle.", nameof(indices));
        }
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), i, "An index points past the vertices.");
            }
        }
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>Texture coordinates, (0, 0) at the texture's top left.</summary>
    public Vector2[] TexCoords { get; }

    public int[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the window re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>The smallest box holding every vertex, as its minimum and maximum corners.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        Vector3 min = Positions[0];
        Vector3 max = Positions[0];
        foreach (Vector3 p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
