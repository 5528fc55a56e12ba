using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Kit.Npc;
using Game.Npc;
using Game.Tests.Kit.FirstPerson;

namespace Game.Tests.Kit.Npc;

/// <summary>
/// The player rig on a floor, an "NPC Manager" with the registry, and NPCs made by <see cref="Npc"/>: a capsule body
/// on the NPC layer, a brain, hit points and a gun. A brain is made disabled unless asked for, so that tests of the
/// kit see only what the kit does; every brain is pointed at the rig's player as the camera would point it.
/// </summary>
internal sealed class NpcScene : IDisposable
{
    public const int NpcLayer = 10;

    private readonly List<AI> _made = [];

    public NpcScene(Action<NpcScene, World>? build = null)
    {
        Rig = new PlayerRig(w =>
        {
            World = w;
            Registry = w.CreateObject(FpkNpcRegistry.ManagerName).AddComponent<FpkNpcRegistry>();
            build?.Invoke(this, w);
        });
        foreach (AI ai in _made)
        {
            Wire(ai);
        }
    }

    public PlayerRig Rig { get; }

    public World World { get; private set; } = null!;

    public FpkNpcRegistry Registry { get; private set; } = null!;

    public float Now => Rig.Now;

    /// <summary>The aim height the NPCs use for the standing player.</summary>
    public float PlayerAim => 0.25f * Rig.Body.capsule!.Height;

    /// <summary>Makes an NPC standing at <paramref name="at"/>, facing along -z, listed in the registry (a working brain lists itself at its first frame).</summary>
    public AI Npc(string name, Vector3 at, int faction, bool brain = false)
    {
        SceneObject o = World.CreateObject(name);
        o.Layer = NpcLayer;
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        ColliderCapsule body = o.AddComponent<ColliderCapsule>();
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Radius = 0.4f;
        body.Height = 1.8f;
        AI ai = o.AddComponent<AI>();
        ai.factionNum = faction;
        ai.Enabled = brain;
        o.AddComponent<FpkCharacterDamage>();
        o.AddComponent<FpkNpcAttack>();
        // A working brain registers itself at its first frame.
        if (!brain)
        {
            Registry.npcs.Add(ai);
        }
        _made.Add(ai);
        return ai;
    }

    /// <summary>What the brain's enable hook finds: the player, its body, its own voice and the search layers.</summary>
    public void Wire(AI ai)
    {
        ai.playerObj = Rig.Player.Object;
        ai.playerTransform = Rig.Player.Transform;
        ai.FPSWalker = Rig.Body;
        ai.myTransform = ai.Transform;
        ai.upVec = Vector3.UnitY;
        ai.NPCRegistryComponent = Registry;
        ai.CharacterDamageComponent = ai.GetComponent<FpkCharacterDamage>();
        ai.NPCAttackComponent = ai.GetComponent<FpkNpcAttack>();
        if (ai.vocalFx is null)
        {
            ai.vocalFx = ai.Object.AddComponent<AudioSource>();
            ai.vocalFx.PlayOnCreation = false;
        }
    }

    /// <summary>Aims the NPC at the player's body, as its target search and sight test would.</summary>
    public void TargetPlayer(AI ai)
    {
        ai.target = Rig.Player.Transform;
        ai.TargetAIComponent = null;
        ai.targetEyeHeight = PlayerAim;
        ai.lastVisibleTargetPosition = Rig.Player.Transform.Position + Vector3.UnitY * PlayerAim;
    }

    /// <summary>Aims the NPC at another NPC's eyes.</summary>
    public static void TargetNpc(AI ai, AI other)
    {
        ai.target = other.Transform;
        ai.TargetAIComponent = other;
        ai.targetEyeHeight = other.eyeHeight;
        ai.lastVisibleTargetPosition = other.Transform.Position + Vector3.UnitY * other.eyeHeight;
    }

    /// <summary>A second of silence to stand in for a voice line or a gunshot.</summary>
    public static AudioClip Clip(string name) => new(name, 8000, 1, new float[8000]);

    public void Dispose() => Rig.Dispose();
}
