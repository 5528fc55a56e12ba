using Engine.Content;
using Engine.Core;
using Engine.Events;

namespace Engine.Tests.Content.Fixtures;

/// <summary>A component full of references; its hooks write what they see to the host's log.</summary>
public sealed class ContentLinker : Component
{
    public SceneObject? Other;
    public Transform? OtherTransform;
    public ContentGauge? Gauge;
    public List<SceneObject>? Targets = [];
    public Template? Spawn;
    public TestClip? Clip;
    public SceneEvent OnUse = new();

    protected override void OnCreate() =>
        Log.Info($"create {Name}: other={Other?.Name ?? "none"} gauge={Gauge?.Name ?? "none"} targets={Targets?.Count ?? 0}");

    protected override void OnEnable() => Log.Info($"enable {Name}");

    protected override void OnFirstFrame() => Log.Info($"first {Name}");
}
