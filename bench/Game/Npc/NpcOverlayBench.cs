using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Game.Kit.Npc;
using Game.Npc;

namespace Bench.Game.Npc;

/// <summary>
/// One frame of <see cref="Count"/> NPCs with their brains running (half of them patrolling two waypoints, the rest
/// standing watch, none of them fighting), with the debug overlay off and on: the difference is what the overlay's
/// labels, sight lines and paths cost.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NpcOverlayBench
{
    private HeadlessHost _host = null!;

    [Params(50)]
    public int Count { get; set; }

    [Params(false, true)]
    public bool Overlay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(7);
        _host.Host.GetSystem<Engine.Audio.AudioSystem>().UseBackend(new Bench.Game.Player.SilentAudioBackend());
        // The surface's own overlay drawing is left out: only the NPCs' is measured.
        _host.Host.GetSystem<NavigationSystem>().DrawSurface = false;
        _host.LoadScene("watch", (w, _) =>
        {
            SceneObject floor = w.CreateObject("Floor");
            floor.IsStatic = true;
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(120f, 1f, 120f);
            floor.AddComponent<ColliderBox>();
            w.CreateObject(FpkNpcRegistry.ManagerName).AddComponent<FpkNpcRegistry>();
            for (int i = 0; i < Count; i++)
            {
                var at = new Vector3(-50f + 10f * (i % 10), 0f, -50f + 20f * (i / 10));
                SceneObject o = w.CreateObject($"NPC {i}");
                o.Layer = 10;
                o.Transform.Position = at;
                ColliderCapsule body = o.AddComponent<ColliderCapsule>();
                body.Center = new Vector3(0f, 0.9f, 0f);
                o.AddComponent<NavAgent>();
                o.AddComponent<FpkNpcAttack>();
                o.AddComponent<FpkCharacterDamage>();
                AI ai = o.AddComponent<AI>();
                if (i % 2 == 0)
                {
                    FpkWaypointGroup group = w.CreateObject($"Route {i}").AddComponent<FpkWaypointGroup>();
                    Transform a = w.CreateObject("A").Transform;
                    a.Position = at;
                    Transform b = w.CreateObject("B").Transform;
                    b.Position = at + new Vector3(0f, 0f, 8f);
                    group.wayPoints.Add(a);
                    group.wayPoints.Add(b);
                    ai.waypointGroup = group;
                }
            }
        });
        _host.Host.Debug.Enabled = Overlay;
        _host.StepSeconds(5f);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
