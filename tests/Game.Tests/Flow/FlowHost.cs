/*
 * Runs a whole game without window, sound device or real input around one HeadlessHost, and gives
 * the flow tests short ways to its world, log, screen, audio and prefs. The constructor sets the
 * scene-independent state up; a test then calls Build for a scene made in code or LoadContent for
 * a named data scene, and moves time on with Step or StepSeconds. The static helpers make objects
 * inside such a scene. Dispose must run at the end, because the game's statics outlive the host.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Quality;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Flow;

/// <summary>
/// A headless host for the game-flow tests: the pause state and sensitivity start as at program start, the screen
/// lists the given modes, and the systems the menus use are attached.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public static readonly Resolution[] ThreeModes = [new(800, 480, 60), new(1280, 720, 60), new(1920, 1080, 60)];

    public FlowHost(IEnumerable<Resolution>? modes = null, string? prefsPath = null)
    {
        // Comes before the host exists, so nothing an earlier test left in the statics reaches
        // this one.
        GameStatics.Reset();
        Headless = new HeadlessHost(prefsPath: prefsPath);
        Screen = new HeadlessScreenBackend();
        // Only null gives the three default modes; an empty sequence leaves the screen with none
        // added.
        Screen.DisplayModes.AddRange(modes ?? ThreeModes);
        Host.AddSystem(new ScreenSystem(Screen));
        // The results are dropped: these calls are made so that the systems are attached before a
        // scene loads.
        Host.GetSystem<PhysicsWorld>();
        Host.GetSystem<AudioSystem>();
        Host.GetSystem<AnimationSystem>();
        Host.GetSystem<UiSystem>();
        Host.GetSystem<TextureStore>();
        Host.GetSystem<InputSystem>();
    }

    public HeadlessHost Headless { get; }

    public HeadlessScreenBackend Screen { get; }

    public GameHost Host => Headless.Host;

    public World World => Headless.World;

    public LogCapture Log => Headless.Log;

    public QualitySystem Quality => Host.GetSystem<QualitySystem>();

    public AudioSystem Audio => Host.GetSystem<AudioSystem>();

    public HeadlessInputBackend Input => Host.GetSystem<InputSystem>().Headless!;

    public HeadlessAudioBackend Sound => (HeadlessAudioBackend)Audio.Backend;

    public string LogText => string.Join("\n", Log.Entries.Select(e => e.Level + ": " + e.Text));

    /// <summary>
    /// The counter gives each scene a fresh name, "Test 0", then "Test 1", so a second call leaves
    /// the first scene for a new one.
    /// </summary>
    public void Build(Action<World> build) => Headless.LoadScene("Test " + _scenes++, (w, _) => build(w));

    public void Step(int frames = 1, float frameSeconds = HeadlessHost.DefaultFrameSeconds) => Headless.Step(frames, frameSeconds);

    public void StepSeconds(float seconds, float frameSeconds = HeadlessHost.DefaultFrameSeconds) => Headless.StepSeconds(seconds, frameSeconds);

    /// <summary>Puts the content's build order in and loads the named data scene now.</summary>
    public void LoadContent(string scene)
    {
        Host.GetSystem<ContentSystem>();
        Assert.True(Host.Scenes.LoadNow(scene), LogText);
    }

    public static UiText Text(World w, string name, Transform? parent = null)
    {
        SceneObject o = w.CreateObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, false);
        }
        return o.AddComponent<UiText>();
    }

    /// <summary>An object with an animation controller of the content's controller name.</summary>
    public static AnimationController Controller(World w, string name, string controller, bool realTime = true, Transform? parent = null)
    {
        SceneObject o = w.CreateObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, false);
        }
        o.AddComponent<UiCanvasGroup>();
        AnimationController c = o.AddComponent<AnimationController>();
        c.ControllerName = controller;
        c.UpdateMode = realTime ? AnimationUpdateMode.RealTime : AnimationUpdateMode.GameTime;
        return c;
    }

    public static Vector3 Feet(float x, float z) => new(x, 0f, z);

    private int _scenes;

    public void Dispose()
    {
        // The host goes first, so whatever its shutdown writes to the statics is cleared by the
        // reset after it.
        Headless.Dispose();
        GameStatics.Reset();
    }
}
