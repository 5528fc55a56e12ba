using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;

namespace Game.Npc;

/// <summary>
/// The brain of one NPC: stands watch or patrols waypoints, notices targets by sight and by gunshots, chases, turns,
/// shoots and searches, follows the player or walks to ordered places, and plays footsteps and voice lines. It has no
/// frame hook: everything runs in timed routines that hand over to each other (spawn, then watch or patrol ticks
/// every 0.3 s of game time, an attack routine they wait for, one-shot and turn routines, and endless footstep and
/// model-yaw routines). This file is the NPC's record; the kit's hit points, attack, registry, spawner and move
/// triggers read and write these fields too.
/// </summary>
public sealed partial class AI : Component
{
    // ---- References found at run time ----

    /// <summary>Made by an NPC spawner, which starts the spawn routine itself; while false the enable hook starts it.</summary>
    public bool spawned;

    /// <summary>The player's scene object, from the main camera's <c>CameraControl</c>.</summary>
    public SceneObject? playerObj;

    /// <summary>The transform of <see cref="playerObj"/>.</summary>
    public Transform? playerTransform;

    /// <summary>The scene object named "NPC Manager".</summary>
    public SceneObject? NPCMgrObj;

    /// <summary>Not read.</summary>
    public SceneObject? weaponObj;

    /// <summary>The player body on <see cref="playerObj"/>: capsule, lean point, sprint, crouch and prone flags.</summary>
    public FpkBody? FPSWalker;

    /// <summary>The kit's attack component on this NPC.</summary>
    public FpkNpcAttack? NPCAttackComponent;

    /// <summary>The player's weapons, found in the children of the camera's weapon holder.</summary>
    public FpkWeapons? PlayerWeaponsComponent;

    /// <summary>The player's current weapon, refreshed by the hearing test.</summary>
    public FpkWeapon? WeaponBehaviorComponent;

    /// <summary>Not read.</summary>
    public FpkCharacterDamage? TargetCharacterDamageComponent;

    /// <summary>The kit's hit points component on this NPC.</summary>
    public FpkCharacterDamage? CharacterDamageComponent;

    /// <summary>The spawner that made this NPC; the hit points component unregisters the NPC from it at death.</summary>
    public FpkNpcSpawner? NPCSpawnerComponent;

    /// <summary>The registry on the "NPC Manager" object.</summary>
    public FpkNpcRegistry? NPCRegistryComponent;

    /// <summary>The target NPC's brain when the target is another NPC; none for the player or nothing.</summary>
    public AI? TargetAIComponent;

    /// <summary>The NPC's navigation agent.</summary>
    public NavAgent? agent;

    /// <summary>Every collider of the NPC's object and its children, gathered at enable.</summary>
    public List<Collider> colliders = [];

    /// <summary>True once <see cref="colliders"/> ignore collisions with the player's body capsule.</summary>
    public bool collisionState;

    /// <summary>Not read.</summary>
    public AnimationController? AnimationComponent;

    /// <summary>The animation controller on <see cref="objectWithAnims"/>.</summary>
    public AnimationController? AnimatorComponent;

    /// <summary>The child model that carries the animation controller; unset means the NPC's own transform.</summary>
    public Transform? objectWithAnims;

    /// <summary>The NPC's own transform.</summary>
    public Transform? myTransform;

    // ---- Movement and speed ----

    /// <summary>Probability that the NPC stays in the scene after its first frame.</summary>
    public float randomSpawnChance = 1f;

    /// <summary>Running speed, units per second.</summary>
    public float runSpeed = 6f;

    /// <summary>Walking speed, units per second.</summary>
    public float walkSpeed = 1f;

    /// <summary>Not read.</summary>
    public float walkAnimSpeed = 1f;

    /// <summary>Not read.</summary>
    public float runAnimSpeed = 1f;

    /// <summary>The speed the next travel order uses.</summary>
    public float speedAmt = 1f;

    /// <summary>Game time a follower last broke into a run.</summary>
    public float lastRunTime;

    /// <summary>Yaw offset in degrees of the child model while standing.</summary>
    public float idleYaw;

    /// <summary>Yaw offset in degrees of the child model while moving.</summary>
    public float movingYaw;

    /// <summary>Current yaw offset of the child model, degrees.</summary>
    public float yawAmt;

    /// <summary>Not read.</summary>
    public float animSpeed;

    /// <summary>Read by the hit points component: the body is kept for reuse instead of destroyed.</summary>
    public bool recycleNpcObjOnDeath;

    // ---- Faction, player relations and commands ----

    /// <summary>1 friendly to the player, 2 hostile, 3 hostile to all.</summary>
    public int factionNum = 1;

