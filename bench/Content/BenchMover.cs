using System.Numerics;
using Engine.Core;

namespace Bench.Content;

/// <summary>A component with numbers, a vector and a reference, as scene components typically have.</summary>
public sealed class BenchMover : Component
{
    public float Speed;
    public Vector3 Direction;
    public Transform? Target;
}
