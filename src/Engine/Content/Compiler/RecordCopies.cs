using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Content.Compiler;

/// <summary>
/// How a clone starts its copy of a nested record before its data members are copied in. Only a class content can
/// make without inventing arguments is copied: one with a public parameterless constructor (or one whose every
/// parameter has a default), started new; or a C# record, started by its own copy. Anything else (a loaded
/// controller, clip, mesh or texture, an engine-owned object) needs real constructor arguments, so it is not scene
/// data and clones share it.
/// </summary>
internal static class RecordCopies
{
    private static readonly ConcurrentDictionary<Type, Func<object, object>?> Cache = new();

    /// <summary>Makes the start of a copy of a value of this class, or null when clones share such values.</summary>
    public static Func<object, object>? Starter(Type type) => Cache.GetOrAdd(type, Make);

    private static Func<object, object>? Make(Type type)
    {
        if (type.IsValueType || type.IsAbstract || type.ContainsGenericParameters)
        {
            return null;
        }
        if (MadeFromNothing(type) && TypeSchema.For(type).Factory is { } make)
        {
            return _ => make();
        }
        // The compiler's copy method of a record: the same values, with no constructor arguments invented.
        MethodInfo? clone = type.GetMethod("<Clone>$", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (clone is null || !type.IsAssignableFrom(clone.ReturnType) && !clone.ReturnType.IsAssignableFrom(type))
        {
            return null;
        }
        ParameterExpression o = Expression.Parameter(typeof(object), "o");
        Expression call = Expression.Call(Expression.Convert(o, type), clone);
        return Expression.Lambda<Func<object, object>>(Expression.Convert(call, typeof(object)), o).Compile();
    }

    private static bool MadeFromNothing(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is not null)
        {
            return true;
        }
        ConstructorInfo[] ctors = type.GetConstructors();
        return ctors.Length == 1 && Array.TrueForAll(ctors[0].GetParameters(), p => p.HasDefaultValue);
    }
}
