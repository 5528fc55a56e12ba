using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>One square piece of a terrain's surface, with its bounding sphere relative to the tile's corner.</summary>
internal sealed record TerrainChunk(MeshData Mesh, Vector3 Centre, float Radius);
