using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Game.Kit.Npc;
using Game.Npc;

namespace Bench.Game.Npc;

/// <summary>
/// The kit's NPC hot paths in a crowd of <see cref="Count"/> NPCs of factions 1 and 2 spread over 200 m × 200 m:
/// one target search (a walk over the registry's list) and one shot of an NPC's gun (a ray cast on the search layers
/// through the crowd, with its damage). The brains are off, so only the kit is measured.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NpcKitBench
{
    private HeadlessHost _host = null!;
    private FpkNpcRegistry _registry = null!;
    private AI _seeker = null!;
    private FpkNpcAttack _gun = null!;

    [Params(100, 500)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(7);
        _host.Host.GetSystem<Engine.Audio.AudioSystem>().UseBackend(new Bench.Game.Player.SilentAudioBackend());
        var random = new Random(7);
        _host.LoadScene("crowd", (w, _) =>
        {
            SceneObject floor = w.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(220f, 1f, 220f);
            floor.AddComponent<ColliderBox>();
            Transform player = w.CreateObject("Player").Transform;
            player.Position = new Vector3(0f, 0f, -150f);
            _registry = w.CreateObject(FpkNpcRegistry.ManagerName).AddComponent<FpkNpcRegistry>();
            for (int i = 0; i < Count; i++)
            {
                SceneObject o = w.CreateObject($"NPC {i}");
                o.Layer = 10;
                o.Transform.Position = new Vector3(random.NextSingle() * 200f - 100f, 0f, random.NextSingle() * 200f - 100f);
                ColliderCapsule body = o.AddComponent<ColliderCapsule>();
                body.Center = new Vector3(0f, 0.9f, 0f);
                AI ai = o.AddComponent<AI>();
                ai.Enabled = false;
                ai.factionNum = 1 + (i & 1);
                ai.playerTransform = player;
                ai.upVec = Vector3.UnitY;
                FpkCharacterDamage hp = o.AddComponent<FpkCharacterDamage>();
                hp.hitPoints = float.MaxValue;
                o.AddComponent<FpkNpcAttack>();
                _registry.npcs.Add(ai);
            }
        });
        _seeker = _registry.npcs[Count / 2];
        _gun = _seeker.GetComponent<FpkNpcAttack>()!;
        _gun.burstSize = 1;
        _gun.burstExtra = 0;
        _gun.fireInterval = 0f;
        _gun.damage = 1f;
        _gun.magazineSize = _gun.ammo = int.MaxValue;
        // Aimed across the whole crowd, so the ray meets whatever stands in the way.
        _seeker.lastVisibleTargetPosition = -_seeker.Transform.Position with { Y = 0.4f };
        _host.Step(3);
        for (int i = 0; i < 1000; i++)
        {
            TargetSearch();
            Shot();
        }
    }

    [Benchmark]
    public void TargetSearch() =>
        _registry.FindClosestTarget(_seeker.Object, _seeker, _seeker.Transform.Position, 30f, _seeker.factionNum);

    [Benchmark]
    public void Shot()
    {
        _gun.lastShotTime = -100f;
        _gun.Fire();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
