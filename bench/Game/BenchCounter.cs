using Engine.Core;

namespace Bench.Game;

/// <summary>The target of the benchmark's scene-wired calls.</summary>
public sealed class BenchCounter : Component
{
    public int Hits;

    public void Hit() => Hits++;
}
