using Engine.Core;

namespace Game.Tests.Events;

/// <summary>A scene-call target that writes down what it was called with and in which frame.</summary>
public sealed class Recorder : Component
{
    public List<string> Calls { get; } = [];

    public List<long> Frames { get; } = [];

    public void Hit(string what)
    {
        Calls.Add(what);
        Frames.Add(Time.Frame);
    }

    public void Ping() => Hit("ping");
}
