using System.Numerics;
using Engine.Core;
using Game.Npc;

namespace Game.Spawner;

/// <summary>
/// A spawn node: the object a placed group hangs under (through its children holder). Every
/// <see cref="UpdateFrequency"/> seconds it shows the group while the player is within
/// <see cref="deactivateDistance"/>, hides it up to <see cref="despawnDistance"/>, leaves it alone beyond, and removes
/// itself once the group is gone.
/// </summary>
public sealed class SpawnNode : Component
{
    /// <summary>Name of the pool object nodes look up at their first frame.</summary>
    public const string ObjectPoolName = "(Vorn) Object Pool";

    /// <summary>Number of children of the holder at the last check.</summary>
    public int CurrentChildren;

    /// <summary>The player.</summary>
    public SceneObject? Player;

    /// <summary>The node's own object, set at its first frame.</summary>
    public SceneObject? SpawnNodeParent;

    /// <summary>The child under which the group hangs.</summary>
    public SceneObject? ChildrenHolder;

    /// <summary>The spawner's pool object, looked up at the first frame (none without pooling).</summary>
    public SceneObject? ObjectPool;

    /// <summary>Distance to the player at the last check.</summary>
    public float Distance;

    /// <summary>The node came from the pool and goes back to it.</summary>
    public bool UsingObjectPooling;

    /// <summary>Beyond this distance the holder is left as it is.</summary>
    public int despawnDistance;

    /// <summary>Within this distance the holder is shown.</summary>
    public int deactivateDistance;

    /// <summary>Seconds between two checks.</summary>
    public float UpdateFrequency = 1f;

    protected override void OnFirstFrame()
    {
        SpawnNodeParent = Object;
        ObjectPool = World.FindByName(ObjectPoolName);
    }

    private const string CheckRoutineName = "Check";

    // The check routines' bodies, used again once they have ended: a pooled node taken into use many times starts
    // its check without allocating.
    private readonly List<CheckRoutine> _checks = [];

    /// <summary>Starts the periodic check; called each time the spawner takes the node into use.</summary>
    public void Initialize()
    {
        CheckRoutine? check = ReusableRoutine.FindFree(_checks);
        if (check is null)
        {
            check = new CheckRoutine(this);
            _checks.Add(check);
        }
        check.Start();
        StartDetachedRoutine(check, CheckRoutineName);
    }

    /// <summary>One check: counts the group, measures the distance, removes an empty node, shows or hides the group.</summary>
    public void Count()
    {
        CurrentChildren = ChildrenHolder.IsNoneOrGone() ? 0 : ChildrenHolder!.Transform.ChildCount;
        if (!Player.IsNoneOrGone())
        {
            Distance = Vector3.Distance(Transform.Position, Player!.Transform.Position);
        }
        if (CurrentChildren <= 0)
        {
            if (UsingObjectPooling)
            {
                VornPool.Despawn(Object);
            }
            else
            {
                Object.Destroy();
            }
        }
        if (ChildrenHolder.IsNoneOrGone())
        {
            return;
        }
        if (Distance < deactivateDistance)
        {
            ChildrenHolder!.SetActive(true);
        }
        else if (Distance < despawnDistance)
        {
            ChildrenHolder!.SetActive(false);
        }
    }
}
