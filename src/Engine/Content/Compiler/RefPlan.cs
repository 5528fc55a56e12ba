using Engine.Core;

namespace Engine.Content.Compiler;

/// <summary>
/// A reference to an object of the same build (by its number), its transform, one of its components (by its place
/// among the object's components) or a template of it.
/// </summary>
internal sealed class RefPlan(int local, RefKind kind, int componentPlace = -1) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        SceneObject o = ctx.Objects[ctx.Base + local];
        return kind switch
        {
            RefKind.Object => o,
            RefKind.Transform => o.Transform,
            RefKind.Template => Template.Of(o),
            _ => o.Components[componentPlace],
        };
    }
}
