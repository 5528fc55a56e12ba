using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering.Vegetation;

/// <summary>
/// A tuft: three tapered quads crossed at 60° around the vertical, rooted at the origin, one unit tall and wide.
/// Texture v is the height along a blade (0 root, 1 tip), which the vegetation shader bends and colours by.
/// Normals point up, so a tuft is lit as the ground it grows from. Drawn without face culling.
/// </summary>
internal static class TuftMesh
{
    public static MeshData Build()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int q = 0; q < 3; q++)
        {
            float a = q * MathF.PI / 3f;
            var across = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.5f;
            // A slight lean, different for each blade, so a tuft is not a perfect star.
            var lean = new Vector3(-across.Z, 0f, across.X) * 0.35f;
            int b = positions.Count;
            positions.AddRange([-across, across, across * 0.08f + lean + Vector3.UnitY, -across * 0.08f + lean + Vector3.UnitY]);
            uvs.AddRange([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)]);
            normals.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new MeshData([.. positions], [.. normals], [.. uvs], [.. indices]);
    }
}
