using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Kit.Effects;
using Game.Kit.FirstPerson;
using Game.Level;
using Game.Npc;

namespace Game.Kit.Npc;

/// <summary>
/// An NPC's gun. <see cref="Fire"/> shoots at once, unless the gun is reloading or its last shot was less than
/// <see cref="fireInterval"/> ago, and the burst then goes on by itself every <see cref="fireRate"/> seconds
/// (<see cref="burstSize"/> shots plus a random extra of up to <see cref="burstExtra"/>) while the NPC's target is
/// the player, the player's lean point, or an NPC whose brain is enabled. Shots leave from the NPC's eye height, aim
/// at its last known aim point spread by <see cref="inaccuracy"/>, are ray casts on the NPC's search layers and hurt
/// what they strike, the NPC being the attacker. An empty magazine reloads.
/// </summary>
public sealed class FpkNpcAttack : Component
{
    /// <summary>Seconds between the shots of a burst.</summary>
    public float fireRate = 0.12f;

    /// <summary>A fire call within this many seconds of the last shot does nothing.</summary>
    public float fireInterval = 0.3f;

    /// <summary>Shots in a burst, before the random extra.</summary>
    public int burstSize = 3;

    /// <summary>Largest random number of extra shots in a burst (0 to this, evenly).</summary>
    public int burstExtra = 2;

    /// <summary>Largest angle in degrees between a shot and the line to the aim point.</summary>
    public float inaccuracy = 1.5f;

    /// <summary>Hit points a shot takes.</summary>
    public float damage = 8f;

    /// <summary>Reach of a shot in metres.</summary>
    public float range = 150f;

    /// <summary>Push a shot gives a rigid body it strikes.</summary>
    public float force = 2f;

    /// <summary>Rounds a full magazine holds.</summary>
    public int magazineSize = 24;

    /// <summary>Rounds left in the magazine.</summary>
    public int ammo = 24;

    /// <summary>Seconds a reload takes.</summary>
    public float reloadTime = 2.5f;

    /// <summary>True while reloading; fire calls do nothing meanwhile.</summary>
    public bool reloading;

    /// <summary>Shown for <see cref="flashTime"/> seconds at every shot; optional.</summary>
    public SceneObject? muzzleFlash;

    /// <summary>Seconds the muzzle flash shows.</summary>
    public float flashTime = 0.05f;

    /// <summary>Played at every shot and at every reload; optional.</summary>
    public AudioClip? fireSound;

    /// <inheritdoc cref="fireSound"/>
    public AudioClip? reloadSound;

    /// <summary>Volume of the shot sound.</summary>
    public float fireVolume = 0.9f;

    /// <summary>The source that plays the gun's sounds; one is added to the NPC when not set.</summary>
    public AudioSource? audioSource;

    /// <summary>Shots fired so far.</summary>
    public int shotsFired;

    /// <summary>Game time of the last shot.</summary>
    public float lastShotTime = -100f;

    /// <summary>What the last shot struck (none when it missed).</summary>
    public SceneObject? lastStruck;

    private AI? _ai;
    private PhysicsWorld? _physics;
    private FpkImpactMarks? _marks;
    private FightEffects? _effects;
    private readonly List<CastHit> _hits = [];
    private int _burstLeft;
    private float _nextShotTime;
    private float _reloadEnd;
    private float _flashEnd = -1f;
    private bool _warned;

    /// <summary>Shots of the running burst still to come.</summary>
    public int BurstLeft => _burstLeft;

    protected override void OnCreate()
    {
        _ai = GetComponent<AI>();
        _physics = Host.GetSystem<PhysicsWorld>();
        muzzleFlash?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (audioSource is null)
        {
            audioSource = Object.AddComponent<AudioSource>();
            audioSource.PlayOnCreation = false;
            audioSource.SpatialBlend = 1f;
            audioSource.DopplerLevel = 0f;
            audioSource.MaxDistance = 60f;
            audioSource.RollOff = AudioRollOff.Linear;
        }
    }

