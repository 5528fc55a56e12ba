using System.Numerics;

namespace Engine.Navigation;

/// <summary>A point on a navigation surface and the surface rectangle that holds it; <see cref="None"/> when there is none.</summary>
public readonly record struct NavPoint(Vector3 Position, int Rect)
{
    public static NavPoint None { get; } = new(Vector3.Zero, -1);

    public bool IsValid => Rect >= 0;
}
