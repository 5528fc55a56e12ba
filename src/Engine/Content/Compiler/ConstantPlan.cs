namespace Engine.Content.Compiler;

/// <summary>An immutable value (number, text, vector, enumeration, template, asset) shared by every build.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static ConstantPlan Null { get; } = new(null);

    public object? Value { get; } = value;

    public override object? Produce(BuildContext ctx) => Value;
}
