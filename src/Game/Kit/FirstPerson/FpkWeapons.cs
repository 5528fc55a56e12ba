using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Camera;
using Game.Kit.Effects;

namespace Game.Kit.FirstPerson;

/// <summary>
/// The player's weapons on the weapon holder: the current one, switching (with the time of the switch), firing,
/// reloading and melee, driven by the input component. Shots are ray casts from the main camera: they hurt what has
/// hit points, push rigid bodies and leave an impact mark, except on objects tagged "NoHitMark".
/// </summary>
public sealed class FpkWeapons : Component
{
    /// <summary>The tag of objects that take no impact marks.</summary>
    public const string NoHitMarkTag = "NoHitMark";

    /// <summary>The carried weapons in slot order; only the current one's object is active.</summary>
    public List<FpkWeapon?> weapons = [];

    /// <summary>Slot of the weapon at the start.</summary>
    public int firstWeapon;

    /// <summary>The weapon in hand. Never none once the component has been created with at least one weapon.</summary>
    public FpkWeapon? currentWeapon;

    /// <summary>Slot of <see cref="currentWeapon"/>.</summary>
    public int currentSlot = -1;

    /// <summary>Game time of the last weapon switch.</summary>
    public float switchTime;

    /// <summary>True while an off-hand throw (a grenade) is under way.</summary>
    public bool offhandThrowActive;

    /// <summary>Seconds an off-hand throw takes.</summary>
    public float throwTime = 0.6f;

    /// <summary>The player who carries the weapons (its input drives them).</summary>
    public FpkPlayer? player;

    /// <summary>The mouse look that shots kick upward.</summary>
    public FpkMouseLook? mouseLook;

    /// <summary>Where shots start and which way they go (the scene's main camera when not set).</summary>
    public Transform? aimFrom;

    /// <summary>The source that plays shots, swings and reloads (one on this object when not set).</summary>
    public AudioSource? audioSource;

    /// <summary>Hit points, reach and delay of a quick melee blow with a gun.</summary>
    public float bashDamage = 20f;

    /// <inheritdoc cref="bashDamage"/>
    public float bashRange = 2f;

    /// <inheritdoc cref="bashDamage"/>
    public float bashDelay = 0.15f;

    /// <summary>Number of impact marks kept in the world; the oldest is reused.</summary>
    public int markCount = 32;

    /// <summary>Edge length of an impact mark in metres.</summary>
    public float markSize = 0.05f;

    /// <summary>Game time of the last shot that hurt something with hit points (HUD feedback), and whether it killed.</summary>
    public float lastHitTime = -100f;

    /// <inheritdoc cref="lastHitTime"/>
    public bool lastHitKilled;

    /// <summary>What the last shot struck (none when it missed).</summary>
    public SceneObject? lastStruck;

    /// <summary>The camera animation state a shot starts.</summary>
    public string kickState = "WeaponKick";

    private readonly List<SceneObject?> _marks = [];
    private int _nextMark;
    private Material? _markMaterial;
    private PhysicsWorld? _physics;
    private FightEffects? _effects;
    private FpkIronSights? _ironSights;
    private int _shotMask = PhysicsLayers.AllLayers;
    private float _reloadEnd;
    private float _blowTime = -1f;
    private bool _blowIsBash;
    private float _throwEnd;
    private FpkInput? _input;
    private FpkGrenadeThrower? _thrower;
    private CameraControl? _camera;

    /// <summary>True while the camera shows the player from outside (the first-person models are hidden).</summary>
    public bool ThirdPersonView => _camera is { thirdPersonActive: true };

    protected override void OnCreate()
    {
        _physics = Host.GetSystem<PhysicsWorld>();
        audioSource ??= GetComponent<AudioSource>();
        _ironSights = player?.GetComponent<FpkIronSights>();
        _input = player?.GetComponent<FpkInput>();
        _thrower = GetComponent<FpkGrenadeThrower>();
        int playerLayer = _physics.Layers.LayerOf("Player");
        if (playerLayer >= 0)
        {
            _shotMask = ~(1 << playerLayer);
        }
        for (int i = 0; i < weapons.Count; i++)
        {
            weapons[i]?.Object.SetActive(false);
        }
        if (!SwitchTo(Math.Clamp(firstWeapon, 0, Math.Max(0, weapons.Count - 1))))
        {
            Log.Warning($"{Object.Name}: the player weapons have no weapon to hold.");
        }
        switchTime = 0f;
    }

    protected override void OnFirstFrame()
    {
        Engine.Rendering.Camera? main = Host.GetSystem<CameraRegistry>().Main;
        aimFrom ??= main?.Transform;
        _camera = main?.GetComponent<CameraControl>();
        _markMaterial = new Material { Colour = new Vector4(0.08f, 0.08f, 0.08f, 1f) };
        for (int i = 0; i < markCount; i++)
        {
            _marks.Add(MakeMark());
        }
    }

