using Engine.Content;
using Engine.Core;

namespace Game.Events;

/// <summary>
/// Clones one of its templates, picked at random, and keeps the books: <see cref="actualSpawn"/> is the clone made
/// last and <see cref="allSpawns"/> every clone made and not yet removed through this component. Meant as the
/// target of scene-wired events.
/// </summary>
public sealed class SpawnObject : Component
{
    /// <summary>The templates to choose from; at least one is expected.</summary>
    public Template?[] prefab = [];

    /// <summary>Parent of new clones; without one a clone stands at its template's own pose in the scene.</summary>
    public Transform? parent;

    /// <summary>The clone made last; it keeps naming a clone that was destroyed.</summary>
    public SceneObject? actualSpawn;

    /// <summary>Every clone made and not yet removed through this component.</summary>
    public List<SceneObject> allSpawns = [];

    /// <summary>Clones a random template under <see cref="parent"/> and records it. An empty list logs a warning.</summary>
    public void spawnAdditive()
    {
        if (prefab.Length == 0)
        {
            Log.Warning($"SpawnObject on '{Name}' has no templates to spawn.");
            return;
        }
        Template? chosen = prefab[Random.Range(0, prefab.Length)];
        if (chosen is null)
        {
            Log.Warning($"SpawnObject on '{Name}' has an empty template entry.");
            return;
        }
        Transform? under = parent.IsNoneOrGone() ? null : parent;
        actualSpawn = World.Clone(chosen, under);
        allSpawns.Add(actualSpawn);
    }

    /// <summary>Destroys the clone made last, then spawns a new one.</summary>
    public void destroyAndSpawn()
    {
        destroyActualSpawn();
        spawnAdditive();
    }

    /// <summary>Removes the clone made last from the list and destroys it (at the end of the frame).</summary>
    public void destroyActualSpawn()
    {
        if (actualSpawn is null)
        {
            return;
        }
        allSpawns.Remove(actualSpawn);
        actualSpawn.Destroy();
    }

    /// <summary>Destroys every listed clone that still exists, then empties the list.</summary>
    public void destroyAllSpawns()
    {
        foreach (SceneObject o in allSpawns)
        {
            if (!o.IsNoneOrGone())
            {
                o.Destroy();
            }
        }
        allSpawns.Clear();
    }
}
