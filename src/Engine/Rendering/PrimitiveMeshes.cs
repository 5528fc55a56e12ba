using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The built-in shapes as meshes in the engine's frame, sized as <see cref="MeshKind"/> describes. Each is built
/// once and shared: do not edit the arrays of these meshes.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 24;
    private const int Rings = 16;

    private static readonly Lazy<MeshData> BoxMesh = new(BuildBox);
    private static readonly Lazy<MeshData> SphereMesh = new(() => BuildRound(0f));
    private static readonly Lazy<MeshData> CapsuleMesh = new(() => BuildRound(0.5f));
    private static readonly Lazy<MeshData> CylinderMesh = new(BuildCylinder);
    private static readonly Lazy<MeshData> PlaneMesh = new(BuildPlane);

    public static MeshData Box => BoxMesh.Value;

    public static MeshData Sphere => SphereMesh.Value;

    public static MeshData Capsule => CapsuleMesh.Value;

    public static MeshData Cylinder => CylinderMesh.Value;

    public static MeshData Plane => PlaneMesh.Value;

    /// <summary>The shared mesh of a built-in kind; null for <see cref="MeshKind.Generated"/> and <see cref="MeshKind.Model"/>.</summary>
    public static MeshData? For(MeshKind kind) => kind switch
    {
        MeshKind.Box => Box,
        MeshKind.Sphere => Sphere,
        MeshKind.Capsule => Capsule,
        MeshKind.Cylinder => Cylinder,
        MeshKind.Plane => Plane,
        _ => null,
    };

    private static MeshData BuildBox()
    {
        var b = new Builder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            b.Quad(n * 0.5f, n, 1f);
        }
        return b.Build();
    }

    private static MeshData BuildPlane()
    {
        var b = new Builder();
        b.Quad(Vector3.Zero, Vector3.UnitY, 1f);
        return b.Build();
    }

    /// <summary>A sphere of radius 0.5 split at the equator and pulled apart by twice the half gap (a capsule).</summary>
    private static MeshData BuildRound(float halfGap)
    {
        var b = new Builder();
        const float r = 0.5f;
        int columns = Segments + 1;
        var ringStarts = new List<int>();
        for (int ring = 0; ring <= Rings; ring++)
        {
            float theta = MathF.PI * ring / Rings;
            // A capsule repeats the equator ring, once for each hemisphere, so the side between them is straight.
            int copies = halfGap > 0f && ring == Rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float offset = ring < Rings / 2 || (ring == Rings / 2 && copy == 0) ? halfGap : -halfGap;
                ringStarts.Add(b.Count);
                for (int s = 0; s < columns; s++)
                {
                    float phi = 2f * MathF.PI * s / Segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    float y = n.Y * r + offset;
                    float v = (r + halfGap - y) / (2f * (r + halfGap));
                    b.Vertex(new Vector3(n.X * r, y, n.Z * r), n, new Vector2((float)s / Segments, v));
                }
            }
        }
        for (int i = 0; i + 1 < ringStarts.Count; i++)
        {
            b.Strip(ringStarts[i], ringStarts[i + 1], columns);
        }
        return b.Build();
    }

    private static MeshData BuildCylinder()
    {
        var b = new Builder();
        const float r = 0.5f;
        const float h = 1f;
        int columns = Segments + 1;
        int top = b.Count;
        for (int ring = 0; ring < 2; ring++)
        {
            float y = ring == 0 ? h : -h;
            for (int s = 0; s < columns; s++)
            {
                float phi = 2f * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                b.Vertex(n * r + new Vector3(0f, y, 0f), n, new Vector2((float)s / Segments, ring));
            }
        }
        b.Strip(top, top + columns, columns);
        foreach (float y in (ReadOnlySpan<float>)[h, -h])
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            int centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            int first = b.Count;
            for (int s = 0; s < columns; s++)
            {
                float phi = 2f * MathF.PI * s / Segments;
                var p = new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r);
                b.Vertex(p, n, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f - MathF.Sin(phi) * 0.5f));
            }
            for (int s = 0; s < Segments; s++)
            {
                b.Triangle(centre, first + s, first + s + 1);
            }
        }
        return b.Build();
    }

    /// <summary>Collects vertices and triangles; every triangle is turned so that its front faces its normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public int Count => _positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>A unit square centred at <paramref name="centre"/> facing <paramref name="normal"/>.</summary>
        public void Quad(Vector3 centre, Vector3 normal, float size)
        {
            Vector3 v = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 u = Vector3.Cross(v, normal);
            float h = size * 0.5f;
            int a = Vertex(centre + (-u - v) * h, normal, new Vector2(0f, 1f));
            int b = Vertex(centre + (u - v) * h, normal, new Vector2(1f, 1f));
            int c = Vertex(centre + (u + v) * h, normal, new Vector2(1f, 0f));
            int d = Vertex(centre + (-u + v) * h, normal, new Vector2(0f, 0f));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Joins two rows of vertices of equal length with triangles.</summary>
        public void Strip(int rowA, int rowB, int columns)
        {
            for (int s = 0; s + 1 < columns; s++)
            {
                Triangle(rowA + s, rowB + s, rowB + s + 1);
                Triangle(rowA + s, rowB + s + 1, rowA + s + 1);
            }
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (cross.LengthSquared() < 1e-12f)
            {
                return;
            }
            Vector3 n = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(cross, n) < 0f)
            {
                (b, c) = (c, b);
            }
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public MeshData Build() => new([.. _positions], [.. _normals], [.. _uvs], [.. _indices]);
    }
}
