namespace Engine.Content.Compiler;

/// <summary>
/// A checked field value, ready to produce: constants are made once when the file is read; lists, records, events
/// and references are made fresh for every build, so two clones never share a list.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Produce(BuildContext ctx);
}
