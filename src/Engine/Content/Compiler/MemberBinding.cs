using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Content.Compiler;

/// <summary>
/// One data member of a class that content can set: a public field, or a public property with a public setter, or
/// a read-only event member whose calls are filled in. Setters and getters are compiled on first use.
/// </summary>
internal sealed class MemberBinding
{
    private readonly MemberInfo _member;
    private Action<object, object?>? _setter;
    private Func<object, object?>? _getter;

    public MemberBinding(MemberInfo member, Type type, bool canSet)
    {
        _member = member;
        Name = member.Name;
        Type = type;
        CanSet = canSet;
        IsEvent = EventAccess.IsEventType(type);
        IsProperty = member is PropertyInfo;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>False for read-only event members: their existing event gets the authored calls.</summary>
    public bool CanSet { get; }

    public bool IsEvent { get; }

    /// <summary>True for a property, whose setter may do more than store the value.</summary>
    public bool IsProperty { get; }

    public object? Get(object target) => (_getter ??= CompileGetter())(target);

    /// <summary>
    /// Stores a value. An event member that already holds an event keeps it and takes the new event's calls, so
    /// listeners added by the component's constructor stay.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (IsEvent)
        {
            object? existing = Get(target);
            if (existing is not null && value is not null && !ReferenceEquals(existing, value))
            {
                EventAccess.CopyCalls(value, existing);
                return;
            }
            if (!CanSet)
            {
                return;
            }
        }
        (_setter ??= CompileSetter())(target, value);
    }

    private Func<object, object?> CompileGetter()
    {
        Type owner = _member.DeclaringType!;
        if (owner.IsValueType)
        {
            return _member is FieldInfo f ? f.GetValue : ((PropertyInfo)_member).GetValue;
        }
        ParameterExpression o = Expression.Parameter(typeof(object), "o");
        Expression access = Expression.MakeMemberAccess(Expression.Convert(o, owner), _member);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), o).Compile();
    }

    private Action<object, object?> CompileSetter()
    {
        Type owner = _member.DeclaringType!;
        if (owner.IsValueType)
        {
            // A boxed struct is changed in place by reflection; compiled code would change a copy.
            return _member is FieldInfo f ? f.SetValue : ((PropertyInfo)_member).SetValue;
        }
        ParameterExpression o = Expression.Parameter(typeof(object), "o");
        ParameterExpression v = Expression.Parameter(typeof(object), "v");
        Expression target = Expression.MakeMemberAccess(Expression.Convert(o, owner), _member);
        Expression assign = Expression.Assign(target, Expression.Convert(v, Type));
        return Expression.Lambda<Action<object, object?>>(assign, o, v).Compile();
    }
}
