using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;
using Game.Camera;

namespace Game.Level;

/// <summary>
/// A wild animal on the navigation surface: it grazes, then wanders to a random spot near where it was put, and
/// runs away from the player who comes within <see cref="fleeDistance"/> until it is <see cref="calmDistance"/> off.
/// Its legs swing and its body bobs with the speed its agent walks at.
/// </summary>
public sealed class WildAnimal : Component
{
    /// <summary>Seconds between two looks at the player.</summary>
    public const float TickSeconds = 0.25f;

    /// <summary>How far a flight runs in one go, metres.</summary>
    public const float FleeRun = 25f;

    /// <summary>How far from its home an animal wanders.</summary>
    public float wanderRadius = 20f;

    public float walkSpeed = 1.6f;

    public float fleeSpeed = 8f;

    /// <summary>The player nearer than this makes the animal run.</summary>
    public float fleeDistance = 18f;

    /// <summary>A fleeing animal calms down once the player is this far.</summary>
    public float calmDistance = 35f;

    /// <summary>Shortest and longest pause between two walks.</summary>
    public float minPause = 2f;

    public float maxPause = 7f;

    /// <summary>The leg joints; even ones swing against odd ones.</summary>
    public List<Transform?> legs = [];

    /// <summary>The body that bobs while the animal moves.</summary>
    public Transform? body;

    /// <summary>Leg swing in degrees at walking speed.</summary>
    public float legSwing = 25f;

    /// <summary>Steps per metre.</summary>
    public float strideRate = 1.4f;

    /// <summary>The animal is running from the player.</summary>
    public bool fleeing;

    private NavAgent? _agent;
    private Transform? _player;
    private Vector3 _home;
    private float _restUntil;
    private float _phase;
    private float _bodyHeight;
    private float _nextTick;

    protected override void OnCreate()
    {
        _agent = GetComponent<NavAgent>();
        if (body is not null)
        {
            _bodyHeight = body.LocalPosition.Y;
        }
    }

    // A timer in the frame hook rather than a routine: pooled animals and groups shown and hidden by their spawn node
    // are enabled again and again, and a routine would be made anew each time.
    protected override void OnEnable()
    {
        _home = Transform.Position;
        fleeing = false;
        _restUntil = Time.Now + Random.Range(0f, maxPause);
        _nextTick = Time.Now;
    }

    private void Tick()
    {
        if (_agent is null || !_agent.Enabled)
        {
            return;
        }
        if (_player.IsNoneOrGone())
        {
            _player = Host.GetSystem<CameraRegistry>().Main?.Object.GetComponent<CameraControl>()?.playerObj?.Transform;
        }
        Vector3 at = Transform.Position;
        float playerDistance = _player.IsNoneOrGone() ? float.PositiveInfinity : Vector3.Distance(at, _player!.Position);
        if (playerDistance < fleeDistance || (fleeing && playerDistance < calmDistance))
        {
            Vector3 away = at - _player!.Position;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
            if (!fleeing || !_agent.HasPath || _agent.RemainingDistance < FleeRun * 0.5f)
            {
                _agent.Speed = fleeSpeed;
                _agent.Destination = at + away * FleeRun;
            }
            fleeing = true;
            _home = at;
            return;
        }
        if (fleeing)
        {
            fleeing = false;
            _agent.ClearDestination();
            _restUntil = Time.Now + maxPause;
        }
        if (!_agent.HasPath && Time.Now >= _restUntil)
        {
            Vector2 offset = Random.InsideUnitCircle() * wanderRadius;
            _agent.Speed = walkSpeed;
            _agent.Destination = _home + new Vector3(offset.X, 0f, offset.Y);
            _restUntil = Time.Now + Random.Range(minPause, maxPause);
        }
    }

    protected override void OnFrame()
    {
        if (Time.Now >= _nextTick)
        {
            _nextTick = Time.Now + TickSeconds;
            Tick();
        }
        float speed = _agent?.CurrentSpeed ?? 0f;
        _phase += speed * strideRate * Time.Delta * MathF.PI;
        float amount = Math.Min(speed / Math.Max(walkSpeed, 0.01f), 1.6f);
        float swing = MathF.Sin(_phase) * legSwing * amount;
        for (int i = 0; i < legs.Count; i++)
        {
            if (legs[i] is { } leg)
            {
                leg.LocalEulerAngles = new Vector3((i & 1) == 0 ? swing : -swing, 0f, 0f);
            }
        }
        if (body is not null)
        {
            Vector3 p = body.LocalPosition;
            body.LocalPosition = new Vector3(p.X, _bodyHeight + MathF.Abs(MathF.Sin(_phase)) * 0.05f * amount, p.Z);
        }
    }
}
