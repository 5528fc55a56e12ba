using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Maths;
using Engine.Navigation;
using Engine.Physics;
using Engine.Routines;
using Game.Kit.Effects;
using Game.Kit.FirstPerson;
using Game.Npc;

namespace Game.Kit.Npc;

/// <summary>
/// An NPC's hit points. Shots, blows and blasts take them. A hurt NPC that is already below 65 % of its starting hit
/// points turns on an attacker of another faction, or on the player unless it ignores friendly fire. At 0 the NPC
/// dies: its voice stops, it leaves the registry (and its spawner), its agent and routines stop, the body falls over,
/// the scene-wired death calls run, and after <see cref="removeBodyDelay"/> seconds the body is destroyed, or only
/// deactivated for reuse when its <c>AI.recycleNpcObjOnDeath</c> is set.
/// </summary>
public sealed class FpkCharacterDamage : Component, IFpkHitPoints
{
    /// <summary>Share of the starting hit points below which a hit turns the NPC on its attacker.</summary>
    public const float TurnThreshold = 0.65f;

    /// <summary>Current hit points; the value at creation is the starting hit points.</summary>
    public float hitPoints = 100f;

    /// <summary>Hit points at creation (and again when a recycled body comes back).</summary>
    public float startingHitPoints;

    /// <summary>Factor on melee damage while the player stands behind the NPC's back.</summary>
    public float backstabMultiplier = 3f;

    /// <summary>True from death until a recycled body is activated again.</summary>
    public bool dead;

    /// <summary>Game time of the last hit.</summary>
    public float lastDamageTime = -100f;

    /// <summary>Seconds the body takes to fall over.</summary>
    public float fallTime = 0.6f;

    /// <summary>Seconds the body lies before it is removed (or deactivated for reuse).</summary>
    public float removeBodyDelay = 10f;

    /// <summary>Played where the NPC dies; optional.</summary>
    public AudioClip? dieSound;

    /// <summary>Volume of <see cref="dieSound"/>.</summary>
    public float dieVolume = 1f;

    /// <summary>Runs once at each death.</summary>
    public SceneEvent onDeath = new();

    private FightEffects? _effects;
    private AI? _ai;
    private Quaternion _uprightRotation;
    private readonly List<Collider> _colliders = [];

    /// <inheritdoc/>
    public float HitPoints => hitPoints;

    protected override void OnCreate()
    {
        startingHitPoints = hitPoints;
        _ai = GetComponent<AI>();
    }

    protected override void OnEnable()
    {
        if (dead)
        {
            Revive();
        }
    }

    /// <summary>
    /// Takes the blow while hit points are left: melee from behind counts <see cref="backstabMultiplier"/> times,
    /// the turning rule runs on the hit points before the blow, the NPC's attacked time becomes now, and at 0 or
    /// less the NPC dies. Blows of no positive amount are ignored.
    /// </summary>
    public void ApplyDamage(in FpkDamage damage)
    {
        if (hitPoints <= 0f || !(damage.Amount > 0f))
        {
            return;
        }
        float amount = damage.Amount;
        AI? ai = _ai;
        if (ai is not null)
        {
            bool byPlayer = IsPlayer(ai, damage.Attacker);
            if (damage.Kind == FpkDamageKind.Melee && byPlayer && ai.playerIsBehind)
            {
                amount *= backstabMultiplier;
            }
            TurnOnAttacker(ai, damage, byPlayer);
            ai.attackedTime = Time.Now;
        }
        lastDamageTime = Time.Now;
        _effects ??= FightEffects.For(World);
        _effects.HitFlash(Object);
        hitPoints -= amount;
        if (hitPoints <= 0f)
        {
            hitPoints = 0f;
            Die(damage.Direction);
        }
    }

