using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Engine.Content.Compiler;

/// <summary>A list whose elements are produced in order, made new for every build.</summary>
internal sealed class ListPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> Makers = new();
    private readonly Func<int, IList> _make = Makers.GetOrAdd(elementType, MakeMaker);

    public override object? Produce(BuildContext ctx)
    {
        IList list = _make(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            list.Add(items[i].Produce(ctx));
        }
        return list;
    }

    // A compiled "new List<T>(capacity)": cheaper per call than Activator or shared generic code.
    private static Func<int, IList> MakeMaker(Type element)
    {
        Type list = typeof(List<>).MakeGenericType(element);
        ParameterExpression n = Expression.Parameter(typeof(int), "n");
        NewExpression make = Expression.New(list.GetConstructor([typeof(int)])!, n);
        return Expression.Lambda<Func<int, IList>>(Expression.Convert(make, typeof(IList)), n).Compile();
    }
}
