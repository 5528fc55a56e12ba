using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Game.Camera;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;

namespace Game.Npc;

// From enable to spawn: the enable hook's set-up and audio sources, registration and the spawn-chance roll at the
// first frame, and the spawn routine that settles the NPC onto the navigation surface and starts its behaviour.
public sealed partial class AI
{
    /// <summary>Layers 0, 10, 11, 13 and 20: default, NPCs, the player, the world and props.</summary>
    public const int SightMask = 1059841;

    /// <summary>The text logged when an NPC finds no navigation surface under it.</summary>
    public const string NoNavigationMessage =
        "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    private const string NpcManagerName = "NPC Manager";
    private const string AnimStateParameter = "AnimState";
    private const string AttackTrigger = "Attack";
    private const float SpawnSettleSeconds = 0.1f;
    private const float SpawnAcceleration = 60f;
    private const float AudioMaxDistance = 10f;

    private PhysicsWorld? _physics;

    // Each spawn routine starts a new life of the behaviour; watch, patrol and attack routines of an older life end
    // at their next step, so a spawner's spawn on top of the enable hook's leaves one behaviour running, not two.
    private int _life;
    // The footstep and model yaw bodies this NPC's spawn started; a later spawn starts new ones only once these ended.
    private ReusableRoutine? _footstepRoutine;
    private ReusableRoutine? _modelYawRoutine;
    // Spawn bodies for reuse: a pooled NPC spawns at every enable.
    private readonly List<SpawnRoutine> _spawnBodies = [];

    protected override void OnEnable()
    {
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = myTransform.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx is not null)
        {
            jokePlaying = -2f * jokeFx.Length;
        }
        collisionState = false;
        // Routines that ended with a deactivation in the middle of a shot or a turn leave no stale busy flags.
        attackFinished = true;
        turning = false;

        footstepsFx = VoiceSource(footstepsFx, footStepVol);
        vocalFx = VoiceSource(vocalFx, vocalVol);
        searchMask = SightMask;

        if (objectWithAnims.IsNoneOrGone())
        {
            objectWithAnims = myTransform;
        }
        AnimatorComponent = objectWithAnims!.Object.GetComponent<AnimationController>();
        if (AnimatorComponent is null)
        {
            Log.Warning($"NPC '{Name}' has no animation controller on '{objectWithAnims.Object.Name}'; it shows no animation states.");
        }

        FindPlayer();
        NPCAttackComponent = GetComponent<FpkNpcAttack>();
        CharacterDamageComponent = GetComponent<FpkCharacterDamage>();
        Object.GetComponentsInChildren(colliders, includeInactive: true);
        _physics = Host.GetSystem<PhysicsWorld>();

        attackRangeAmt = attackRange;
        SetAnimState(0);

