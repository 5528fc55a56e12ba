using Engine.Animation;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Animation;

/// <summary>A headless host with clips and controllers defined from inline content text, and one animated object.</summary>
internal sealed class AnimationScene : IDisposable
{
    public AnimationScene() => Library = Host.Host.GetSystem<AnimationSystem>().Library;

    public HeadlessHost Host { get; } = new();

    public AnimationLibrary Library { get; }

    public AnimationScene Clip(string name, string json)
    {
        Assert.NotNull(Library.DefineClip(name, json));
        return this;
    }

    public AnimationScene Controller(string name, string json)
    {
        Assert.NotNull(Library.DefineController(name, json));
        return this;
    }

    /// <summary>Loads a scene with one object "Animated" carrying the controller; <paramref name="build"/> adds more before it goes live.</summary>
    public AnimationController Spawn(string controller, AnimationUpdateMode mode = AnimationUpdateMode.GameTime, Action<SceneObject>? build = null)
    {
        AnimationController? c = null;
        Host.LoadScene("anim", (w, _) =>
        {
            w.BeginBuild();
            SceneObject o = w.CreateObject("Animated");
            build?.Invoke(o);
            c = o.AddComponent<AnimationController>();
            c.ControllerName = controller;
            c.UpdateMode = mode;
            w.EndBuild();
        });
        return c!;
    }

    public void Dispose() => Host.Dispose();
}
