/*
 * Setup builds a player, 500 tagged props and one culling component, and the benchmark then steps
 * that same scene again and again. Nothing here moves the player or the props between frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Game.Level;

namespace Bench.Game;

/// <summary>A whole headless frame of a scene whose only frame work is distance culling of 500 props.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CullingBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.LoadScene("cull", (w, _) =>
        {
            w.CreateObject("player").Tag = "Player";
            for (int i = 0; i < 500; i++)
            {
                SceneObject prop = w.CreateObject("prop " + i);
                prop.Tag = "Prop";
                // Lays the props out 25 to a row, 4 units apart: prop 37 lands at x 48, z 4, and
                // the last at x 96, z 76.
                prop.Transform.Position = new Vector3(i % 25 * 4f, 0f, i / 25 * 4f);
            }
            w.CreateObject("culling").AddComponent<Otimizacao>().tags = ["Prop"];
        });
        _host.Step(2);
    }

    [Benchmark]
    public void FrameWith500CulledObjects() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
