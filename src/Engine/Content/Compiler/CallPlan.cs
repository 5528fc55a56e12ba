using Engine.Events;

namespace Engine.Content.Compiler;

/// <summary>One authored call of a scene-wired event, checked against the target class when the file was read.</summary>
internal sealed class CallPlan(RefPlan target, string? componentType, string method, ValuePlan? argument, bool dynamic)
{
    public SceneCall Produce(BuildContext ctx) => new()
    {
        Target = (Core.SceneObject?)target.Produce(ctx),
        ComponentType = componentType,
        Method = method,
        Argument = argument?.Produce(ctx),
        HasArgument = argument is not null,
        Dynamic = dynamic,
    };
}
