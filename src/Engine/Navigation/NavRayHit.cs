using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The end of a ray along the surface: where it stopped, the wall's normal in the ground plane (zero when it
/// was not blocked) and the distance travelled in the ground plane.
/// </summary>
public readonly record struct NavRayHit(Vector3 Position, Vector3 Normal, float Distance, int Rect);
