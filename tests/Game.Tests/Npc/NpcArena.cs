using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Maths;
using Engine.Navigation;
using Engine.Physics;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Npc;
using Game.Tests.Events;

namespace Game.Tests.Npc;

/// <summary>
/// A flat floor with a baked navigation surface, the player rig, optionally the "NPC Manager" with the registry,
/// and NPCs assembled in code as the templates assemble them: capsule on the "NPC" layer, navigation agent,
/// animation controller "npc", the kit's attack and hit points, and the brain.
/// </summary>
internal sealed class NpcArena : IDisposable
{
    /// <summary>Half the floor's side: the walkable surface reaches a little less far (the agent's radius).</summary>
    public const float FloorHalf = 40f;

    public const int NpcLayer = 10;

    private World? _building;

    /// <param name="playerLast">Clone the player rig after the NPCs, so their enable hooks run before the camera's.</param>
    public NpcArena(Action<NpcArena>? build = null, Vector3? playerAt = null, bool manager = false, int seed = 12345, bool playerLast = false)
    {
        Host = new GameTestHost(seed);
        Host.Host.GetSystem<AudioSystem>();
        Host.Host.GetSystem<AnimationSystem>();
        Host.Host.GetSystem<NavigationSystem>();
        Template rig = Host.Host.GetSystem<ContentSystem>().Library.LoadTemplate("player/Player Rig");
        SceneObject? root = null;
        Host.Load("npc-arena", (w, _) =>
        {
            _building = w;
            SceneObject floor = w.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(2f * FloorHalf, 1f, 2f * FloorHalf);
            floor.AddComponent<ColliderBox>();
            if (manager)
            {
                Registry = w.CreateObject("NPC Manager").AddComponent<FpkNpcRegistry>();
            }
            if (!playerLast)
            {
                root = w.Clone(rig, playerAt ?? new Vector3(0f, 0f, -30f), Quaternion.Identity);
            }
            build?.Invoke(this);
            if (playerLast)
            {
                root = w.Clone(rig, playerAt ?? new Vector3(0f, 0f, -30f), Quaternion.Identity);
            }
            _building = null;
        });
        Transform player = Find(root!.Transform, "Player")!;
        Player = player.Object.GetComponent<FpkPlayer>()!;
        Body = player.Object.GetComponent<FpkBody>()!;
        Weapons = Find(root.Transform, "Weapons")!.Object.GetComponent<FpkWeapons>()!;
    }

    public GameTestHost Host { get; }

    public FpkNpcRegistry? Registry { get; private set; }

    public FpkPlayer Player { get; }

    public FpkBody Body { get; }

    public FpkWeapons Weapons { get; }

    public Transform PlayerTransform => Player.Transform;

    public float Now => Host.Now;

    public HeadlessAudioBackend Sound => (HeadlessAudioBackend)Host.Host.GetSystem<AudioSystem>().Backend;

    /// <summary>
    /// Adds an NPC while the arena is built, at <paramref name="at"/> facing <paramref name="yaw"/> degrees from north.
    /// With <paramref name="childModel"/> the animation controller sits on a child "Model" that is the NPC's
    /// <c>objectWithAnims</c>. Without <paramref name="agent"/> it has no navigation agent.
    /// </summary>
    public AI Npc(string name, Vector3 at, Action<AI>? setup = null, float yaw = 0f, bool childModel = false, bool agent = true)
    {
        World w = _building ?? throw new InvalidOperationException("NPCs are added while the arena is built.");
        SceneObject o = w.CreateObject(name);
        o.Layer = NpcLayer;
        o.Transform.SetPositionAndRotation(at, MathEx.AboutUp(yaw));
        var capsule = o.AddComponent<ColliderCapsule>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        if (agent)
        {
            o.AddComponent<NavAgent>();
        }
        SceneObject animated = o;
        if (childModel)
        {
            animated = w.CreateObject("Model", o.Transform);
        }
        animated.AddComponent<AnimationController>().ControllerName = "npc";
        o.AddComponent<FpkNpcAttack>();
        o.AddComponent<FpkCharacterDamage>();
        var ai = o.AddComponent<AI>();
        if (childModel)
        {
            ai.objectWithAnims = animated.Transform;
        }
        setup?.Invoke(ai);
        return ai;
    }

    /// <summary>An empty object at a point, to serve as a waypoint or a marker.</summary>
    public Transform Point(string name, Vector3 at)
    {
        World w = _building ?? throw new InvalidOperationException("Points are added while the arena is built.");
        SceneObject o = w.CreateObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>A waypoint group holding the points in order.</summary>
    public FpkWaypointGroup Waypoints(params Transform?[] points)
    {
        World w = _building ?? throw new InvalidOperationException("Waypoint groups are added while the arena is built.");
        var group = w.CreateObject("Waypoints").AddComponent<FpkWaypointGroup>();
        group.wayPoints.AddRange(points);
        return group;
    }

    /// <summary>A test sound of the given seconds.</summary>
    public static AudioClip Clip(string name, float seconds = 0.2f) => new(name, 8000, 1, new float[(int)(8000 * seconds)]);

    /// <summary>Moves the player's body (and the camera with it) to a point on the floor.</summary>
    public void PlacePlayer(Vector3 at)
    {
        Player.Relocate(at);
        Host.Step();
    }

    /// <summary>The player's body point: where NPCs aim on it.</summary>
    public Vector3 PlayerBodyPoint => PlayerTransform.Position + Vector3.UnitY * 0.25f * Body.capsule!.Height;

    /// <summary>Plays the sounds started on a source since <paramref name="since"/> (game time).</summary>
    public List<AudioPlayRecord> PlaysOf(AudioClip clip, double since = 0) =>
        Sound.Plays.Where(p => ReferenceEquals(p.Clip, clip) && p.GameTime >= since).ToList();

    public int AnimState(AI npc) => npc.AnimatorComponent!.GetInt("AnimState");

    /// <summary>Steps frames until the condition holds or the seconds run out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Engine.Hosting.HeadlessHost.DefaultFrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Host.Step();
        }
        return condition();
    }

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

    public void Dispose() => Host.Dispose();
}
