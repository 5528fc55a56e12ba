namespace Engine.Content.Compiler;

/// <summary>An array whose elements are produced in order, made new for every build.</summary>
internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Produce(ctx), i);
        }
        return array;
    }
}
