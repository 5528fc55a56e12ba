namespace Engine.Core;

public sealed partial class World
{
    private readonly List<Transform> _moved = [];

    /// <summary>
    /// While set, every transform that changes and carries something physics follows (on itself or below) is listed
    /// once until the physics world collects it, so the physics world looks only at what moved. Off until a
    /// system asks for it.
    /// </summary>
    internal bool CollectMoves { get; set; }

    /// <summary>
    /// Counts one thing that physics follows (a collider or a body) on the transform's object, for the transform and
    /// each of its ancestors; a negative count takes it away again.
    /// </summary>
    internal static void WatchMoves(Transform? t, int count)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            x.Watched += count;
        }
    }

    internal void NoteMoved(Transform t)
    {
        // Bones, models and props without colliders move every frame; physics has nothing to do for them.
        if (CollectMoves && t.Watched > 0 && !t.MoveNoted)
        {
            t.MoveNoted = true;
            _moved.Add(t);
        }
    }

    /// <summary>The number of transforms waiting to be collected.</summary>
    internal int MovedCount => _moved.Count;

    /// <summary>
    /// The transforms changed since the last <see cref="ClearMoved"/> (a moved parent stands for its subtree). The
    /// caller walks them by index and clears the list when done.
    /// </summary>
    internal Transform MovedAt(int index) => _moved[index];

    /// <summary>Forgets the listed moves, after the caller followed them.</summary>
    internal void ClearMoved()
    {
        foreach (Transform t in _moved)
        {
            t.MoveNoted = false;
        }
        _moved.Clear();
    }
}