    /// <summary>Hits by the player do not turn this NPC against the player.</summary>
    public bool ignoreFriendlyFire;

    /// <summary>Set by the hit points component once the player has hurt this NPC.</summary>
    public bool playerAttacked;

    /// <summary>Game time of the last damage; −16 at every enable.</summary>
    public float attackedTime = -16f;

    /// <summary>Hunting: targets the player at spawn and runs at the player for good.</summary>
    public bool huntPlayer;

    /// <summary>The player can command this NPC with the use action.</summary>
    public bool followOnUse;

    /// <summary>The NPC is following the player.</summary>
    public bool followPlayer;

    /// <summary>A leading NPC is not sent by the registry's move-to command.</summary>
    public bool leadPlayer;

    /// <summary>The NPC was ordered to a place; also makes it run there.</summary>
    public bool orderedMove;

    /// <summary>Not read.</summary>
    public bool playerFollow;

    /// <summary>Game time of the last accepted command.</summary>
    public float commandedTime;

    /// <summary>Game time of the last use action counted for the joke.</summary>
    public float talkedTime;

    /// <summary>Used by move triggers: the NPC has already been sent by one.</summary>
    public bool followed;

    // ---- Watch and patrol ----

    /// <summary>World up, captured at enable; eye points are built along it.</summary>
    public Vector3 upVec;

    /// <summary>Walk the waypoints once and stand watch at the last.</summary>
    public bool patrolOnce;

    /// <summary>Walk, not run, between waypoints.</summary>
    public bool walkOnPatrol = true;

    /// <summary>The waypoint being walked to.</summary>
    public Transform? curWayPoint;

    /// <summary>The ordered waypoints of a patrol.</summary>
    public FpkWaypointGroup? waypointGroup;

    /// <summary>List position of the first waypoint, counted from 1.</summary>
    public int firstWaypoint = 1;

    /// <summary>Stand watch even when a waypoint group is set.</summary>
    public bool standWatch;

    /// <summary>The patrol walks the list backwards.</summary>
    public bool countBackwards;

    /// <summary>Arrival radius for waypoints, the watch post and the player.</summary>
    public float pickNextDestDist = 2.5f;

    /// <summary>The watch post.</summary>
    public Vector3 startPosition;

    /// <summary>Game time the spawn routine found the navigation surface; perception is off for 1 s after.</summary>
    public float spawnTime;

    /// <summary>First-tick flag of <c>InitializeAnim</c>.</summary>
    public bool animInit;

    /// <inheritdoc cref="animInit"/>
    public bool animInitialized;

    // ---- Voice and footsteps ----

    /// <summary>Volume of the voice source at enable.</summary>
    public float vocalVol = 0.7f;

    /// <summary>Voice lines for the order to stay.</summary>
    public AudioClip? stayFx1;

    /// <inheritdoc cref="stayFx1"/>
    public AudioClip? stayFx2;

    /// <summary>Voice lines for the order to follow.</summary>
    public AudioClip? followFx1;

    /// <inheritdoc cref="followFx1"/>
    public AudioClip? followFx2;

    /// <summary>Voice lines for the order to move to a place, played by the registry's move-to command.</summary>
    public AudioClip? moveToFx1;

    /// <inheritdoc cref="moveToFx1"/>
    public AudioClip? moveToFx2;

    /// <summary>Joke lines after many rapid use actions.</summary>
    public AudioClip? jokeFx;

    /// <inheritdoc cref="jokeFx"/>
    public AudioClip? jokeFx2;

    /// <summary>Rapid use actions the joke needs; it plays on the next one.</summary>
    public int jokeActivate = 33;

    /// <summary>Game time the last joke started.</summary>
    public float jokePlaying;

    /// <summary>Rapid use actions counted so far.</summary>
    public int jokeCount;

    /// <summary>Taunts played while attacking.</summary>
    public List<AudioClip?> tauntSnds = [];

    /// <summary>A shot cuts off the voice source.</summary>
    public bool cancelAttackTaunt;

    /// <summary>Game time of the last taunt or alert line.</summary>
    public float lastTauntTime;

    /// <summary>Seconds between taunt attempts.</summary>
    public float tauntDelay = 2f;

    /// <summary>Probability of a taunt per attempt.</summary>
    public float tauntChance = 0.5f;

    /// <summary>Voice volume for taunts.</summary>
    public float tauntVol = 0.7f;

    /// <summary>Alert lines played once when an attack starts.</summary>
    public List<AudioClip?> alertSnds = [];

    /// <summary>Voice volume for alert lines.</summary>
    public float alertVol = 0.7f;

