using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A portal from one surface rectangle into a neighbour: the neighbour, the side it is on (0 = +x, 1 = +z,
/// 2 = −x, 3 = −z) and the portal's two ends in the ground plane (x, z), the lower coordinate along the side first.
/// </summary>
internal readonly record struct NavLink(int Target, int Dir, Vector2 Low, Vector2 High);