    /// <summary>
    /// Makes the weapon in <paramref name="slot"/> current and records the switch time. False when the slot is
    /// empty, out of range or already current.
    /// </summary>
    public bool SwitchTo(int slot)
    {
        if (slot < 0 || slot >= weapons.Count || slot == currentSlot || weapons[slot] is not { } next)
        {
            return false;
        }
        if (currentWeapon is not null)
        {
            currentWeapon.reloading = false;
            currentWeapon.Object.SetActive(false);
        }
        currentSlot = slot;
        currentWeapon = next;
        next.Object.SetActive(true);
        switchTime = Time.Now;
        _blowTime = -1f;
        return true;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        FpkWeapon? w = currentWeapon;
        if (dt <= 0f || w is null || player is null)
        {
            return;
        }
        FpkInput? input = _input;
        float now = Time.Now;
        if (input is null || player.dead)
        {
            return;
        }
        input.Poll();
        if (input.selectWeaponPress >= 0)
        {
            SwitchTo(input.selectWeaponPress);
        }
        else if (input.switchWeaponPress)
        {
            SwitchToNext();
        }
        w = currentWeapon!;
        UpdateReload(w, input, now);
        UpdateThrow(input, now);
        bool ready = now > switchTime + w.readyTime && !w.reloading && !offhandThrowActive;
        if (input.fireHold)
        {
            w.releaseTime = now;
        }
        bool wantsFire = w.automatic ? input.fireHold : input.firePress;
        if (ready && wantsFire && now - w.lastShotTime >= w.fireRate && _blowTime < 0f)
        {
            Fire(w, now);
        }
        else if (ready && input.meleePress && _blowTime < 0f && now - w.lastShotTime >= w.fireRate)
        {
            // A quick blow: the melee weapon swings, a gun strikes with its butt.
            w.lastShotTime = now;
            _blowTime = now + (w.meleeSwingDelay > 0f ? w.meleeSwingDelay : bashDelay);
            _blowIsBash = w.meleeSwingDelay <= 0f;
            audioSource?.PlayOneShot(w.meleeSwingDelay > 0f ? w.fireSound : w.emptySound, 0.6f);
        }
        if (_blowTime >= 0f && now >= _blowTime)
        {
            _blowTime = -1f;
            Strike(_blowIsBash ? bashRange : w.range, _blowIsBash ? bashDamage : w.damage, 0f, w.force, FpkDamageKind.Melee, false);
        }
        UpdateModel(w, now);
    }

    /// <summary>Switches to the next slot that holds a weapon, wrapping around.</summary>
    private void SwitchToNext()
    {
        for (int k = 1; k < weapons.Count; k++)
        {
            if (SwitchTo((currentSlot + k) % weapons.Count))
            {
                return;
            }
        }
    }

    private void Fire(FpkWeapon w, float now)
    {
        _blowIsBash = false;
        if (w.meleeSwingDelay > 0f)
        {
            w.lastShotTime = now;
            _blowTime = now + w.meleeSwingDelay;
            audioSource?.PlayOneShot(w.fireSound);
            return;
        }
        if (w.ammo <= 0)
        {
            w.lastShotTime = now;
            audioSource?.PlayOneShot(w.emptySound);
            BeginReload(w, now);
            return;
        }
        w.ammo--;
        w.lastShotTime = now;
        audioSource?.PlayOneShot(w.fireSound);
        RestartCameraKick();
        if (aimFrom is not null)
        {
            // Ahead of the eye, a little right and down, where the held gun's muzzle is.
            _effects ??= FightEffects.For(World);
            _effects.Muzzle(aimFrom.Position + aimFrom.Forward * 0.75f + aimFrom.Right * 0.2f - aimFrom.Up * 0.19f, aimFrom.Forward);
        }
        bool zoomed = player is { zoomed: true };
        if (mouseLook is not null)
        {
            mouseLook.recoilY += w.recoil * (zoomed ? 0.5f : 1f);
            mouseLook.recoilX += Random.Range(-0.25f, 0.25f) * w.recoil;
        }
        Strike(w.range, w.damage, zoomed ? w.aimSpread : w.spread, w.force, FpkDamageKind.Shot, true);
    }

