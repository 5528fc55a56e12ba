using System.Numerics;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A static triangle-mesh collider (level geometry). Vertices are in the object's local space; a triangle's front
/// face is the side from which its corners run counter-clockwise, and rays hit front faces only. It never moves
/// with a physics body: under one it still gets a static body of its own that follows its object.
/// </summary>
public sealed class ColliderMesh : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public int TriangleCount => _indices.Length / 3;

    internal override bool AlwaysOwnBody => true;

    /// <summary>Sets the mesh (copied); three indices per triangle. Degenerate triangles are skipped.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Three indices per triangle.", nameof(indices));
        }
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), i, "An index points past the vertices.");
            }
        }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        Rebuild();
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (_indices.Length == 0)
        {
            return;
        }
        var local = new JVector[_vertices.Length];
        for (int i = 0; i < local.Length; i++)
        {
            local[i] = ((_vertices[i] + Center) * scale).ToJ();
        }
        var mesh = new TriangleMesh(local, _indices, true);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new OwnedTriangleShape(this, mesh, i));
        }
    }

    internal override void OwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }
}
