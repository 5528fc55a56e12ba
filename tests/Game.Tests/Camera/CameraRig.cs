using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Camera;
using Game.Kit.FirstPerson;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.Camera;

/// <summary>
/// A player rig for camera tests: the player (player, body with its capsule, iron sights, input), the weapon holder
/// (gun sway, player weapons with one weapon), and the camera pivot (mouse look, camera animations) with the main
/// camera under it. Input comes through the kit's input component from the headless keys; the rest of the kit's
/// behaviour is switched off, so each test sets the kit's values itself, the way the kit would from movement, and
/// sees exactly what the camera makes of them.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private CameraRig()
    {
        H = new GameTestHost();
    }

    public GameTestHost H { get; }

    public CameraControl Cam { get; private set; } = null!;

    public SceneObject PlayerObj { get; private set; } = null!;

    public FpkPlayer Player { get; private set; } = null!;

    public FpkBody Body { get; private set; } = null!;

    public FpkIronSights Sights { get; private set; } = null!;

    public FpkInput Input { get; private set; } = null!;

    public FpkMouseLook Look { get; private set; } = null!;

    public FpkCameraAnims Anims { get; private set; } = null!;

    public FpkGunSway Sway { get; private set; } = null!;

    public FpkWeapons Weapons { get; private set; } = null!;

    public FpkWeapon Gun { get; private set; } = null!;

    public AnimationController Animator { get; private set; } = null!;

    public Transform Pivot { get; private set; } = null!;

    public Transform CamTransform => Cam.Transform;

    public SceneObject MainObj { get; private set; } = null!;

    public HeadlessInputBackend Keys => H.Host.GetSystem<InputSystem>().Headless!;

    public float Now => H.Now;

    /// <summary>
    /// Builds the rig in a scene of its own. <paramref name="build"/> runs inside the scene build, after the rig exists,
    /// for extra objects and settings; <paramref name="recenter"/> adds the optional world re-centring.
    /// </summary>
    public static CameraRig Create(Action<CameraRig, World>? build = null, bool recenter = false)
    {
        var rig = new CameraRig();
        rig.H.Load("camera rig", (w, _) => rig.Build(w, build, recenter));
        return rig;
    }

    private void Build(World w, Action<CameraRig, World>? build, bool recenter)
    {
        MainObj = w.CreateObject("player root");
        PlayerObj = w.CreateObject("player");
        PlayerObj.Tag = "Player";
        PlayerObj.Layer = 11;
        PlayerObj.AddComponent<CharacterMover>();
        Player = Off(PlayerObj.AddComponent<FpkPlayer>());
        Body = Off(PlayerObj.AddComponent<FpkBody>());
        Body.mainObj = MainObj;
        Sights = Off(PlayerObj.AddComponent<FpkIronSights>());
        Input = PlayerObj.AddComponent<FpkInput>();
        if (recenter)
        {
            Off(PlayerObj.AddComponent<FpkWorldRecenter>());
        }

        SceneObject holder = w.CreateObject("weapon holder");
        Sway = Off(holder.AddComponent<FpkGunSway>());
        Weapons = Off(holder.AddComponent<FpkWeapons>());
        Gun = Off(w.CreateObject("pistol", holder.Transform).AddComponent<FpkWeapon>());
        Weapons.weapons.Add(Gun);
        Weapons.currentWeapon = Gun;
        Player.weaponObj = holder;

        SceneObject pivot = w.CreateObject("camera pivot");
        Pivot = pivot.Transform;
        Look = Off(pivot.AddComponent<FpkMouseLook>());
        Anims = Off(pivot.AddComponent<FpkCameraAnims>());
        SceneObject camera = w.CreateObject("main camera", pivot.Transform);
        camera.AddComponent<RenderCamera>();
        Animator = camera.AddComponent<AnimationController>();
        Animator.Asset = HoldController();
        holder.Transform.SetParent(camera.Transform, false);
        Cam = camera.AddComponent<CameraControl>();
        Cam.playerObj = PlayerObj;
        build?.Invoke(this, w);
    }

    /// <summary>One layer whose state stands still at whatever normalised time a test plays it at.</summary>
    private static AnimationControllerAsset HoldController() =>
        new("camera hold", [], [new AnimationLayer("Base", 1f, 0, [new AnimationState("Hold", null, 0f, [], [])], [])]);

    private static T Off<T>(T c) where T : Component
    {
        c.Enabled = false;
        return c;
    }

    public void Step(int frames = 1, float frameSeconds = Frame) => H.Step(frames, frameSeconds);

    public void StepSeconds(float seconds, float frameSeconds = Frame) => H.StepSeconds(seconds, frameSeconds);

    /// <summary>Moves the player through the kit's relocation, which makes the camera jump along.</summary>
    public void Relocate(Vector3 position) => Player.Relocate(position);

    /// <summary>One frame with the toggle-camera key going down (and held).</summary>
    public void PressToggle()
    {
        Keys.Press(Key.T);
        Step();
    }

    /// <summary>Frames with the toggle key held after its press.</summary>
    public void HoldToggle(int frames) => Step(frames);

    /// <summary>One frame with the toggle key up.</summary>
    public void ReleaseToggle()
    {
        Keys.Release(Key.T);
        Step();
    }

    /// <summary>Taps the toggle input in first person and lets the third-person view settle.</summary>
    public void EnterThirdPerson(float settleSeconds = 1f)
    {
        PressToggle();
        ReleaseToggle();
        StepSeconds(settleSeconds);
    }

    public void Dispose() => H.Dispose();
}