    /// <summary>
    /// Shoots now and starts a burst, unless reloading or within <see cref="fireInterval"/> of the last shot.
    /// </summary>
    public void Fire()
    {
        float now = Time.Now;
        if (reloading || now - lastShotTime < fireInterval)
        {
            return;
        }
        if (_ai is null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"FpkNpcAttack on '{Name}' has no AI on its object; it does not fire.");
            }
            return;
        }
        _burstLeft = burstSize + Random.Range(0, burstExtra + 1);
        Shoot(now);
        _nextShotTime = now + fireRate;
    }

    /// <summary>Ends the running burst (the NPC died or was put away).</summary>
    public void Cease() => _burstLeft = 0;

    protected override void OnFrame()
    {
        float now = Time.Now;
        if (_flashEnd >= 0f && now >= _flashEnd)
        {
            _flashEnd = -1f;
            muzzleFlash?.SetActive(false);
        }
        if (reloading && now >= _reloadEnd)
        {
            reloading = false;
            ammo = magazineSize;
        }
        while (_burstLeft > 0 && now >= _nextShotTime)
        {
            if (!TargetHeld())
            {
                _burstLeft = 0;
                break;
            }
            Shoot(now);
            _nextShotTime += fireRate;
        }
    }

    /// <summary>The burst goes on only while the target is the player, the lean point, or an NPC with its brain on.</summary>
    private bool TargetHeld()
    {
        AI ai = _ai!;
        Transform? target = ai.target;
        if (target.IsNoneOrGone())
        {
            return false;
        }
        if (ReferenceEquals(target, ai.playerTransform) || ReferenceEquals(target, ai.FPSWalker?.leanPoint))
        {
            return true;
        }
        return ai.TargetAIComponent is { } other && other.IsActiveAndEnabled && ReferenceEquals(other.Transform, target);
    }

    private void Shoot(float now)
    {
        AI ai = _ai!;
        _burstLeft--;
        ammo--;
        shotsFired++;
        lastShotTime = now;
        audioSource?.PlayOneShot(fireSound, fireVolume);
        if (muzzleFlash is not null)
        {
            muzzleFlash.SetActive(true);
            _flashEnd = now + flashTime;
        }
        Strike(ai);
        if (ammo <= 0)
        {
            _burstLeft = 0;
            reloading = true;
            _reloadEnd = now + reloadTime;
            audioSource?.PlayOneShot(reloadSound, fireVolume);
        }
    }

    private void Strike(AI ai)
    {
        lastStruck = null;
        if (_physics is null)
        {
            return;
        }
        Vector3 up = ai.upVec.LengthSquared() > 0f ? ai.upVec : Vector3.UnitY;
        Vector3 eye = Transform.Position + up * ai.eyeHeight;
        Vector3 dir = ai.lastVisibleTargetPosition - eye;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Transform.Forward;
        if (inaccuracy > 0f)
        {
            float spread = MathF.Tan(inaccuracy * MathF.PI / 180f);
            dir = Vector3.Normalize(dir + Random.InsideUnitSphere() * spread);
        }
        _effects ??= FightEffects.For(World);
        _effects.Muzzle(eye + dir * 0.6f, dir);
        int count = _physics.RayCastAll(eye, dir, range, _hits, ai.searchMask);
        for (int i = 0; i < count; i++)
        {
            CastHit hit = _hits[i];
            if (hit.Transform.IsSameOrDescendantOf(Transform))
            {
                continue;
            }
            Hurt(hit, dir);
            return;
        }
    }

    private void Hurt(in CastHit hit, Vector3 dir)
    {
        SceneObject struck = hit.Object;
        lastStruck = struck;
        IFpkHitPoints? hitPoints = struck.GetComponentInParent<IFpkHitPoints>();
        if (hitPoints is not null && hitPoints.HitPoints > 0f)
        {
            hitPoints.ApplyDamage(new FpkDamage(damage, hit.Point, dir, Object, FpkDamageKind.Shot));
            if (hitPoints is FpkPlayer player && player.GetComponent<PlayerHealth>() is { } health)
            {
                // A level that shows the player's health with its own bar sees the shot there too.
                health.DamagePlayer(damage);
            }
        }
        if (hit.Body is { IsKinematic: false } body)
        {
            body.WakeUp();
            body.AddImpulse(dir * force);
        }
        _effects?.Impact(hit.Point, hit.Normal, onCharacter: hitPoints is not null);
        // Characters take no marks: a mark would hang in the air where the body was.
        if (hitPoints is null && !struck.CompareTag(FpkWeapons.NoHitMarkTag))
        {
            _marks ??= FpkImpactMarks.For(World);
            _marks.Place(hit);
        }
    }
}
