using Engine.Core;

namespace Game.Spawner;

/// <summary>
/// Lets a spawned object leave the spawner's control: scene data wires <see cref="RemoveObject"/> to an event (a
/// death, a capture), and the spawner's next despawn pass forgets the object and leaves it in the world.
/// </summary>
public sealed class RemoveSpawnedObject : Component
{
    /// <summary>
    /// Clears this object's first entry in the scene's spawner. Without a spawner in the scene, or when the object is
    /// not registered (any more), nothing happens.
    /// </summary>
    public void RemoveObject()
    {
        Vorn? spawner = World.FindComponent<Vorn>();
        if (spawner is null)
        {
            return;
        }
        int index = spawner._SpawnedObjects.IndexOf(Object);
        if (index >= 0)
        {
            spawner._SpawnedObjects[index] = null;
        }
    }
}
