using Engine.Routines;
using Game.Npc;

namespace Game.Spawner;

/// <summary>
/// A spawn node's periodic check as a reusable routine body: waits <see cref="SpawnNode.UpdateFrequency"/> seconds,
/// then counts and waits again, until the node's routines are stopped.
/// </summary>
internal sealed class CheckRoutine(SpawnNode node) : ReusableRoutine
{
    private bool _waited;

    /// <summary>Takes the body for a new run; its first step is the first wait.</summary>
    public void Start()
    {
        Begin();
        _waited = false;
    }

    public override bool MoveNext()
    {
        if (!InUse)
        {
            return false;
        }
        if (_waited)
        {
            node.Count();
        }
        _waited = true;
        Current = Wait.Seconds(node.UpdateFrequency);
        return true;
    }
}
