using Engine.Core;

namespace Engine.Content;

/// <summary>A reference to an object of the same build (by its number), its transform or one of its components.</summary>
internal sealed class RefPlan(int local, RefKind kind, Type? componentType) : ValuePlan
{
    public int Local { get; } = local;

    public override object? Produce(BuildContext ctx)
    {
        SceneObject o = ctx.Objects[ctx.Base + Local];
        return kind switch
        {
            RefKind.Object => o,
            RefKind.Transform => o.Transform,
            RefKind.Template => Template.Of(o),
            _ => o.GetComponent(componentType!),
        };
    }
}
