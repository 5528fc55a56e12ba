namespace Engine.Content.Compiler;

/// <summary>A nested plain class, struct or record: made new, then its authored members are set.</summary>
internal sealed class RecordPlan(Func<object> factory, MemberBinding[] members, ValuePlan[] values) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        object o = factory();
        for (int i = 0; i < members.Length; i++)
        {
            members[i].Set(o, values[i].Produce(ctx));
        }
        return o;
    }
}
