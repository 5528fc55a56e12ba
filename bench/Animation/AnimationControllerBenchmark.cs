using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;

namespace Bench.Animation;

/// <summary>
/// One frame's animation update of 500 controllers with two layers each: a base layer that moves a child between
/// looping walk and idle states with 0.2 s cross-fades, and a half-weight layer that scales the object and fires an
/// event per pass. <see cref="SwitchesPerFrame"/> controllers change state each frame: 0 is a steady crowd, 5 has
/// each controller change about every 1.7 s (some 60 cross-fading at any time), 25 is a stress case with about 300
/// of the 500 always cross-fading, so transitions, blending and target binding weigh on the cost.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnimationControllerBenchmark
{
    public const int Controllers = 500;

    private readonly AnimationController[] _controllers = new AnimationController[Controllers];
    private HeadlessHost _host = null!;
    private AnimationSystem _system = null!;
    private int _next;

    [Params(0, 5, 25)]
    public int SwitchesPerFrame { get; set; }

    private static HeadlessHost CreateScene(AnimationController[] into)
    {
        var host = new HeadlessHost();
        AnimationLibrary library = host.Host.GetSystem<AnimationSystem>().Library;
        library.DefineClip("bench-walk", """
            {"length": 0.8, "loop": true, "curves": [
              {"path": "Model", "property": "localPosition", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 0.4, "value": [0, 0.05, 0]}, {"time": 0.8, "value": [0, 0, 0]}]},
              {"path": "Model", "property": "localRotation", "keys": [{"time": 0, "value": [0, 0, -2]}, {"time": 0.4, "value": [0, 0, 2]}, {"time": 0.8, "value": [0, 0, -2]}]}]}
            """);
        library.DefineClip("bench-idle", """
            {"length": 2, "loop": true, "curves": [
              {"path": "Model", "property": "localPosition", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 1, "value": [0, 0.02, 0]}, {"time": 2, "value": [0, 0, 0]}]}]}
            """);
        library.DefineClip("bench-pulse", """
            {"length": 0.5, "loop": true, "curves": [
              {"property": "localScale", "keys": [{"time": 0, "value": [1, 1, 1]}, {"time": 0.25, "value": [1.1, 1.1, 1.1]}, {"time": 0.5, "value": [1, 1, 1]}]}],
             "events": [{"time": 0.25, "method": "Beat"}]}
            """);
        library.DefineController("bench", """
            {
              "parameters": [{"name": "AnimState", "type": "int"}],
              "layers": [
                {"states": [
                  {"name": "Idle", "clip": "bench-idle", "transitions": [{"to": "Walk", "conditions": [{"parameter": "AnimState", "mode": "equals", "value": 1}], "duration": 0.2}]},
                  {"name": "Walk", "clip": "bench-walk", "transitions": [{"to": "Idle", "conditions": [{"parameter": "AnimState", "mode": "equals", "value": 0}], "duration": 0.2}]}]},
                {"weight": 0.5, "states": [{"name": "Pulse", "clip": "bench-pulse"}]}
              ]
            }
            """);
        host.LoadScene("bench", (w, _) =>
        {
            w.BeginBuild();
            for (int i = 0; i < into.Length; i++)
            {
                SceneObject o = w.CreateObject("Npc " + i);
                w.CreateObject("Model", o.Transform);
                o.AddComponent<BeatCounter>();
                AnimationController c = o.AddComponent<AnimationController>();
                c.ControllerName = "bench";
                into[i] = c;
            }
            w.EndBuild();
        });
        host.Step(120);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = CreateScene(_controllers);
        _system = _host.Host.GetSystem<AnimationSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "500 controllers x 2 layers, one frame")]
    public void UpdateFrame()
    {
        for (int k = 0; k < SwitchesPerFrame; k++)
        {
            AnimationController c = _controllers[_next];
            c.SetInt("AnimState", 1 - c.GetInt("AnimState"));
            _next = (_next + 1) % Controllers;
        }
        _system.OnAfterRoutines();
    }

    public sealed class BeatCounter : Component
    {
        public int Beats { get; private set; }

        public void Beat() => Beats++;
    }
}
