using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Game.Level;

namespace Game.Kit.Hazards;

/// <summary>
/// A trigger volume that hurts the player (the object tagged "Player" with a <see cref="PlayerHealth"/>) through
/// <see cref="PlayerHealth.DamagePlayer"/>: <see cref="damage"/> whole points on entry and again every
/// <see cref="interval"/> seconds of game time while it stays inside.
/// </summary>
public sealed class HazardZone : Component
{
    /// <summary>Hit points taken per tick.</summary>
    public int damage = 5;

    /// <summary>Seconds of game time between ticks while the player is inside.</summary>
    public float interval = 1f;

    private PlayerHealth? _victim;
    private int _overlaps;
    private Routine? _ticking;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player"))
        {
            return;
        }
        PlayerHealth? health = other.Object.GetComponentInParent<PlayerHealth>();
        if (health is null)
        {
            return;
        }
        _victim = health;
        if (_overlaps++ == 0)
        {
            _ticking = StartRoutine(Burn());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Only colliders that were counted on entry (tagged and with a health) leave the count.
        if (_overlaps == 0 || !other.Object.CompareTag("Player") || other.Object.GetComponentInParent<PlayerHealth>() is null)
        {
            return;
        }
        if (--_overlaps == 0)
        {
            StopRoutine(_ticking);
            _ticking = null;
        }
    }

    private IEnumerator<Wait> Burn()
    {
        while (true)
        {
            if (!_victim.IsNoneOrGone())
            {
                _victim!.DamagePlayer(damage);
            }
            yield return Wait.Seconds(interval);
        }
    }
}