    /// <summary>The alert line of the current engagement has played.</summary>
    public bool alertTaunt;

    /// <summary>The voice source, created at enable.</summary>
    public AudioSource? vocalFx;

    /// <summary>The footstep source, created at enable.</summary>
    public AudioSource? footstepsFx;

    /// <summary>Footstep sounds.</summary>
    public List<AudioClip?> footSteps = [];

    /// <summary>Footstep volume.</summary>
    public float footStepVol = 0.5f;

    /// <summary>Seconds between footsteps while walking.</summary>
    public float walkStepTime = 1f;

    /// <summary>Seconds between footsteps while running.</summary>
    public float runStepTime = 1f;

    /// <summary>Current seconds between footsteps; −1 while standing.</summary>
    public float stepInterval = -1f;

    /// <summary>Not read.</summary>
    public float stepTime;

    // ---- Combat and perception ----

    /// <summary>The NPC stops and shoots within this distance of its target.</summary>
    public float shootRange = 15f;

    /// <summary>Base engagement and sight range; 2048 for a hunter.</summary>
    public float attackRange = 30f;

    /// <summary>Hearing range for gunshots and for attacking NPCs.</summary>
    public float listenRange = 30f;

    /// <summary>Base recovery time after a shot, seconds.</summary>
    public float shotDuration;

    /// <summary>Not read.</summary>
    public float shootAnimSpeed = 1f;

    /// <summary>Effective range: <see cref="attackRange"/>, or six times it within 6 s of being hurt.</summary>
    public float attackRangeAmt = 30f;

    /// <summary>Read by the registry: factor on the player-detection range while the player crouches.</summary>
    public float sneakRangeMod = 0.4f;

    /// <summary>Largest angle in degrees between facing and target for a shot.</summary>
    public float shootAngle = 3f;

    /// <summary>Wind-up before a shot and part of the recovery after it, seconds.</summary>
    public float delayShootTime = 0.35f;

    /// <summary>Not read.</summary>
    public float randShotDelay = 0.75f;

    /// <summary>Height of the eyes above the NPC's position along <see cref="upVec"/>.</summary>
    public float eyeHeight = 0.4f;

    /// <summary>Draw the perception markers with the debug overlay.</summary>
    public bool drawDebugGizmos;

    /// <summary>What the NPC is after: the player's body, the player's lean point, another NPC, or none.</summary>
    public Transform? target;

    /// <summary>The last sight test saw the target.</summary>
    public bool targetVisible;

    /// <summary>Not read.</summary>
    public float lastVisibleTime;

    /// <summary>Aim point of the last sight test.</summary>
    public Vector3 targetPos;

    /// <summary>Not read.</summary>
    public float targetRadius;

    /// <summary>Busy-until time: now + 2 after every shot.</summary>
    public float attackTime = -16f;

    /// <summary>False while a shot is under way; travel orders are ignored meanwhile.</summary>
    public bool attackFinished = true;

    /// <summary>A turn routine is running.</summary>
    public bool turning;

    /// <summary>Ends a running turn at its next step.</summary>
    public bool cancelRotate;

    /// <summary>Distance from the eye point to the aim point at the last sight test.</summary>
    public float targetDistance;

    /// <summary>Unit direction from the eye point to the aim point.</summary>
    public Vector3 targetDirection;

    /// <summary>All hits of the last sight ray.</summary>
    public List<CastHit> hits = [];

    /// <summary>The last sight test found the line blocked.</summary>
    public bool sightBlocked;

    /// <summary>The last sight test found the player behind the NPC's back.</summary>
    public bool playerIsBehind;

    /// <summary>Height of the aim point above the target's position.</summary>
    public float targetEyeHeight;

    /// <summary>The target is the player's lean point.</summary>
    public bool pursueTarget;

    /// <summary>Last known aim point; the attack component aims at it.</summary>
    public Vector3 lastVisibleTargetPosition;

    /// <summary>Game time until which a lost or heard target is still searched for.</summary>
    public float timeout;

    /// <summary>The player was heard shooting.</summary>
    public bool heardPlayer;

    /// <summary>The target NPC was heard attacking.</summary>
    public bool heardTarget;

    /// <summary>A hit turned the NPC against its attacker; cleared when the engagement ends.</summary>
    public bool damaged;

    /// <summary>Not read.</summary>
    public bool damagedState;

    /// <summary>Not read.</summary>
    public float lastDamageTime;

    /// <summary>Layers the sight ray and the attack component's shots test; 1059841 at every enable.</summary>
    public int searchMask = 1059841;

    /// <summary>The hit on the target found by the last successful sight test.</summary>
    public CastHit attackHit;
}
