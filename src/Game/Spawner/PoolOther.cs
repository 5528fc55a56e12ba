using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Core;

namespace Game.Spawner;

/// <summary>
/// The pool of one template: the objects returned to it, waiting to be handed out again last-in first-out, and the
/// number the next new clone gets.
/// </summary>
public sealed class PoolOther
{
    /// <summary>Number of the next clone made for this pool.</summary>
    public int nextId;

    /// <summary>Returned objects waiting for reuse, the last returned on top.</summary>
    public Stack<SceneObject> inactive;

    /// <summary>The template the pool clones.</summary>
    public Template prefab;

    public PoolOther(Template prefab, int initialQuantity)
    {
        nextId = 1;
        this.prefab = prefab;
        inactive = new Stack<SceneObject>(initialQuantity);
    }

    /// <summary>
    /// An active object at the position with the rotation: the last one returned, or a new clone named after the
    /// template with its number ("Deer (1)", "Deer (2)", ...) when none waits. Returned objects that were destroyed
    /// meanwhile are passed over.
    /// </summary>
    public SceneObject Spawn(World world, Vector3 position, Quaternion rotation)
    {
        SceneObject obj;
        while (true)
        {
            if (inactive.Count == 0)
            {
                obj = world.Clone(prefab, position, rotation);
                obj.Name = prefab.Name + " (" + nextId.ToString(CultureInfo.InvariantCulture) + ")";
                nextId++;
                obj.AddComponent<PoolMember>().myPool = this;
                break;
            }
            obj = inactive.Pop();
            if (!VornPool.IsGone(obj))
            {
                break;
            }
        }
        obj.GetComponent<PoolMember>()?.MarkInUse();
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Deactivates the object and puts it on top of the stack; it keeps its position and its parent.</summary>
    public void Despawn(SceneObject obj)
    {
        obj.SetActive(false);
        obj.GetComponent<PoolMember>()?.MarkReturned();
        inactive.Push(obj);
    }
}
