/*
 * Turns the trigger and collision hooks of its object into strings kept in call order, so that a
 * test can attach it, step the world and count the calls afterwards.
 */
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes down every contact hook it gets, as "enter:other", "stay:other", ...</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Matches by prefix: "hit:npc" would also count a hit on an object named "npc2", so names in a
    /// test must not begin alike.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Calls.Add($"enter:{other.Object.Name}");

    protected override void OnTriggerStay(Collider other) => Calls.Add($"stay:{other.Object.Name}");

    protected override void OnTriggerExit(Collider other) => Calls.Add($"exit:{other.Object.Name}");

    protected override void OnCollisionEnter(Collision info) => Calls.Add($"hit:{info.Object.Name}");

    protected override void OnCollisionStay(Collision info) => Calls.Add($"touch:{info.Object.Name}");

    protected override void OnCollisionExit(Collision info) => Calls.Add($"part:{info.Object.Name}");
}
