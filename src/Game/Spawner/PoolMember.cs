using Engine.Core;

namespace Game.Spawner;

/// <summary>Marks an object made by a pool: the pool it goes back to.</summary>
public sealed class PoolMember : Component
{
    /// <summary>The pool that made this object.</summary>
    public PoolOther? myPool;

    /// <summary>True from the object's return to its pool until the pool hands it out again.</summary>
    internal bool InPool { get; private set; }

    internal void MarkReturned() => InPool = true;

    internal void MarkInUse() => InPool = false;
}
