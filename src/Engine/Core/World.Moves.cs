namespace Engine.Core;

public sealed partial class World
{
    private readonly List<Transform> _moved = [];

    /// <summary>
    /// While set, every transform that changes is listed once until <see cref="TakeMoved"/> collects it, so the
    /// physics world follows what moved without looking at every collider. Off until a system asks for it.
    /// </summary>
    internal bool CollectMoves { get; set; }

    internal void NoteMoved(Transform t)
    {
        if (CollectMoves && !t.MoveNoted)
        {
            t.MoveNoted = true;
            _moved.Add(t);
        }
    }

    /// <summary>Hands over the transforms changed since the last call (a moved parent stands for its subtree).</summary>
    internal void TakeMoved(List<Transform> into)
    {
        foreach (Transform t in _moved)
        {
            t.MoveNoted = false;
            into.Add(t);
        }
        _moved.Clear();
    }
}
