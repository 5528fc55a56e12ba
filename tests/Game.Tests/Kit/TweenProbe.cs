using Engine.Core;

namespace Game.Tests.Kit;

/// <summary>A component that records the tween callbacks it receives.</summary>
public sealed class TweenProbe : Component
{
    public List<string> Calls { get; } = [];

    public List<float> Values { get; } = [];

    public void Begin() => Calls.Add("Begin");

    public void Step(float v)
    {
        Calls.Add("Step");
        Values.Add(v);
    }

    public void Done() => Calls.Add("Done");

    // Private methods are found by name too.
    private void Hidden(float v) => Values.Add(-v);
}
