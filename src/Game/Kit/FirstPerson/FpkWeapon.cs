using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// One weapon of the player: fire rate, ammunition and reload, its ready time after a switch, the time of its last
/// shot, whether it is heard, whether it needs the first-person scope, and melee timing. Shots are ray casts from the
/// main camera that hurt, push and mark what they strike.
/// </summary>
public sealed class FpkWeapon : Component
{
    /// <summary>Name shown on the HUD.</summary>
    public string weaponName = "Pistol";

    /// <summary>Seconds between shots (or swings).</summary>
    public float fireRate = 0.25f;

    /// <summary>Keeps firing while fire is held.</summary>
    public bool automatic;

    /// <summary>Seconds after a switch before the weapon can fire, counted from the weapon switch time.</summary>
    public float readyTime = 0.5f;

    /// <summary>Game time of the last shot or swing.</summary>
    public float lastShotTime = -100f;

    /// <summary>A silenced weapon: its shots are never heard.</summary>
    public bool silentShots;

    /// <summary>Aiming drops the third-person view to first person so the scope can be used.</summary>
    public bool needsFpZoom;

    /// <summary>Field of view in degrees while aiming (0 keeps the normal one).</summary>
    public float zoomFov;

    /// <summary>Seconds from the swing to the blow; 0 for guns (a non-zero delay makes this a melee weapon).</summary>
    public float meleeSwingDelay;

    /// <summary>Game time the last fire input on this weapon was released.</summary>
    public float releaseTime = -100f;

    /// <summary>Hit points one shot or blow takes.</summary>
    public float damage = 25f;

    /// <summary>Reach of a shot in metres.</summary>
    public float range = 200f;

    /// <summary>Impulse a shot gives a rigid body it strikes, in newton-seconds.</summary>
    public float force = 4f;

    /// <summary>Spread of a shot in degrees from the hip and while aiming.</summary>
    public float spread = 1f;

    /// <inheritdoc cref="spread"/>
    public float aimSpread = 0.5f;

    /// <summary>Degrees of upward kick per shot.</summary>
    public float recoil = 1.5f;

    /// <summary>Rounds in the magazine, rounds a full magazine holds, and spare rounds carried.</summary>
    public int ammo = 12;

    /// <inheritdoc cref="ammo"/>
    public int magazineSize = 12;

    /// <inheritdoc cref="ammo"/>
    public int spareAmmo = 48;

    /// <summary>Seconds a reload takes.</summary>
    public float reloadTime = 1.2f;

    /// <summary>True while reloading.</summary>
    public bool reloading;

    /// <summary>Local position of the weapon holder under the camera at the hip and while aiming, in metres.</summary>
    public Vector3 hipPosition = new(0.25f, -0.25f, 0.5f);

    /// <inheritdoc cref="hipPosition"/>
    public Vector3 aimPosition = new(0f, -0.12f, 0.35f);

    /// <summary>The visible first-person model (hidden in third person and while looking through a scope).</summary>
    public SceneObject? model;

    /// <summary>Sound of a shot (or swing), of a reload, and of an empty click.</summary>
    public AudioClip? fireSound;

    /// <inheritdoc cref="fireSound"/>
    public AudioClip? reloadSound;

    /// <inheritdoc cref="fireSound"/>
    public AudioClip? emptySound;
}
