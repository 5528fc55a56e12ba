using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Game.Camera;

namespace Bench.Game.Player;

/// <summary>
/// One whole frame of a scene holding only a floor and the player rig: input, the kit's components, the character
/// mover and its physics step, the camera, the HUD and the camera's animation. The player walks in a circle (forward
/// held, the mouse turning the view every frame), in first person and in third person.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PlayerRigBench
{
    private HeadlessHost _host = null!;
    private HeadlessInputBackend _keys = null!;

    [Params(false, true)]
    public bool ThirdPerson { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // The headless sound backend logs every play for tests; the benchmark plays into one that keeps nothing.
        _host.Host.GetSystem<Engine.Audio.AudioSystem>().UseBackend(new SilentAudioBackend());
        _host.Host.GetSystem<Engine.Animation.AnimationSystem>();
        Template rig = _host.Host.GetSystem<ContentSystem>().Library.LoadTemplate("player/Player Rig");
        _host.LoadScene("rig", (w, _) =>
        {
            SceneObject floor = w.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(200f, 1f, 200f);
            floor.AddComponent<ColliderBox>();
            w.Clone(rig, Vector3.Zero, Quaternion.Identity);
        });
        _keys = _host.Host.GetSystem<InputSystem>().Headless!;
        _host.Step(10);
        if (ThirdPerson)
        {
            _keys.Press(Key.T);
            _host.Step();
            _keys.Release(Key.T);
        }
        _keys.Press(Key.W);
        // Warm up: every path has run and every lazily made object exists before measuring.
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
        if (_host.World.FindComponent<CameraControl>() is not { thirdPersonActive: var tp } || tp != ThirdPerson)
        {
            throw new InvalidOperationException("The rig is not in the view the benchmark asks for.");
        }
    }

    [Benchmark]
    public void Frame()
    {
        _keys.MoveBy(new Vector2(5f, 0f));
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
