/*
 * Checks that a crowd of 50 animation controllers, switching states all the time, updates without
 * allocating memory. The scene is built and warmed up first, then Frame is run under the
 * allocation counter. Frame drives the animation system directly, so the rest of the host's step
 * stays out of the measurement.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Tests.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimationAllocationTests
{
    /// <summary>
    /// Receives the "pulse" clip's event, which names OnBeat as its method.
    /// </summary>
    private sealed class Beat : Component
    {
        public int Count { get; private set; }

        public void OnBeat() => Count++;
    }

    [Fact]
    public void Updating_controllers_allocates_nothing_per_frame_after_warm_up()
    {
        using AnimationScene s = new AnimationScene()
            .Clip("walk", """{"length": 0.8, "loop": true, "curves": [{"path": "Model", "property": "localRotation", "keys": [{"time": 0, "value": [0, 0, -2]}, {"time": 0.8, "value": [0, 0, 2]}]}]}""")
            .Clip("idle", """{"length": 2, "loop": true, "curves": [{"path": "Model", "property": "localPosition", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 2, "value": [0, 1, 0]}]}]}""")
            .Clip("pulse", """{"length": 0.25, "loop": true, "curves": [{"property": "localScale", "keys": [{"time": 0, "value": 1}]}], "events": [{"time": 0.1, "method": "OnBeat"}]}""")
            .Controller("crowd", """
                {"parameters": [{"name": "AnimState", "type": "int"}],
                 "layers": [
                   {"states": [
                     {"name": "Idle", "clip": "idle", "transitions": [{"to": "Walk", "conditions": [{"parameter": "AnimState", "mode": "equals", "value": 1}], "duration": 0.2}]},
                     {"name": "Walk", "clip": "walk", "transitions": [{"to": "Idle", "conditions": [{"parameter": "AnimState", "mode": "equals", "value": 0}], "duration": 0.2}]}]},
                   {"weight": 0.5, "states": [{"name": "Pulse", "clip": "pulse"}]}]}
                """);
        var controllers = new List<AnimationController>();
        Beat beat = null!;
        controllers.Add(s.Spawn("crowd", build: o =>
        {
            // The "walk" and "idle" curves address a child by the path "Model", so every object
            // with a controller gets one.
            o.World.CreateObject("Model", o.Transform);
            beat = o.AddComponent<Beat>();
        }));
        for (int i = 0; i < 49; i++)
        {
            SceneObject o = s.Host.World.CreateObject("Npc");
            s.Host.World.CreateObject("Model", o.Transform);
            o.AddComponent<Beat>();
            AnimationController c = o.AddComponent<AnimationController>();
            c.ControllerName = "crowd";
            controllers.Add(c);
        }
        AnimationSystem system = s.Host.Host.GetSystem<AnimationSystem>();
        s.Host.Step(600);
        // Repeats exactly the measured work beforehand, so that buffers and first-use costs are
        // paid by now. With 50 controllers, 600 frames switch each one 12 times.
        for (int i = 0; i < 600; i++)
        {
            Frame(controllers, system, i);
        }

        Assert.Equal(0, Allocations.Least(600, i => Frame(controllers, system, i)));
        // Shows that events really fired, so the zero above does not come from animations that
        // stood still.
        Assert.True(beat.Count > 100);
    }

    /// <summary>
    /// Switches one controller per call, in turn: frames 0 and 50 both reach the first. 1 - value
    /// flips AnimState between 0 and 1, which starts the 0.2 s transition between Idle and Walk, so
    /// blends are part of what is measured.
    /// </summary>
    private static void Frame(List<AnimationController> controllers, AnimationSystem system, int frame)
    {
        AnimationController c = controllers[frame % controllers.Count];
        c.SetInt("AnimState", 1 - c.GetInt("AnimState"));
        system.OnAfterRoutines();
    }
}
