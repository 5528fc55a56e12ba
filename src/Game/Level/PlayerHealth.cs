using Engine.Audio;
using Engine.Core;
using Engine.UI;

namespace Game.Level;

/// <summary>
/// The player's hit points outside the first-person kit: they regrow one point at a time toward 100, damage comes
/// through <see cref="DamagePlayer"/>, and reaching 0 or less kills the player (or destroys the player's object). The
/// health bar, if any, shows the hit points ÷ 100 every frame.
/// </summary>
public sealed class PlayerHealth : Component
{
    /// <summary>Hit points at creation.</summary>
    public float startingHealth = 100f;

    /// <summary>Current hit points; not clamped.</summary>
    public float currentHealth = 100f;

    /// <summary>Bar that shows the hit points ÷ 100; found by the object name "HealthBar" when not set.</summary>
    public UiSlider? healthBar;

    /// <summary>Regeneration rate: points per second while regenerating.</summary>
    public float healthRegen = 1.5f;

    /// <summary>Play a random hit sound on damage.</summary>
    public bool useHitSounds;

    /// <summary>Destroy the player's object at death instead of marking it dead.</summary>
    public bool destroyPlayerOnDeath;

    /// <summary>Kept for scene data; never read.</summary>
    public int hitSoundSize;

    /// <summary>Hit sounds, one picked at random per hit.</summary>
    public List<AudioClip?> hitSounds = [];

    /// <summary>Kept for scene data; never read.</summary>
    public List<bool> foldOutListHit = [];

    /// <summary>The player has died (only when the object is not destroyed).</summary>
    public bool isDead;

    /// <summary>The player object's own audio source, found at creation; may be missing.</summary>
    public AudioSource? _audioSource;

    /// <summary>Regeneration accumulator.</summary>
    public float timer;

    /// <summary>
    /// Takes <paramref name="damageTaken"/> hit points (a negative amount heals without limit). Ignored once dead.
    /// At 0 or less the player dies: its object is destroyed, or "Player has died" is logged once and
    /// <see cref="isDead"/> set.
    /// </summary>
    public void DamagePlayer(float damageTaken)
    {
        if (isDead)
        {
            return;
        }
        currentHealth -= damageTaken;
        if (useHitSounds && _audioSource is not null && hitSounds.Count > 0)
        {
            _audioSource.PlayOneShot(hitSounds[Random.Range(0, hitSounds.Count)]);
        }
        if (currentHealth <= 0f)
        {
            if (destroyPlayerOnDeath)
            {
                Object.Destroy();
            }
            else
            {
                Log.Info("Player has died");
                isDead = true;
            }
        }
    }

    protected override void OnCreate()
    {
        currentHealth = startingHealth;
        if (healthBar is null && World.FindByName("HealthBar") is { } bar)
        {
            healthBar = bar.GetComponent<UiSlider>();
        }
        ShowHealth();
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        timer += Time.Delta * healthRegen;
        // The ceiling is 100, not the starting health; the timer keeps growing at full health, so the first point
        // after a hit comes back at once.
        if (timer >= 1f && currentHealth < 100f && !isDead)
        {
            currentHealth += 1f;
            timer = 0f;
        }
        ShowHealth();
    }

    private void ShowHealth()
    {
        if (!healthBar.IsNoneOrGone())
        {
            healthBar!.Value = currentHealth * 0.01f;
        }
    }
}
