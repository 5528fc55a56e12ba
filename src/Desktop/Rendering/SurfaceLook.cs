using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// What one draw's surface looks like to the lighting shader: the main texture, its tint, its scale (xy) and
/// offset (zw), the light the surface gives off by itself, added after lighting, and its normal map (id 0 for none),
/// which takes the main texture's coordinates.
/// </summary>
internal readonly record struct SurfaceLook(Texture2D Texture, Color Colour, Vector4 TextureTransform, Vector3 Emission, Texture2D NormalMap = default);
