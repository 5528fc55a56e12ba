/*
 * Builds a fresh array or list on each call by running the item plans in index order against the
 * same build context.
 */
using System.Collections;

namespace Engine.Content;

/// <summary>A list or an array whose elements are produced in order.</summary>
internal sealed class ListPlan(Type elementType, bool isArray, Func<object> makeList, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        if (isArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                // A null item leaves a value-type element at its default, such as 0 in an int
                // array.
                array.SetValue(items[i].Produce(ctx), i);
            }
            return array;
        }
        // The factory's result must implement the non-generic IList, or this cast throws.
        var list = (IList)makeList();
        for (int i = 0; i < items.Length; i++)
        {
            list.Add(items[i].Produce(ctx));
        }
        return list;
    }
}
