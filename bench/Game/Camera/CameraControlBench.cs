using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Game.Camera;
using Game.Kit.FirstPerson;
using RenderCamera = Engine.Rendering.Camera;

namespace Bench.Game.Camera;

/// <summary>
/// The camera's frame hook on its own, in first person (follow, head bob, rolls, landing dip) and in third person
/// (orbit, obstacle sphere cast against a wall, aim-mode placement), with a walking player; and a whole headless
/// frame of the rig for comparison. The kit's own behaviour is switched off so only the camera's work is measured.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CameraControlBench
{
    private HeadlessHost _fp = null!;
    private HeadlessHost _tp = null!;
    private CameraControl _fpCam = null!;
    private CameraControl _tpCam = null!;
    private Transform _fpPlayer = null!;
    private Transform _tpPlayer = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        (_fp, _fpCam, _fpPlayer) = Rig(thirdPerson: false);
        (_tp, _tpCam, _tpPlayer) = Rig(thirdPerson: true);
    }

    private static (HeadlessHost, CameraControl, Transform) Rig(bool thirdPerson)
    {
        var host = new HeadlessHost();
        CameraControl cam = null!;
        Transform player = null!;
        host.LoadScene("camera bench", (w, _) =>
        {
            SceneObject p = w.CreateObject("player");
            p.Tag = "Player";
            p.Layer = 11;
            p.AddComponent<CharacterMover>();
            player = p.Transform;
            FpkPlayer fp = Off(p.AddComponent<FpkPlayer>());
            FpkBody body = Off(p.AddComponent<FpkBody>());
            body.leanAmt = 0.3f;
            body.leanPos = 0.15f;
            body.inputX = 0.5f;
            body.inputY = 1f;
            body.moving = true;
            FpkIronSights sights = Off(p.AddComponent<FpkIronSights>());
            sights.swaySide = 0.2f;
            p.AddComponent<FpkInput>();

            SceneObject holder = w.CreateObject("weapon holder");
            Off(holder.AddComponent<FpkGunSway>());
            FpkWeapons weapons = Off(holder.AddComponent<FpkWeapons>());
            weapons.currentWeapon = Off(w.CreateObject("pistol", holder.Transform).AddComponent<FpkWeapon>());
            fp.weaponObj = holder;

            SceneObject pivot = w.CreateObject("camera pivot");
            Off(pivot.AddComponent<FpkMouseLook>());
            FpkCameraAnims anims = Off(pivot.AddComponent<FpkCameraAnims>());
            anims.camPosAnim = new Vector2(0.02f, 0.03f);
            anims.camAngleAnim = new Vector3(0.01f, 0.02f, 0.01f);
            SceneObject camera = w.CreateObject("main camera", pivot.Transform);
            camera.AddComponent<RenderCamera>();
            camera.AddComponent<AnimationController>().ControllerName = "camera";
            holder.Transform.SetParent(camera.Transform, false);
            cam = camera.AddComponent<CameraControl>();
            cam.playerObj = p;
            cam.offset = new Vector2(0.5f, 1.6f);
            cam.thirdPersonActive = thirdPerson;

            SceneObject wall = w.CreateObject("wall");
            wall.Transform.Position = new Vector3(0f, 0f, -4f);
            wall.AddComponent<ColliderBox>().Size = new Vector3(20f, 20f, 0.5f);
        });
        // Walking forward keeps the third-person camera in aim mode, on the pivot.
        host.Host.GetSystem<InputSystem>().Headless!.Press(Key.W);
        host.Step(120);
        return (host, cam, player);
    }

    private static T Off<T>(T c) where T : Component
    {
        c.Enabled = false;
        return c;
    }

    /// <summary>Walks the player a little, the way the body would between two camera frames.</summary>
    private void Walk(Transform player)
    {
        _tick++;
        float t = (_tick & 1023) * 0.01f;
        player.Position = new Vector3(MathF.Sin(t) * 0.5f, 0f, MathF.Cos(t) * 0.5f);
    }

    [Benchmark]
    public void FirstPersonCameraFrame()
    {
        Walk(_fpPlayer);
        _fpCam.RunFrame();
    }

    [Benchmark]
    public void ThirdPersonCameraFrame()
    {
        Walk(_tpPlayer);
        _tpCam.RunFrame();
    }

    [Benchmark]
    public void FirstPersonRigHostFrame()
    {
        Walk(_fpPlayer);
        _fp.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fp.Dispose();
        _tp.Dispose();
    }
}
