/*
 * Checks the geometry of the built-in shapes and the argument checks of MeshData. Index triples
 * are read as triangles, and the cross product of two edges gives the direction each face looks
 * in. One test compares that direction with the stored normals, another with the direction away
 * from the centre, so winding and normals that were both inverted would still be caught for closed
 * shapes.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// The three numbers are the largest coordinates on each axis. The shapes are centred on the
    /// origin, so the smallest ones are their negatives; the plane is flat and has 0 for y.
    /// </summary>
    [Theory]
    [InlineData(MeshKind.Box, 0.5f, 0.5f, 0.5f)]
    [InlineData(MeshKind.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(MeshKind.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(MeshKind.Cylinder, 0.5f, 1f, 0.5f)]
    [InlineData(MeshKind.Plane, 0.5f, 0f, 0.5f)]
    public void Each_shape_has_its_size_and_faces_that_look_where_its_normals_point(MeshKind kind, float x, float y, float z)
    {
        MeshData m = PrimitiveMeshes.For(kind)!;
        (Vector3 min, Vector3 max) = m.Bounds();
        Assert.Equal(new Vector3(x, y, z), max, new Vector3Comparer(1e-4f));
        Assert.Equal(-new Vector3(x, y, z), min, new Vector3Comparer(1e-4f));
        Assert.True(m.TriangleCount >= 2);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]];
            Vector3 b = m.Positions[m.Indices[i + 1]];
            Vector3 c = m.Positions[m.Indices[i + 2]];
            // The cross product's length is twice the triangle's area, so the strict comparison
            // below also rejects triangles without any area.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // The first corner's normal stands for the whole triangle.
            Vector3 n = m.Normals[m.Indices[i]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"triangle {i / 3} of {kind} faces away from its normal");
            Assert.Equal(1f, n.Length(), 3);
        }
    }

    [Fact]
    public void Closed_shapes_have_outward_faces()
    {
        // The plane is left out because it passes through the origin: its centroids lie in its own
        // surface and the dot product would be 0.
        foreach (MeshKind kind in (MeshKind[])[MeshKind.Box, MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder])
        {
            MeshData m = PrimitiveMeshes.For(kind)!;
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                Vector3 a = m.Positions[m.Indices[i]];
                Vector3 b = m.Positions[m.Indices[i + 1]];
                Vector3 c = m.Positions[m.Indices[i + 2]];
                // These shapes are convex and surround the origin, so the vector from the origin
                // to a triangle's centre points outward.
                Vector3 centroid = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid) > 0f, $"{kind} triangle {i / 3} faces inward");
            }
        }
    }

    [Fact]
    public void Bad_mesh_data_is_refused()
    {
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector2[] uv = new Vector2[3];
        // In turn: two normals for three positions, an index count that is not a multiple of
        // three, and index 3 where the last vertex is 2.
        Assert.Throws<ArgumentException>(() => new MeshData(p, new Vector3[2], uv, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new MeshData(p, new Vector3[3], uv, [0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshData(p, new Vector3[3], uv, [0, 1, 3]));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values need equal hash codes, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
