using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Game.Level;

namespace Game.Kit.Hazards;

/// <summary>
/// A fixed turret standing in for the second NPC kit: every <see cref="fireInterval"/> seconds of game time, while
/// the player is within <see cref="range"/> and in plain sight (no solid collider between the turret's eye and the
/// player's chest), it turns toward the player and hurts it through <see cref="PlayerHealth.DamagePlayer"/> with a
/// whole-number damage; its audio source, if any, plays each shot.
/// </summary>
public sealed class Turret : Component
{
    /// <summary>Hit points taken per shot.</summary>
    public int damage = 10;

    /// <summary>Shooting range in units.</summary>
    public float range = 12f;

    /// <summary>Seconds of game time between shots.</summary>
    public float fireInterval = 1.5f;

    /// <summary>Height of the turret's eye above its position, in units.</summary>
    public float eyeHeight = 1f;

    /// <summary>Height above the player's position that the turret aims at, in units.</summary>
    public float aimHeight = 1f;

    /// <summary>Shots fired so far.</summary>
    public int shotsFired;

    private PlayerHealth? _target;

    protected override void OnFirstFrame()
    {
        _target = World.FindWithTag("Player")?.GetComponent<PlayerHealth>();
        if (_target is null)
        {
            Log.Warning($"Turret on '{Name}' found no player with a PlayerHealth; it stays idle.");
            return;
        }
        StartRoutine(Fire(), nameof(Fire));
    }

    private IEnumerator<Wait> Fire()
    {
        while (true)
        {
            yield return Wait.Seconds(fireInterval);
            if (_target.IsNoneOrGone() || _target!.isDead)
            {
                continue;
            }
            Vector3 toPlayer = _target.Transform.Position - Transform.Position;
            if (toPlayer.Length() > range)
            {
                continue;
            }
            if (!InSight())
            {
                continue;
            }
            Vector3 flat = toPlayer with { Y = 0f };
            if (flat.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = Engine.Maths.MathEx.LookRotation(flat);
            }
            shotsFired++;
            GetComponent<AudioSource>()?.Play();
            _target.DamagePlayer(damage);
        }
    }

    /// <summary>True when the line from the eye to the player's chest meets nothing solid before the player.</summary>
    private bool InSight()
    {
        Vector3 eye = Transform.Position + Vector3.UnitY * eyeHeight;
        Vector3 chest = _target!.Transform.Position + Vector3.UnitY * aimHeight;
        PhysicsWorld? physics = Host.FindSystem<PhysicsWorld>();
        if (physics is null || !physics.LineCast(eye, chest, out CastHit hit))
        {
            return true;
        }
        Transform t = hit.Transform;
        return t.IsSameOrDescendantOf(_target.Transform) || t.IsSameOrDescendantOf(Transform);
    }
}
