using Engine.Core;

namespace Bench.Content;

/// <summary>A component with a list of references and a creation hook that reads them.</summary>
public sealed class BenchLink : Component
{
    public List<SceneObject> Neighbours = [];
    public BenchMover? Mover;
    public int Seen;

    protected override void OnCreate() => Seen = Neighbours.Count;
}