    private void TurnOnAttacker(AI ai, in FpkDamage damage, bool byPlayer)
    {
        if (ai.damaged || ai.huntPlayer || !(hitPoints < TurnThreshold * startingHitPoints)
            || damage.Attacker is not { } attacker || damage.Kind == FpkDamageKind.Explosion)
        {
            return;
        }
        if (attacker.GetComponent<AI>() is { } other)
        {
            if (ReferenceEquals(other, ai) || other.factionNum == ai.factionNum)
            {
                return;
            }
            ai.target = attacker.Transform;
            ai.TargetAIComponent = other;
            ai.targetEyeHeight = other.eyeHeight;
            ai.damaged = true;
        }
        else if (byPlayer && !ai.ignoreFriendlyFire)
        {
            ai.target = ai.playerTransform ?? attacker.Transform;
            ai.targetEyeHeight = FpkNpcRegistry.PlayerAimHeight(ai);
            ai.playerAttacked = true;
            ai.damaged = true;
            ai.TargetAIComponent = null;
        }
    }

    private static bool IsPlayer(AI ai, SceneObject? attacker) =>
        attacker is not null && (ReferenceEquals(attacker, ai.playerObj) || attacker.GetComponent<FpkPlayer>() is not null);

    private void Die(Vector3 blowDirection)
    {
        dead = true;
        AI? ai = _ai;
        if (ai is not null)
        {
            ai.vocalFx?.Stop();
            ai.NPCRegistryComponent?.npcs.Remove(ai);
            if (ai.spawned)
            {
                ai.NPCSpawnerComponent?.Unregister(ai);
            }
            ai.StopAllRoutines();
            ai.Enabled = false;
        }
        GetComponent<FpkNpcAttack>()?.Cease();
        if ((ai?.agent ?? GetComponent<NavAgent>()) is { } agent)
        {
            agent.Stopped = true;
            agent.Enabled = false;
        }
        if ((ai?.AnimatorComponent ?? GetComponentInChildren<AnimationController>()) is { } animator)
        {
            // The pose freezes where it was instead of walking on while the body lies.
            animator.Enabled = false;
        }
        // The body no longer blocks shots, sight or the player.
        Object.GetComponentsInChildren(_colliders);
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Enabled = false;
        }
        if (dieSound is not null)
        {
            Host.GetSystem<AudioSystem>().PlayClipAtPoint(dieSound, Transform.Position, dieVolume);
        }
        StartRoutine(FallAndRemove(blowDirection), nameof(FallAndRemove));
        onDeath.Invoke();
    }

    /// <summary>Tips the body over along the blow over <see cref="fallTime"/>, then removes or stores it.</summary>
    private IEnumerator<Wait> FallAndRemove(Vector3 blowDirection)
    {
        Transform t = Transform;
        _uprightRotation = t.Rotation;
        Vector3 along = blowDirection with { Y = 0f };
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : -t.Forward;
        // Falling along the blow: the body turns about the horizontal axis across it, feet staying put.
        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        Quaternion lying = Quaternion.CreateFromAxisAngle(axis, MathF.PI / 2f) * _uprightRotation;
        float start = Time.Now;
        while (true)
        {
            float k = fallTime > 0f ? (Time.Now - start) / fallTime : 1f;
            // Eases in, as a body gathers speed when it topples.
            t.Rotation = MathEx.Slerp(_uprightRotation, lying, k * k);
            if (k >= 1f)
            {
                break;
            }
            yield return Wait.Frame;
        }
        yield return Wait.Seconds(removeBodyDelay);
        if (_ai is { recycleNpcObjOnDeath: true })
        {
            Object.SetActive(false);
        }
        else
        {
            Object.Destroy();
        }
    }

    /// <summary>A recycled body that comes back stands up whole, with its agent, colliders, animation and brain on.</summary>
    private void Revive()
    {
        dead = false;
        hitPoints = startingHitPoints;
        Transform.Rotation = _uprightRotation;
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Enabled = true;
        }
        if (GetComponent<NavAgent>() is { } agent)
        {
            agent.Enabled = true;
            agent.Stopped = false;
        }
        if ((_ai?.AnimatorComponent ?? GetComponentInChildren<AnimationController>(true)) is { } animator)
        {
            animator.Enabled = true;
        }
        if (_ai is not null)
        {
            _ai.damaged = false;
            _ai.Enabled = true;
        }
    }
}
