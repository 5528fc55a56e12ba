using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Moves its object along paths over the scene's navigation surface. Setting <see cref="Destination"/> finds the
/// path at once, so <see cref="HasPath"/> is true in the same call when the surface leads there (also when it only
/// leads to the reachable point closest to it: then <see cref="PathPartial"/> is true). The path is cleared on
/// arrival within <see cref="StoppingDistance"/>, when the agent is disabled and when it leaves the surface;
/// <see cref="Stopped"/> halts the agent and keeps the path. The agent's height comes from the surface (no physics
/// sweep), and while it moves and is not stopped it turns its object toward its direction of travel. Something else
/// setting the object's position (a teleporter) warps the agent there, and it goes on toward its destination.
/// Agents move in the navigation system's after-routines phase. So that rays, triggers and doors see it, an agent
/// whose object has no collider gets a capsule of its radius and height, and one not under a physics body (and not
/// a character mover) gets a kinematic body that follows the object.
/// </summary>
public sealed class NavAgent : Component, ILiveCloneFinish
{
    /// <summary>How far the surface is looked for when the agent is enabled or warped: 2 units each way.</summary>
    public static readonly Vector3 PlacementExtents = new(2f, 2f, 2f);

    /// <summary>Arrival tolerance in units when <see cref="StoppingDistance"/> is smaller.</summary>
    public const float ArriveTolerance = 0.01f;

    /// <summary>Top travel speed, units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Units per second², used both to speed up and to brake before the end of the path.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning speed toward the direction of travel, degrees per second.</summary>
    public float AngularSpeed = 360f;

    /// <summary>The agent arrives (and its path is cleared) this close to the end of its path.</summary>
    public float StoppingDistance;

    /// <summary>Neighbouring agents keep at least the sum of their radii apart.</summary>
    public float Radius = 0.5f;

    /// <summary>The agent's height in units: its capsule's, and how far apart two agents may stand in height and still push each other.</summary>
    public float Height = 2f;

    /// <summary>Give the object a capsule and a kinematic body when it has none (at creation).</summary>
    public bool AddsCollider = true;

    private readonly NavPath _path = new();
    private Vector3 _destination;
    private bool _stopped;
    private NavigationSystem? _system;

    /// <summary>The agent's last floor sample, so walking within a quarter of a column reads no column data.</summary>
    internal NavHeightCache HeightCache;

    internal NavPoint Location { get; set; } = NavPoint.None;

    /// <summary>The index in <see cref="PathCorners"/> of the corner the agent walks to next.</summary>
    public int Corner { get; internal set; }

    /// <summary>The current speed along the path, units per second.</summary>
    public float CurrentSpeed { get; internal set; }

    internal Vector3 LastWritten { get; set; }

    internal int SystemSlot { get; set; } = -1;

    internal NavPath Path => _path;

    /// <summary>
    /// The point the agent travels to. Setting it finds the path at once from where the agent stands; off the
    /// surface the point is kept but there is no path.
    /// </summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            HasDestination = true;
            Replan();
        }
    }

    /// <summary>True once a destination was set, until the agent arrives, is disabled or <see cref="ClearDestination"/> is called.</summary>
    public bool HasDestination { get; private set; }

    /// <summary>While set the agent does not move its object or turn it; its path is kept.</summary>
    public bool Stopped
    {
        get => _stopped;
        set
        {
            _stopped = value;
            if (value)
            {
                CurrentSpeed = 0f;
            }
        }
    }

    /// <summary>True while the agent holds a path (complete or partial).</summary>
    public bool HasPath => _path.Count > 0;

    /// <summary>True when the held path ends short of an unreachable destination.</summary>
    public bool PathPartial => _path.Count > 0 && _path.Status == NavPathStatus.Partial;

    /// <summary>The held path's corners, from where it started to its end.</summary>
    public ReadOnlySpan<Vector3> PathCorners => _path.Corners;

    /// <summary>Distance left along the path in units; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_path.Count == 0 || Corner >= _path.Count)
            {
                return 0f;
            }
            float sum = Vector3.Distance(Location.Position, _path[Corner]);
            for (int i = Corner + 1; i < _path.Count; i++)
            {
                sum += Vector3.Distance(_path[i - 1], _path[i]);
            }
            return sum;
        }
    }

    /// <summary>True while the agent stands on the navigation surface.</summary>
    public bool OnSurface => Location.IsValid;

    /// <summary>
    /// Puts the agent on the surface point nearest to <paramref name="position"/> (within 2 units each way) and moves
    /// its object there; a held destination is planned anew from there. False, and the agent is off the surface,
    /// when there is no surface that close.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        PlaceAt(position);
        return OnSurface;
    }

    /// <summary>Drops the path and the destination.</summary>
    public void ClearDestination()
    {
        _path.Clear();
        Corner = 0;
        HasDestination = false;
    }

    // The destination member outlives the journey: a clone of an agent that arrived (or was never sent) stands still.
    void ILiveCloneFinish.FinishClone(Component original)
    {
        if (!((NavAgent)original).HasDestination)
        {
            ClearDestination();
        }
    }

    protected override void OnCreate()
    {
        if (!AddsCollider)
        {
            return;
        }
        if (GetComponent<Collider>() is null)
        {
            var capsule = Object.AddComponent<ColliderCapsule>();
            capsule.Radius = Radius;
            capsule.Height = MathF.Max(Height, 2f * Radius);
            capsule.Center = new Vector3(0f, capsule.Height * 0.5f, 0f);
        }
        if (GetComponentInParent<PhysicsBody>() is null && GetComponent<CharacterMover>() is null)
        {
            var body = Object.AddComponent<PhysicsBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    protected override void OnEnable()
    {
        _system = Host.GetSystem<NavigationSystem>();
        _system.Register(this);
        PlaceAt(Transform.Position);
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        Location = NavPoint.None;
        CurrentSpeed = 0f;
        ClearDestination();
    }

    /// <summary>Places the agent near a position, writes its object's position, and plans again toward a held destination.</summary>
    internal void PlaceAt(Vector3 position)
    {
        CurrentSpeed = 0f;
        NavSurface? surface = _system?.Surface;
        if (surface is not null && surface.FindNearest(position, PlacementExtents, out NavPoint p))
        {
            Location = p;
            WritePosition(p.Position);
        }
        else
        {
            Location = NavPoint.None;
            LastWritten = position;
        }
        Replan();
    }

    internal void WritePosition(Vector3 position)
    {
        LastWritten = position;
        Transform.Position = position;
    }

    internal void Replan()
    {
        _path.Clear();
        Corner = 0;
        NavSurface? surface = _system?.Surface;
        if (!HasDestination || surface is null || !Location.IsValid)
        {
            return;
        }
        surface.FindPath(Location, _destination, _path);
        Corner = _path.Count > 1 ? 1 : 0;
    }

    /// <summary>Ends the journey: the path and destination are dropped and the agent stands.</summary>
    internal void Arrive()
    {
        ClearDestination();
        CurrentSpeed = 0f;
    }
}
