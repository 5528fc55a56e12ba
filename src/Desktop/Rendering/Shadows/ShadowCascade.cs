using System.Numerics;

namespace Desktop.Rendering.Shadows;

/// <summary>
/// One slice of the view in the sun's shadow map: the light-space box it is drawn with and the matrix that takes a
/// world point to its place in the map (x, y in the map's texture coordinates, z its depth 0..1).
/// </summary>
internal struct ShadowCascade
{
    /// <summary>World to the sun's projection (System.Numerics layout), for drawing the casters.</summary>
    public Matrix4x4 ViewProjection;

    /// <summary>World to map coordinates and depth (System.Numerics layout), for the lighting shader's lookup.</summary>
    public Matrix4x4 Lookup;

    /// <summary>Centre of the slice's box across the light (light-space x, y) and its half size.</summary>
    public Vector2 Centre;

    public float HalfSize;

    /// <summary>Distance along the sun's direction (light space) of the box's near and far faces.</summary>
    public float Near;

    public float Far;

    /// <summary>View depth in metres where this slice ends.</summary>
    public float End;

    /// <summary>World size of one texel of the map.</summary>
    public float Texel;

    /// <summary>Where the slice is drawn in the atlas, in pixels from the bottom left.</summary>
    public int X;

    public int Y;
}
