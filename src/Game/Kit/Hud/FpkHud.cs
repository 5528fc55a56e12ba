using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Kit.FirstPerson;

namespace Game.Kit.Hud;

/// <summary>
/// The player's heads-up display: crosshair, health, ammunition, weapon name, the use prompt, a hit marker when a
/// shot hurts something, a red flash when the player is hurt and a marker on a ring around the crosshair toward where
/// the hurt came from, the scope overlay, and the death notice. Texts are
/// rebuilt only when what they show changes.
/// </summary>
public sealed class FpkHud : Component
{
    /// <summary>The player shown.</summary>
    public FpkPlayer? player;

    /// <summary>The player's weapons (the weapon holder's component when not set).</summary>
    public FpkWeapons? weapons;

    /// <summary>Texts of the display; each is optional.</summary>
    public UiText? healthText;

    /// <inheritdoc cref="healthText"/>
    public UiText? ammoText;

    /// <inheritdoc cref="healthText"/>
    public UiText? weaponNameText;

    /// <inheritdoc cref="healthText"/>
    public UiText? usePromptText;

    /// <inheritdoc cref="healthText"/>
    public UiText? deathText;

    /// <summary>Objects shown or hidden: the crosshair (hidden while aiming) and the scope overlay (shown while looking through a scope).</summary>
    public SceneObject? crosshair;

    /// <inheritdoc cref="crosshair"/>
    public SceneObject? scopeOverlay;

    /// <summary>Images that flash: the hit marker and the full-screen damage tint.</summary>
    public UiImage? hitMarker;

    /// <inheritdoc cref="hitMarker"/>
    public UiImage? damageFlash;

    /// <summary>
    /// The damage direction marker: placed on a ring of <see cref="damageDirectionRadius"/> canvas units around the
    /// centre, toward the last damage's source as seen from above with the player's facing up (a hit from behind
    /// shows below the crosshair), fading with the damage flash.
    /// </summary>
    public UiImage? damageDirection;

    /// <inheritdoc cref="damageDirection"/>
    public float damageDirectionRadius = 110f;

    /// <summary>Seconds the hit marker and the damage flash take to fade.</summary>
    public float hitMarkerTime = 0.25f;

    /// <inheritdoc cref="hitMarkerTime"/>
    public float damageFlashTime = 0.6f;

    /// <summary>Hit marker colours for a hit and for a kill.</summary>
    public Vector4 hitColour = new(1f, 1f, 1f, 1f);

    /// <inheritdoc cref="hitColour"/>
    public Vector4 killColour = new(1f, 0.2f, 0.1f, 1f);

    /// <summary>The key named in the use prompt.</summary>
    public string useKey = "F";

    private FpkIronSights? _sights;
    private UiRect? _directionRect;
    private int _shownHealth = int.MinValue;
    private int _shownAmmo = int.MinValue;
    private int _shownSpare = int.MinValue;
    private FpkWeapon? _shownWeapon;
    private string? _shownPrompt;
    private bool _shownReloading;

    protected override void OnCreate()
    {
        weapons ??= player?.weaponObj?.GetComponent<FpkWeapons>();

        _sights = player?.GetComponent<FpkIronSights>();
        _directionRect = damageDirection?.GetComponent<UiRect>();
    }

    protected override void OnFirstFrame()
    {
        if (player is null)
        {
            Log.Warning($"FpkHud on '{Object.Name}' has no player to show.");
        }
    }

    protected override void OnFrame()
    {
        if (player is null)
        {
            return;
        }
        float now = Time.Now;
        ShowHealth();
        ShowWeapon();
        ShowPrompt();
        bool scope = _sights?.ScopeView ?? false;
        SetActive(scopeOverlay, scope && !player.dead);
        SetActive(crosshair, !player.dead && (_sights is null || _sights.aimBlend < 0.5f));
        if (hitMarker is not null && weapons is not null)
        {
            float a = 1f - (now - weapons.lastHitTime) / hitMarkerTime;
            Vector4 c = weapons.lastHitKilled ? killColour : hitColour;
            c.W *= Math.Clamp(a, 0f, 1f);
            hitMarker.Colour = c;
        }
        if (damageFlash is not null)
        {
            float a = player.dead ? 0.45f : 0.45f * Math.Clamp(1f - (now - player.lastDamageTime) / damageFlashTime, 0f, 1f);
            Vector4 c = damageFlash.Colour;
            c.W = a;
            damageFlash.Colour = c;
        }
        ShowDamageDirection(now);
        if (deathText is not null)
        {
            SetActive(deathText.Object, player.dead);
        }
    }

    private void ShowDamageDirection(float now)
    {
        if (damageDirection is null)
        {
            return;
        }
        FpkPlayer p = player!;
        Vector3 to = p.lastDamageSource - p.Transform.Position;
        Vector3 forward = p.Transform.Forward;
        // Flat on the ground: ahead is up on the screen, to the right is right.
        float ahead = to.X * forward.X + to.Z * forward.Z;
        float right = to.X * forward.Z - to.Z * forward.X;
        float length = MathF.Sqrt(ahead * ahead + right * right);
        float a = p.dead || !p.lastDamageHasSource || length < 1e-4f ? 0f
            : Math.Clamp(1f - (now - p.lastDamageTime) / damageFlashTime, 0f, 1f);
        Vector4 c = damageDirection.Colour;
        c.W = a;
        damageDirection.Colour = c;
        if (a > 0f && _directionRect is not null)
        {
            _directionRect.Position = new Vector2(right, -ahead) * (damageDirectionRadius / length);
        }
    }

    private void ShowHealth()
    {
        int hp = (int)MathF.Ceiling(player!.hitPoints);
        if (healthText is not null && hp != _shownHealth)
        {
            _shownHealth = hp;
            healthText.Text = "Health " + hp.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowWeapon()
    {
        FpkWeapon? w = weapons?.currentWeapon;
        if (w is null)
        {
            return;
        }
        if (weaponNameText is not null && !ReferenceEquals(w, _shownWeapon))
        {
            weaponNameText.Text = w.weaponName;
        }
        if (ammoText is not null && (!ReferenceEquals(w, _shownWeapon) || w.ammo != _shownAmmo || w.spareAmmo != _shownSpare
            || w.reloading != _shownReloading))
        {
            ammoText.Text = w.meleeSwingDelay > 0f ? ""
                : w.reloading ? "Reloading..."
                : w.ammo.ToString(CultureInfo.InvariantCulture) + " / " + w.spareAmmo.ToString(CultureInfo.InvariantCulture);
        }
        _shownWeapon = w;
        _shownAmmo = w.ammo;
        _shownSpare = w.spareAmmo;
        _shownReloading = w.reloading;
    }

    private void ShowPrompt()
    {
        if (usePromptText is null)
        {
            return;
        }
        string prompt = player!.useActive ? player.usePrompt : "";
        if (!ReferenceEquals(prompt, _shownPrompt))
        {
            _shownPrompt = prompt;
            usePromptText.Text = prompt.Length == 0 ? "" : "[" + useKey + "] " + prompt;
        }
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on)
        {
            o.SetActive(on);
        }
    }
}
