using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>What renderers must share to be drawn in one instanced call: the mesh and the whole surface.</summary>
internal readonly record struct InstanceKey(MeshData Mesh, uint TextureId, uint Colour, Vector4 TextureTransform, Vector3 Emission, uint NormalMapId);
