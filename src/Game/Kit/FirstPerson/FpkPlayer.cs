using System.Numerics;
using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// The player: hit points that shots reduce, death and restart, the zoomed and remove-root flags, the weapon holder,
/// relocation that the camera follows at once, and the use action.
/// </summary>
public sealed class FpkPlayer : Component, IFpkHitPoints
{
    /// <summary>The weapon holder; it carries the gun sway and the player weapons.</summary>
    public SceneObject? weaponObj;

    /// <summary>Hit points at the start.</summary>
    public float maximumHitPoints = 100f;

    /// <summary>Current hit points; 0 or less is death.</summary>
    public float hitPoints = 100f;

    /// <summary>True once the hit points reached 0.</summary>
    public bool dead;

    /// <summary>Seconds after death before the level restarts.</summary>
    public float restartDelay = 3f;

    /// <summary>Game time of the last damage taken (HUD hit feedback).</summary>
    public float lastDamageTime = -100f;

    /// <summary>True while the player zooms in through the sights.</summary>
    public bool zoomed;

    /// <summary>When set the player object is expected to be a root; when clear, a child of the body's main object.</summary>
    public bool removeRoot = true;

    /// <summary>Longest reach of the use ray from the camera, in metres.</summary>
    public float useDistance = 500f;

    /// <summary>True while the use ray points at something usable (the HUD shows <see cref="usePrompt"/>).</summary>
    public bool useActive;

    /// <summary>The prompt shown while <see cref="useActive"/>.</summary>
    public string usePrompt = "Press F to use";

    /// <summary>
    /// Moves the player to <paramref name="position"/> (world, metres) and makes the camera jump with it instead of
    /// gliding there.
    /// </summary>
    public void Relocate(Vector3 position)
    {
        Transform.Position = position;
    }

    /// <inheritdoc/>
    public float HitPoints => hitPoints;

    /// <summary>Takes the blow's hit points; ignored once dead or when not positive.</summary>
    public void ApplyDamage(in FpkDamage damage)
    {
        if (dead || !(damage.Amount > 0f))
        {
            return;
        }
        hitPoints -= damage.Amount;
        lastDamageTime = Time.Now;
        if (hitPoints <= 0f)
        {
            hitPoints = 0f;
            dead = true;
        }
    }
}
