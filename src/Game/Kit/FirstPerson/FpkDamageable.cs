using Engine.Core;
using Engine.Events;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Hit points for targets, crates and other props: shots and blasts take them, and at 0 the object dies (its
/// scene-wired death calls run, and it is destroyed when so set).
/// </summary>
public sealed class FpkDamageable : Component, IFpkHitPoints
{
    /// <summary>Hit points at the start.</summary>
    public float maximumHitPoints = 100f;

    /// <summary>Current hit points.</summary>
    public float hitPoints = 100f;

    /// <summary>Destroy the object at death.</summary>
    public bool destroyOnDeath;

    /// <summary>Runs once at death.</summary>
    public SceneEvent onDeath = new();

    /// <summary>Game time of the last blow, and its kind.</summary>
    public float lastDamageTime = -100f;

    /// <inheritdoc cref="lastDamageTime"/>
    public FpkDamageKind lastDamageKind;

    /// <summary>How many blows it took.</summary>
    public int hits;

    /// <inheritdoc/>
    public float HitPoints => hitPoints;

    protected override void OnCreate() => hitPoints = maximumHitPoints;

    /// <inheritdoc/>
    public void ApplyDamage(in FpkDamage damage)
    {
        if (hitPoints <= 0f || !(damage.Amount > 0f))
        {
            return;
        }
        hits++;
        hitPoints -= damage.Amount;
        lastDamageTime = Time.Now;
        lastDamageKind = damage.Kind;
        if (hitPoints <= 0f)
        {
            hitPoints = 0f;
            onDeath.Invoke();
            if (destroyOnDeath)
            {
                Object.Destroy();
            }
        }
    }
}
