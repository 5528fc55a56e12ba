/*
 * Finds by reflection which public fields and properties of a class content may set, wraps each in
 * a MemberBinding, and supplies a delegate that makes instances. For is the only way in, as the
 * constructor is private, and it keeps one schema per class in a shared cache. Callers then look a
 * member up with Find or walk Members. Factory waits until it is first read, and a class that
 * can't be made gives null there, so each caller decides whether that is an error.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Core;

namespace Engine.Content.Compiler;

/// <summary>
/// The data members of one class (a component or a nested plain record) and how to make an instance, found once per
/// class. Members declared by <see cref="Component"/> itself are not data.
/// </summary>
internal sealed class TypeSchema
{
    private static readonly ConcurrentDictionary<Type, TypeSchema> Cache = new();
    private readonly Dictionary<string, MemberBinding> _byName;
    private Func<object>? _factory;
    /// <summary>
    /// Tells "not tried yet" from "tried and impossible", since _factory is null in both cases.
    /// </summary>
    private bool _factoryMade;

    private TypeSchema(Type type)
    {
        Type = type;
        var members = new List<MemberBinding>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (FieldInfo f in type.GetFields(flags))
        {
            if (IsEngineBase(f.DeclaringType))
            {
                continue;
            }
            if (!f.IsInitOnly)
            {
                members.Add(new MemberBinding(f, f.FieldType, canSet: true));
            }
            else if (EventAccess.IsEventType(f.FieldType))
            {
                // Other readonly fields are left out, but an event can still be filled:
                // MemberBinding.Set copies the authored calls into the event the field holds.
                members.Add(new MemberBinding(f, f.FieldType, canSet: false));
            }
        }
        foreach (PropertyInfo p in type.GetProperties(flags))
        {
            // An indexer needs arguments a binding does not have, and the getter must be public
            // because cloning and event filling read the current value first.
            if (IsEngineBase(p.DeclaringType) || p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true })
            {
                continue;
            }
            // An init accessor counts as a public setter here, so the properties of positional
            // records are data too.
            if (p.SetMethod is { IsPublic: true })
            {
                members.Add(new MemberBinding(p, p.PropertyType, canSet: true));
            }
            else if (EventAccess.IsEventType(p.PropertyType))
            {
                members.Add(new MemberBinding(p, p.PropertyType, canSet: false));
            }
        }
        Members = [.. members];
        _byName = new Dictionary<string, MemberBinding>(StringComparer.Ordinal);
        foreach (MemberBinding m in Members)
        {
            // The first of two members with one name wins, so a field goes before a property;
            // Members still holds both.
            _byName.TryAdd(m.Name, m);
        }
    }

    public Type Type { get; }

    /// <summary>Every data member, fields first, in declaration order.</summary>
    public MemberBinding[] Members { get; }

    public static TypeSchema For(Type type) => Cache.GetOrAdd(type, static t => new TypeSchema(t));

    public MemberBinding? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// Makes a new instance: a parameterless constructor, else the only public constructor with default arguments
    /// (positional records), else null when the class cannot be made from data.
    /// </summary>
    public Func<object>? Factory
    {
        get
        {
            if (!_factoryMade)
            {
                _factory = MakeFactory(Type);
                _factoryMade = true;
            }
            return _factory;
        }
    }

    /// <summary>
    /// Compares the declaring class, so members from a class between Component and the final type
    /// still count as data.
    /// </summary>
    private static bool IsEngineBase(Type? declaring) => declaring == typeof(Component) || declaring == typeof(object);

    private static Func<object>? MakeFactory(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters)
        {
            return null;
        }
        if (t.IsValueType)
        {
            // A struct can be made even if it declares no constructor; the result is boxed, and
            // MemberBinding sets members inside that box.
            return () => Activator.CreateInstance(t)!;
        }
        ConstructorInfo? none = t.GetConstructor(Type.EmptyTypes);
        if (none is not null)
        {
            return Expression.Lambda<Func<object>>(Expression.New(none)).Compile();
        }
        ConstructorInfo[] ctors = t.GetConstructors();
        if (ctors.Length != 1)
        {
            return null;
        }
        ParameterInfo[] ps = ctors[0].GetParameters();
        var args = new Expression[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            object? value = ps[i].HasDefaultValue ? ps[i].DefaultValue : null;
            // A null constant of a value type would throw, so such a parameter gets its zero
            // value. For (string Name, int Count, int Max = 3) the arguments are null, 0 and 3.
            if (value is null && ps[i].ParameterType.IsValueType)
            {
                args[i] = Expression.Default(ps[i].ParameterType);
            }
            else
            {
                args[i] = Expression.Constant(value, ps[i].ParameterType);
            }
        }
        return Expression.Lambda<Func<object>>(Expression.New(ctors[0], args)).Compile();
    }
}
