using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A viewpoint. The scene's main camera is the first active one with <see cref="IsMain"/> set; it also carries the
/// sound listener. Angles in degrees, distances in world units.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearPlane = 0.1f;
    public float FarPlane = 1000f;
    public bool IsMain = true;

    /// <summary>Orders cameras for a renderer that draws several (lower first). The desktop renderer draws the main camera only.</summary>
    public int Depth;

    protected override void OnEnable() => Host.GetSystem<CameraRegistry>().Add(this);

    protected override void OnDisable() => Host.GetSystem<CameraRegistry>().Remove(this);
}
