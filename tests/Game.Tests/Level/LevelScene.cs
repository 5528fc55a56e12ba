/*
 * Builds trigger zones, walking characters and marker points for the level tests. Each method
 * creates one object in the given world and returns the part the test needs, so call them inside a
 * scene's build callback.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Tests.Level;

/// <summary>Small builders for level test scenes.</summary>
internal static class LevelScene
{
    public static ColliderBox Trigger(World w, string name, Vector3 position, Vector3 size)
    {
        SceneObject o = w.CreateObject(name);
        o.Transform.Position = position;
        // The box keeps its default centre; only its size and the trigger flag are set.
        ColliderBox box = o.AddComponent<ColliderBox>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A character mover standing with its feet at the point, tagged as given.</summary>
    public static CharacterMover Walker(World w, string name, Vector3 feet, string tag = "Player")
    {
        SceneObject o = w.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = feet;
        CharacterMover m = o.AddComponent<CharacterMover>();
        m.Radius = 0.4f;
        m.Height = 1.8f;
        // Half of the 1.8 m height, which puts the bottom of the body at the object's position.
        m.Center = new Vector3(0f, 0.9f, 0f);
        return m;
    }

    /// <summary>
    /// Yaw is in degrees about the up axis.
    /// </summary>
    public static Transform Point(World w, string name, Vector3 position, float yaw = 0f)
    {
        SceneObject o = w.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = Engine.Maths.MathEx.AboutUp(yaw);
        return o.Transform;
    }
}
