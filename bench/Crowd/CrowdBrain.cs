using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

namespace Bench.Crowd;

/// <summary>
/// What an NPC's senses cost before any behaviour: every 0.3 s a perception ray toward a point of interest over
/// the sight mask and a walk over the shared list of points for the nearest, and a new destination once arrived.
/// </summary>
internal sealed class CrowdBrain : Component
{
    public const float Period = 0.3f;
    public const int SightMask = 1059841;

    private readonly List<CastHit> _hits = [];
    private float _wait;
    private int _next;

    public Vector3[] Points { get; set; } = [];

    public float Offset { get; set; }

    public int Seen { get; private set; }

    protected override void OnCreate() => _wait = Offset;

    protected override void OnFrame()
    {
        _wait -= Time.Delta;
        if (_wait > 0f)
        {
            return;
        }
        _wait += Period;
        Vector3 eye = Transform.Position + new Vector3(0f, 1.6f, 0f);
        Vector3 target = Points[_next % Points.Length] + new Vector3(0f, 1f, 0f);
        PhysicsWorld physics = Host.GetSystem<PhysicsWorld>();
        Seen += physics.RayCastAll(eye, target - eye, MathF.Min(Vector3.Distance(eye, target), 60f), _hits, SightMask);
        float nearest = float.MaxValue;
        for (int i = 0; i < Points.Length; i++)
        {
            float d = Vector3.DistanceSquared(Points[i], Transform.Position);
            if (d < nearest)
            {
                nearest = d;
            }
        }
        NavAgent agent = GetComponent<NavAgent>()!;
        if (!agent.HasPath)
        {
            _next++;
            agent.Destination = Points[_next % Points.Length];
        }
    }
}
