using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Routines;
using Game.Npc;

namespace Game.Kit.Npc;

/// <summary>
/// Makes NPCs from a template at its own position and rotation: <see cref="spawnCount"/> of them (0 for no end),
/// one every <see cref="spawnInterval"/> seconds, at most <see cref="maxAlive"/> alive at once (0 for no limit).
/// Each NPC is marked as spawned by this spawner, takes its waypoint group and first waypoint, neither walks its
/// patrol nor stands watch, starts its spawn routine and is sent at a run toward the player when the spawner hunts,
/// else toward its first waypoint. Dead NPCs unregister themselves through <see cref="Unregister"/>.
/// </summary>
public sealed class FpkNpcSpawner : Component
{
    /// <summary>The NPC to make; it must carry an <see cref="AI"/> on its root.</summary>
    public Template? npcTemplate;

    /// <summary>Waypoints handed to each NPC; optional.</summary>
    public FpkWaypointGroup? waypointGroup;

    /// <summary>List position, from 1, of the waypoint each NPC starts with.</summary>
    public int firstWaypoint = 1;

    /// <summary>The NPCs hunt the player.</summary>
    public bool huntPlayer;

    /// <summary>How many NPCs to make; 0 keeps making them.</summary>
    public int spawnCount = 1;

    /// <summary>Seconds of game time before the first NPC and between NPCs.</summary>
    public float spawnDelay;

    /// <inheritdoc cref="spawnDelay"/>
    public float spawnInterval = 5f;

    /// <summary>Most NPCs of this spawner alive at once; 0 for no limit.</summary>
    public int maxAlive;

    /// <summary>The NPCs made so far that are still alive, oldest first.</summary>
    public List<AI> spawnedNpcs = [];

    /// <summary>NPCs made in all.</summary>
    public int totalSpawned;

    private SceneObject? _hold;

    protected override void OnFirstFrame()
    {
        if (npcTemplate is null)
        {
            Log.Warning($"FpkNpcSpawner on '{Name}' has no NPC template; it makes nothing.");
            return;
        }
        StartRoutine(SpawnLoop(), nameof(SpawnLoop));
    }

    private IEnumerator<Wait> SpawnLoop()
    {
        if (spawnDelay > 0f)
        {
            yield return Wait.Seconds(spawnDelay);
        }
        while (spawnCount <= 0 || totalSpawned < spawnCount)
        {
            while (maxAlive > 0 && spawnedNpcs.Count >= maxAlive)
            {
                yield return Wait.Seconds(0.5f);
            }
            if (Spawn() is null)
            {
                yield break;
            }
            yield return Wait.Seconds(spawnInterval);
        }
    }

    /// <summary>Makes one NPC now; none (with an error in the log) when the template has no <see cref="AI"/>.</summary>
    public AI? Spawn()
    {
        if (npcTemplate is null)
        {
            return null;
        }
        // The clone is made under an inactive holder so that its enable hook already sees it as spawned and leaves
        // the spawn routine to this spawner.
        _hold ??= World.CreateObject("Spawn Hold", Transform, active: false);
        SceneObject npcObj = World.Clone(npcTemplate, Transform.Position, Transform.Rotation, _hold.Transform);
        if (npcObj.GetComponent<AI>() is not { } ai)
        {
            Log.Error($"FpkNpcSpawner on '{Name}': the template '{npcObj.Name}' has no AI; nothing spawned.");
            npcObj.Destroy();
            return null;
        }
        ai.NPCSpawnerComponent = this;
        if (huntPlayer)
        {
            ai.huntPlayer = true;
        }
        ai.spawned = true;
        ai.waypointGroup = waypointGroup;
        ai.firstWaypoint = firstWaypoint;
        ai.walkOnPatrol = false;
        ai.standWatch = false;
        npcObj.Transform.SetParent(null);
        spawnedNpcs.Add(ai);
        totalSpawned++;
        ai.StartRoutine(ai.SpawnNPC(), nameof(AI.SpawnNPC));
        if (Destination(ai) is { } point)
        {
            ai.GoToPosition(point, true);
        }
        return ai;
    }

    /// <summary>Where a new NPC runs first: the player when hunting, else the group's first waypoint, if any.</summary>
    private Vector3? Destination(AI ai)
    {
        if (huntPlayer)
        {
            return ai.playerTransform.IsNoneOrGone() ? null : ai.playerTransform!.Position;
        }
        if (waypointGroup is null)
        {
            return null;
        }
        List<Transform?> points = waypointGroup.wayPoints;
        int first = firstWaypoint - 1;
        if (first >= 0 && first < points.Count && !points[first].IsNoneOrGone())
        {
            return points[first]!.Position;
        }
        for (int i = 0; i < points.Count; i++)
        {
            if (!points[i].IsNoneOrGone())
            {
                return points[i]!.Position;
            }
        }
        return null;
    }

    /// <summary>Forgets a dead NPC it made.</summary>
    public void Unregister(AI npc) => spawnedNpcs.Remove(npc);
}
