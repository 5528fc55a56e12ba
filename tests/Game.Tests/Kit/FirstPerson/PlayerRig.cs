/*
 * Sets up the scene that the first-person tests share and gives them typed handles on the rig's
 * parts. The constructor starts a GameTestHost, loads a scene named "rig" with a floor, the
 * caller's own objects and a clone of the player template, then looks up the parts by object name
 * and runs two frames. Tests drive it through Keys, Hold and Tap and step time through Host. The
 * handles belong to the first clone: after a reload of the scene, the new player must be looked up
 * in the world.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.Camera;
using Game.Kit.FirstPerson;

namespace Game.Tests.Kit.FirstPerson;

/// <summary>A test scene with a floor and the player rig template, and handles on the rig's parts.</summary>
internal sealed class PlayerRig : IDisposable
{
    public PlayerRig(Action<World>? build = null, Vector3? at = null)
    {
        Host = new GameTestHost();
        Host.Host.GetSystem<Engine.Audio.AudioSystem>();
        Host.Host.GetSystem<Engine.Animation.AnimationSystem>();
        Template rig = Host.Host.GetSystem<ContentSystem>().Library.LoadTemplate("player/Player Rig");
        SceneObject? root = null;
        Host.Load("rig", (w, _) =>
        {
            // The box is 1 m thick and centred at y = -0.5, so its top lies at y = 0, where the
            // rig is placed by default. It reaches 100 m from the centre along X and Z.
            SceneObject floor = w.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(200f, 1f, 200f);
            floor.AddComponent<ColliderBox>();
            // The caller's objects are made before the rig, so walls and buttons are already in
            // the scene when the player is cloned into it.
            build?.Invoke(w);
            root = w.Clone(rig, at ?? Vector3.Zero, Quaternion.Identity);
        });
        // Relies on Load having run the build callback by the time it returns; the lookups below
        // start from this object.
        Root = root!;
        Player = Find<FpkPlayer>("Player");
        Body = Find<FpkBody>("Player");
        Input = Find<FpkInput>("Player");
        Sights = Find<FpkIronSights>("Player");
        Look = Find<FpkMouseLook>("Camera Pivot");
        Anims = Find<FpkCameraAnims>("Camera Pivot");
        Weapons = Find<FpkWeapons>("Weapons");
        Camera = Find<Engine.Rendering.Camera>("Main Camera");
        Control = Find<CameraControl>("Main Camera");
        Keys = Host.Host.GetSystem<InputSystem>().Headless!;
        // Every test therefore begins two frames in, not at frame zero.
        Host.Step(2);
    }

    public GameTestHost Host { get; }

    public SceneObject Root { get; }

    public FpkPlayer Player { get; }

    public FpkBody Body { get; }

    public FpkInput Input { get; }

    public FpkIronSights Sights { get; }

    public FpkMouseLook Look { get; }

    public FpkCameraAnims Anims { get; }

    public FpkWeapons Weapons { get; }

    public Engine.Rendering.Camera Camera { get; }

    public CameraControl Control { get; }

    public HeadlessInputBackend Keys { get; }

    public float Now => Host.Now;

    /// <summary>
    /// A missing object or component throws with its name, so a renamed part of the template fails
    /// here and not later as a null reference in some test.
    /// </summary>
    public T Find<T>(string name) where T : Component
    {
        Transform t = Find(Root.Transform, name) ?? throw new InvalidOperationException($"no object '{name}' in the rig");
        return t.Object.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");
    }

    /// <summary>
    /// Searches depth first, testing an object before its children, so with duplicate names the
    /// first one in child order wins. Returns null when nothing in the subtree matches.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.Object.Name == name)
        {
            return t;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Holds a key for the given seconds of game time, then lets go and runs one more frame.</summary>
    public void Hold(Key key, float seconds)
    {
        Keys.Press(key);
        Host.StepSeconds(seconds);
        Keys.Release(key);
        Host.Step();
    }

    /// <summary>A key down for exactly one frame.</summary>
    public void Tap(Key key)
    {
        // The key is down during the first frame and up during the second, so a tap costs two
        // frames of game time. Values read after it are already one frame older than the press.
        Keys.Press(key);
        Host.Step();
        Keys.Release(key);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
