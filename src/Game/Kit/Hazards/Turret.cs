using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Routines;
using Game.Level;

namespace Game.Kit.Hazards;

/// <summary>
/// A fixed turret standing in for the second NPC kit: every <see cref="fireInterval"/> seconds of game time, while
/// the player is within <see cref="range"/>, it turns toward the player and hurts it through
/// <see cref="PlayerHealth.DamagePlayer"/> with a whole-number damage; its audio source, if any, plays each shot.
/// </summary>
public sealed class Turret : Component
{
    /// <summary>Hit points taken per shot.</summary>
    public int damage = 10;

    /// <summary>Shooting range in units.</summary>
    public float range = 12f;

    /// <summary>Seconds of game time between shots.</summary>
    public float fireInterval = 1.5f;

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
}