    /// <summary>
    /// One ray from the aim point: damages hit points, pushes a rigid body and leaves a mark. Returns whether it hit.
    /// </summary>
    private bool Strike(float range, float damage, float spreadDegrees, float force, FpkDamageKind kind, bool mark)
    {
        lastStruck = null;
        if (aimFrom is null || _physics is null)
        {
            return false;
        }
        Vector3 dir = aimFrom.Forward;
        if (spreadDegrees > 0f)
        {
            float t = MathF.Tan(spreadDegrees * MathF.PI / 180f);
            dir = Vector3.Normalize(dir + (aimFrom.Right * Random.Range(-1f, 1f) + aimFrom.Up * Random.Range(-1f, 1f)) * t);
        }
        if (!_physics.RayCast(aimFrom.Position, dir, out CastHit hit, range, _shotMask))
        {
            return false;
        }
        lastStruck = hit.Object;
        IFpkHitPoints? struck = hit.Object.GetComponentInParent<IFpkHitPoints>();
        if (mark)
        {
            _effects ??= FightEffects.For(World);
            _effects.Impact(hit.Point, hit.Normal, onCharacter: struck is not null);
        }
        if (struck is { } target && target.HitPoints > 0f)
        {
            target.ApplyDamage(new FpkDamage(damage, hit.Point, dir, player?.Object, kind));
            lastHitTime = Time.Now;
            lastHitKilled = target.HitPoints <= 0f;
        }
        if (hit.Body is { IsKinematic: false } body)
        {
            body.WakeUp();
            body.AddImpulse(dir * force);
        }
        if (mark && !hit.Object.CompareTag(NoHitMarkTag))
        {
            PlaceMark(hit);
        }
        return true;
    }

    private void BeginReload(FpkWeapon w, float now)
    {
        if (w.reloading || w.meleeSwingDelay > 0f || w.ammo >= w.magazineSize || w.spareAmmo <= 0)
        {
            return;
        }
        w.reloading = true;
        _reloadEnd = now + w.reloadTime;
        audioSource?.PlayOneShot(w.reloadSound);
    }

    private void UpdateReload(FpkWeapon w, FpkInput input, float now)
    {
        if (input.reloadPress)
        {
            BeginReload(w, now);
        }
        if (w.reloading && now >= _reloadEnd)
        {
            int take = Math.Min(w.magazineSize - w.ammo, w.spareAmmo);
            w.ammo += take;
            w.spareAmmo -= take;
            w.reloading = false;
        }
    }

    private void UpdateThrow(FpkInput input, float now)
    {
        if (!offhandThrowActive && input.grenadeHold && _thrower is not null && aimFrom is not null && _thrower.Throw(aimFrom))
        {
            offhandThrowActive = true;
            _throwEnd = now + throwTime;
        }
        if (offhandThrowActive && now >= _throwEnd)
        {
            offhandThrowActive = false;
        }
    }

    private void UpdateModel(FpkWeapon w, float now)
    {
        if (w.model is null)
        {
            return;
        }
        bool show = !(_ironSights?.ScopeView ?? false) && !ThirdPersonView;
        if (w.model.ActiveSelf != show)
        {
            w.model.SetActive(show);
        }
        // A blow thrusts the model forward and back over the swing.
        float swing = _blowIsBash ? bashDelay : w.meleeSwingDelay;
        float t = swing > 0f ? (now - w.lastShotTime) / (swing + 0.15f) : 1f;
        float thrust = t is > 0f and < 1f && (_blowIsBash || w.meleeSwingDelay > 0f) ? 0.18f * MathF.Sin(t * MathF.PI) : 0f;
        if (w.model.Transform.LocalPosition.Z != thrust)
        {
            w.model.Transform.LocalPosition = new Vector3(0f, 0f, thrust);
        }
    }

    /// <summary>Starts the camera's kick animation over, from zeroed extra angles.</summary>
    private void RestartCameraKick()
    {
        if (_camera is null)
        {
            return;
        }
        _camera.CameraAnglesAnim = Vector3.Zero;
        if (_camera.AnimatorComponent is { } animator && animator.Asset is not null)
        {
            animator.Play(kickState, 0, 0f);
        }
    }

    private SceneObject MakeMark()
    {
        SceneObject m = World.CreateObject("Hit Mark", active: false);
        m.Transform.LocalScale = new Vector3(markSize, markSize, 0.01f);
        MeshRenderer r = m.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Box;
        r.Material = _markMaterial;
        return m;
    }

    private void PlaceMark(CastHit hit)
    {
        if (_marks.Count == 0)
        {
            return;
        }
        int i = _nextMark;
        _nextMark = (_nextMark + 1) % _marks.Count;
        SceneObject? m = _marks[i];
        if (m is null || !m.IsAlive || m.IsDestroying)
        {
            // Its last surface was destroyed and took the mark with it.
            m = MakeMark();
            _marks[i] = m;
        }
        m.Transform.SetParent(null);
        m.Transform.SetPositionAndRotation(hit.Point + hit.Normal * 0.005f, Engine.Maths.MathEx.LookRotation(-hit.Normal, MathF.Abs(hit.Normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY));
        m.Transform.LocalScale = new Vector3(markSize, markSize, 0.01f);
        if (hit.Body is not null)
        {
            // Marks on things that move ride along with them.
            m.Transform.SetParent(hit.Transform);
        }
        m.SetActive(true);
    }
}
