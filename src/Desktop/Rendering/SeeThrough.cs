using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>A see-through renderer waiting to be drawn, with its squared distance from the camera.</summary>
internal readonly record struct SeeThrough(MeshRenderer Renderer, float DistanceSquared);
