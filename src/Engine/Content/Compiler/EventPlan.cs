namespace Engine.Content.Compiler;

/// <summary>A scene-wired event: a new event of the member's type holding the authored calls, logging to the host.</summary>
internal sealed class EventPlan(Func<object> factory, CallPlan[] calls) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        object e = factory();
        var list = EventAccess.Calls(e);
        foreach (CallPlan c in calls)
        {
            list.Add(c.Produce(ctx));
        }
        EventAccess.SetLog(e, ctx.Log);
        return e;
    }
}
