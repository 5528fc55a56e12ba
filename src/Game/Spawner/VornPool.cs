using System.Numerics;
using Engine.Content;
using Engine.Core;

namespace Game.Spawner;

/// <summary>
/// The process-wide object pool of the world spawner, keyed by template. Made on first use and never cleared, so it
/// outlives scene changes; returned objects destroyed with their scene are passed over when popped.
/// </summary>
public static class VornPool
{
    /// <summary>Initial capacity of a new template's stack.</summary>
    public const int DEFAULT_POOL_SIZE = 3;

    /// <summary>The pool of every template used so far.</summary>
    public static Dictionary<Template, PoolOther>? pools;

    /// <summary>Makes the map when needed and a pool for the template when it has none. No object is made.</summary>
    public static void Init(Template? prefab, int quantity = DEFAULT_POOL_SIZE)
    {
        pools ??= [];
        if (prefab is not null && !pools.ContainsKey(prefab))
        {
            pools[prefab] = new PoolOther(prefab, quantity);
        }
    }

    /// <summary>Fills the template's pool with that many objects, made at the origin and returned at once.</summary>
    public static void Preload(World world, Template prefab, int quantity = 1)
    {
        Init(prefab, quantity);
        var taken = new SceneObject[quantity];
        for (int i = 0; i < quantity; i++)
        {
            taken[i] = Spawn(world, prefab, Vector3.Zero, Quaternion.Identity);
        }
        for (int i = 0; i < quantity; i++)
        {
            Despawn(taken[i]);
        }
    }

    /// <summary>An active object of the template at the position with the rotation, reused when one waits.</summary>
    public static SceneObject Spawn(World world, Template prefab, Vector3 position, Quaternion rotation)
    {
        Init(prefab, DEFAULT_POOL_SIZE);
        return pools![prefab].Spawn(world, position, rotation);
    }

    /// <summary>
    /// Returns an object to the pool that made it. An object that no pool made is destroyed, with a line in the log.
    /// An object must be returned at most once for each time it was handed out.
    /// </summary>
    public static void Despawn(SceneObject obj)
    {
        PoolMember? member = obj.GetComponent<PoolMember>();
        if (member?.myPool is null)
        {
            obj.Host.Log.Info("Object '" + obj.Name + "' wasn't spawned from a pool. Destroying it instead.");
            obj.Destroy();
            return;
        }
        member.myPool.Despawn(obj);
    }

    /// <summary>True when the object is none, gone, or on its way out at the end of this frame.</summary>
    internal static bool IsGone(SceneObject? obj) => obj is null || !obj.IsAlive || obj.IsDestroying;
}