        if (!spawned)
        {
            StopAllRoutines();
            StartDetachedRoutine(SpawnNPC(), nameof(SpawnNPC));
        }
    }

    protected override void OnFirstFrame()
    {
        NPCMgrObj = World.FindByName(NpcManagerName);
        NPCRegistryComponent = NPCMgrObj?.GetComponent<FpkNpcRegistry>();
        if (NPCRegistryComponent is null)
        {
            Log.Warning($"NPC '{Name}' found no \"{NpcManagerName}\" object with an NPC registry; it is not registered and searches no targets.");
            return;
        }
        NPCRegistryComponent.npcs.Add(this);
        // The camera may have been enabled after this NPC; by now the player is known.
        FindPlayer();
        agent = GetComponent<NavAgent>();
        if (Random.Value > randomSpawnChance)
        {
            NPCRegistryComponent.npcs.Remove(this);
            Object.Destroy();
        }
    }

    /// <summary>
    /// Timed routine: waits 0.1 s, places the navigation agent anew on the surface and, once it stands there, starts
    /// the footsteps, the model yaw and the behaviour: the hunt, the patrol or the watch. Off the surface (after one
    /// frame's retry) it logs <see cref="NoNavigationMessage"/> once and the NPC stays where it is without behaviour.
    /// </summary>
    public IEnumerator<Wait> SpawnNPC() => FreeBody(_spawnBodies, static ai => new SpawnRoutine(ai)).Start();

    // After the settling wait: the agent placed anew on the surface. False when there is no agent.
    private bool PlaceOnSurface()
    {
        agent = GetComponent<NavAgent>();
        if (agent is null)
        {
            Log.Error($"NPC '{Name}' has no navigation agent; it stays where it is without behaviour.");
            return false;
        }
        agent.Enabled = false;
        agent.Enabled = true;
        agent.Speed = runSpeed;
        agent.Acceleration = SpawnAcceleration;
        return true;
    }

    // Standing on the surface (or not, after the retry): the footsteps, the model yaw and the behaviour start.
    private void FinishSpawn()
    {
        if (!agent!.OnSurface)
        {
            Log.Info(NoNavigationMessage);
            return;
        }

        spawnTime = Time.Now;
        if (_footstepRoutine is not { InUse: true })
        {
            _footstepRoutine = FootstepBody();
            StartDetachedRoutine(_footstepRoutine, nameof(PlayFootSteps));
        }
        if (!ReferenceEquals(objectWithAnims, myTransform) && _modelYawRoutine is not { InUse: true })
        {
            _modelYawRoutine = ModelYawBody();
            StartDetachedRoutine(_modelYawRoutine, nameof(UpdateModelYaw));
        }

        if (huntPlayer)
        {
            factionNum = 2;
            target = playerTransform;
            targetEyeHeight = PlayerAimHeight();
            if (target is not null)
            {
                lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            }
            attackRange = 2048f;
            StartDetachedRoutine(AttackTarget(), nameof(AttackTarget));
            speedAmt = runSpeed;
            if (playerTransform is not null)
            {
                TravelToPoint(playerTransform.Position);
            }
            return;
        }

        Transform? first = FirstWaypoint();
        if (!standWatch && first is not null)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            startPosition = first.Position;
            TravelToPoint(startPosition);
            StartDetachedRoutine(Patrol(), nameof(Patrol));
            return;
        }

        TravelToPoint(startPosition);
        StartDetachedRoutine(StandWatch(), nameof(StandWatch));
    }

    /// <summary>The spawn routine's steps; used again once the spawn is over.</summary>
    private sealed class SpawnRoutine(AI ai) : ReusableRoutine
    {
        private int _step;
        private int _life;

        public SpawnRoutine Start()
        {
            Begin();
            _step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            if (!InUse)
            {
                return false;
            }
            switch (_step)
            {
                case 0:
                    // A new life of the behaviour begins with the spawn's first step.
                    _life = ++ai._life;
                    ai._behaviour = Behaviour.Spawning;
                    _step = 1;
                    Current = Wait.Seconds(SpawnSettleSeconds);
                    return true;
                case 1:
                    if (_life != ai._life || !ai.PlaceOnSurface())
                    {
                        return End();
                    }
                    if (!ai.agent!.OnSurface)
                    {
                        // One frame's retry.
                        _step = 2;
                        Current = Wait.Frame;
                        return true;
                    }
                    break;
                default:
                    if (_life != ai._life)
                    {
                        return End();
                    }
                    break;
            }
            ai.FinishSpawn();
            return End();
        }

        private bool End()
        {
            Dispose();
            return false;
        }
    }

    /// <summary>
    /// Marks the first tick after the first call: <see cref="animInit"/> is true from the first call in the NPC's life
    /// until the next call, so the routines that test it take one short tick at the start.
    /// </summary>
    public void InitializeAnim()
    {
        if (animInit || animInitialized)
        {
            animInit = false;
        }
        else
        {
            animInit = true;
            animInitialized = true;
        }
    }

    /// <summary>Joins another faction (1 friendly to the player, 2 hostile, 3 hostile to all) and forgets the target.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    // A source set up for the NPC's voice or steps. An NPC enabled again (a pooled one) sets up the source it made on
    // an earlier enable instead of adding one more each time.
    private AudioSource VoiceSource(AudioSource? made, float volume)
    {
        AudioSource source = made is { IsAlive: true } && ReferenceEquals(made.Object, Object) ? made : Object.AddComponent<AudioSource>();
        source.PlayOnCreation = false;
        source.SpatialBlend = 1f;
        source.Pitch = 1f;
        source.DopplerLevel = 0f;
        source.BypassEffects = true;
        source.BypassListenerEffects = true;
        source.BypassReverbZones = true;
        source.MaxDistance = AudioMaxDistance;
        source.RollOff = AudioRollOff.Linear;
        source.Volume = volume;
        return source;
    }

    // The player through the main camera's CameraControl. The camera learns its weapon holder at its own first frame,
    // so until then the holder is taken from the player component, where the camera takes it from.
    private void FindPlayer()
    {
        CameraControl? camera = Host.GetSystem<CameraRegistry>().Main?.Object.GetComponent<CameraControl>();
        playerObj = camera?.playerObj;
        playerTransform = playerObj?.Transform;
        SceneObject? holder = camera?.weaponObj ?? playerObj?.GetComponent<FpkPlayer>()?.weaponObj;
        PlayerWeaponsComponent = holder?.GetComponentInChildren<FpkWeapons>();
        FPSWalker = playerObj?.GetComponent<FpkBody>();
    }

    // The waypoint the patrol starts at, or none to stand watch. A list position outside the group is reported.
    private Transform? FirstWaypoint()
    {
        if (waypointGroup.IsNoneOrGone())
        {
            return null;
        }
        List<Transform?> points = waypointGroup!.wayPoints;
        if (firstWaypoint < 1 || firstWaypoint > points.Count)
        {
            Log.Warning($"NPC '{Name}': firstWaypoint {firstWaypoint} is outside its waypoint group's 1 to {points.Count}; it stands watch instead.");
            return null;
        }
        Transform? point = points[firstWaypoint - 1];
        return point.IsNoneOrGone() ? null : point;
    }

    private void SetAnimState(int state) => AnimatorComponent?.SetInt(AnimStateParameter, state);

    /// <summary>0.25 × the player's body capsule height: where NPCs aim on the player's body.</summary>
    private float PlayerAimHeight() => FPSWalker?.capsule is { } capsule ? 0.25f * capsule.Height : 0f;
}
