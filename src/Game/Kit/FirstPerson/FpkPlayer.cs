using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Camera;
using Game.Kit.Npc;
using Game.Kit.Touch;
using Game.Npc;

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

    /// <summary>
    /// Where the last damage came from: the attacker's position, else a point back along the damage's direction from
    /// where it struck. Unset (<see cref="lastDamageHasSource"/> false) for damage with neither.
    /// </summary>
    public Vector3 lastDamageSource;

    /// <inheritdoc cref="lastDamageSource"/>
    public bool lastDamageHasSource;

    /// <summary>True while the player zooms in through the sights.</summary>
    public bool zoomed;

    /// <summary>When set the player object is expected to be a root; when clear, a child of the body's main object.</summary>
    public bool removeRoot = true;

    /// <summary>Longest reach of the use ray from the camera, in metres.</summary>
    public float useDistance = 500f;

    /// <summary>True while the use ray points at something usable (the HUD shows <see cref="usePrompt"/>).</summary>
    public bool useActive;

    /// <summary>The prompt shown while <see cref="useActive"/>.</summary>
    public string usePrompt = "";

    /// <summary>Where the use ray starts and points (the scene's main camera when not set).</summary>
    public Transform? useFrom;

    /// <summary>Lock and hide the cursor when the level starts, so the mouse turns the view.</summary>
    public bool lockCursorAtStart = true;

    /// <summary>Game time of death (the restart follows <see cref="restartDelay"/> later).</summary>
    public float deathTime = -100f;

    /// <summary>The prompts shown while the use ray points at a friendly NPC that stays, or that follows.</summary>
    public string followPrompt = "Follow me";

    /// <inheritdoc cref="followPrompt"/>
    public string stayPrompt = "Stay here";

    /// <summary>The scene's NPC registry, which the use action on plain ground asks to move the friendly NPCs.</summary>
    public FpkNpcRegistry? npcRegistry;

    private FpkBody? _body;
    private FpkInput? _input;
    private PhysicsWorld? _physics;
    private IFpkUsable? _useTarget;
    private CastHit _useHit;
    private int _useMask = PhysicsLayers.AllLayers;
    private bool _restartAsked;

    protected override void OnCreate()
    {
        // A restart from the pause menu reloads the level at time scale 0; the level starts running again here.
        Time.TimeScale = 1f;
        hitPoints = maximumHitPoints;
        _body = GetComponent<FpkBody>();
        _input = GetComponent<FpkInput>();
        _physics = Host.GetSystem<PhysicsWorld>();
        int playerLayer = _physics.Layers.LayerOf("Player");
        if (playerLayer >= 0)
        {
            _useMask = ~(1 << playerLayer);
        }
    }

    protected override void OnFirstFrame()
    {
        if (weaponObj is null)
        {
            Log.Warning($"FpkPlayer on '{Object.Name}' has no weapon object.");
        }
        useFrom ??= Host.GetSystem<CameraRegistry>().Main?.Transform;
        FindCamera();
        if (lockCursorAtStart)
        {
            TouchControls touch = Host.GetSystem<TouchControls>();
            touch.SetCursorLocked(true);
            touch.SetCursorVisible(false);
        }
    }

    protected override void OnFrame()
    {
        if (dead)
        {
            useActive = false;
            _useTarget = null;
            if (!_restartAsked && Time.Now >= deathTime + restartDelay)
            {
                _restartAsked = true;
                Host.Scenes.Load(Host.Scenes.CurrentSceneName);
            }
            return;
        }
        UpdateUse();
    }

    private void UpdateUse()
    {
        _useTarget = null;
        AI? npc = null;
        bool pointed = useFrom is not null && _physics is not null
            && _physics.RayCast(useFrom.Position, useFrom.Forward, out _useHit, useDistance, _useMask);
        if (pointed)
        {
            SceneObject struck = _useHit.Object;
            if (struck.GetComponentInParent<IFpkUsable>() is { } usable && usable.CanUse(this))
            {
                _useTarget = usable;
            }
            else if (struck.GetComponentInParent<AI>() is { } ai && IsCommandable(ai))
            {
                npc = ai;
            }
        }
        useActive = _useTarget is not null || npc is not null;
        usePrompt = _useTarget?.UsePrompt ?? (npc is null ? "" : npc.followPlayer ? stayPrompt : followPrompt);
        if (_input is null || !pointed)
        {
            return;
        }
        _input.Poll();
        if (!_input.usePress)
        {
            return;
        }
        if (_useTarget is not null)
        {
            _body?.CancelSprint();
            _useTarget.Use(this);
        }
        else if (npc is not null)
        {
            _body?.CancelSprint();
            npc.CommandNPC();
        }
        else if (_useHit.Object.Layer == 0 && FindRegistry() is { } registry)
        {
            registry.MoveFriendlies(_useHit.Point);
        }
    }

    /// <summary>A friendly NPC that takes follow and stay orders from the use action.</summary>
    private static bool IsCommandable(AI ai) => ai.factionNum == 1 && ai.followOnUse && ai.IsActiveAndEnabled;

    private FpkNpcRegistry? FindRegistry()
    {
        if (npcRegistry.IsNoneOrGone())
        {
            npcRegistry = World.FindByName(FpkNpcRegistry.ManagerName)?.GetComponent<FpkNpcRegistry>();
        }
        return npcRegistry;
    }

    /// <summary>
    /// Moves the player to <paramref name="position"/> (world, metres) and makes the camera jump with it instead of
    /// gliding there.
    /// </summary>
    public void Relocate(Vector3 position)
    {
        Transform.Position = position;
        if (FindCamera() is { } cam)
        {
            cam.movingTime = Time.Now;
            cam.camPos = position;
            cam.targetPos = position;
            cam.tempLerpPos = position;
        }
    }

    /// <summary>The camera that follows this player (the main camera's), or none.</summary>
    public CameraControl? cameraControl;

    private CameraControl? FindCamera() => cameraControl ??= Host.GetSystem<CameraRegistry>().Main?.GetComponent<CameraControl>();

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
        lastDamageHasSource = damage.Attacker is not null || damage.Direction.LengthSquared() > 0f;
        lastDamageSource = damage.Attacker is { } attacker ? attacker.Transform.Position : damage.Point - damage.Direction;
        if (hitPoints <= 0f)
        {
            hitPoints = 0f;
            dead = true;
            deathTime = Time.Now;
            zoomed = false;
            Log.Info("The player died");
        }
    }
}
