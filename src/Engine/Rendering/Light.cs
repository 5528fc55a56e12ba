using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A light. A directional light shines along its object's forward direction; a point light shines from its
/// object's position. The renderer uses the first <see cref="RenderRegistry.MaxLights"/> enabled lights.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;

    /// <summary>RGB colour 0..1; alpha is ignored.</summary>
    public Vector4 Colour = Vector4.One;

    public float Intensity = 1f;

    /// <summary>For a point light: the distance in world units at which its light reaches 0.</summary>
    public float Range = 10f;

    protected override void OnEnable() => Host.GetSystem<RenderRegistry>().Add(this);

    protected override void OnDisable() => Host.GetSystem<RenderRegistry>().Remove(this);
}
