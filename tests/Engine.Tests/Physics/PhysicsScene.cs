/*
 * Builds ready-made objects in a world for the physics tests: each call creates one object, sets
 * its place, adds its physics components and hands back the component a test goes on to use.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static ColliderBox Box(World w, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        SceneObject o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        ColliderBox box = o.AddComponent<ColliderBox>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The box is 1 thick and its centre lies 0.5 below y, so the top face is at y itself.
    /// </summary>
    public static ColliderBox Floor(World w, float y = 0f, float size = 40f) =>
        Box(w, "floor", new Vector3(0f, y - 0.5f, 0f), new Vector3(size, 1f, size));

    public static PhysicsBody Ball(World w, string name, Vector3 position, float radius = 0.5f)
    {
        SceneObject o = w.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<ColliderSphere>().Radius = radius;
        return o.AddComponent<PhysicsBody>();
    }

    public static CharacterMover Mover(World w, Vector3 feet, string name = "mover")
    {
        SceneObject o = w.CreateObject(name);
        o.Transform.Position = feet;
        CharacterMover m = o.AddComponent<CharacterMover>();
        m.Radius = 0.4f;
        m.Height = 1.8f;
        // Half the height of 1.8, which puts the bottom of the shape at the object's position, so
        // callers can pass the feet.
        m.Center = new Vector3(0f, 0.9f, 0f);
        return m;
    }
}
