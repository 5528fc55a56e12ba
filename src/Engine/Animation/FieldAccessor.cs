/*
 * Turns a class and a field name into a pair of compiled delegates that carry the field's value to
 * and from a Vector4. For answers from a process-wide cache and calls Build on a miss. Build finds
 * the field, picks the To and From converters by the field type's name, and compiles one
 * expression per direction. Narrower types use the leading components; the rest read as 0 and are
 * ignored on writing.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Reads and writes one public field of a component class as a 4-vector, through delegates compiled once per
/// class and field, so that animating a field neither boxes nor reflects per frame.
/// </summary>
internal sealed class FieldAccessor
{
    /// <summary>
    /// Null results are kept too, so a name that failed is not searched by reflection again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), FieldAccessor?> Cache = new();

    private FieldAccessor(Func<object, Vector4> get, Action<object, Vector4> set)
    {
        Get = get;
        Set = set;
    }

    public Func<object, Vector4> Get { get; }

    public Action<object, Vector4> Set { get; }

    /// <summary>The accessor, or null when the class has no public instance field of that name and of a supported type.</summary>
    public static FieldAccessor? For(Type type, string fieldName) => Cache.GetOrAdd((type, fieldName), static key => Build(key.Item1, key.Item2));

    /// <summary>
    /// A type added here also needs To and From methods named after it, since Build looks them up
    /// by name.
    /// </summary>
    public static bool IsSupported(Type fieldType) =>
        fieldType == typeof(float) || fieldType == typeof(int) || fieldType == typeof(bool)
        || fieldType == typeof(Vector2) || fieldType == typeof(Vector3) || fieldType == typeof(Vector4);

    private static FieldAccessor? Build(Type type, string fieldName)
    {
        FieldInfo? field = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public);
        // A readonly field is refused because assigning it in an expression tree throws.
        if (field is null || field.IsInitOnly || !IsSupported(field.FieldType))
        {
            return null;
        }
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(Vector4), "value");
        MemberExpression access = Expression.Field(Expression.Convert(target, type), field);
        // The name is the runtime's, not the C# keyword: a float field gives "Single" and so
        // ToSingle.
        MethodInfo to = typeof(FieldAccessor).GetMethod("To" + field.FieldType.Name, BindingFlags.NonPublic | BindingFlags.Static)!;
        MethodInfo from = typeof(FieldAccessor).GetMethod("From" + field.FieldType.Name, BindingFlags.NonPublic | BindingFlags.Static)!;
        var get = Expression.Lambda<Func<object, Vector4>>(Expression.Call(from, access), target).Compile();
        var set = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(access, Expression.Call(to, value)), target, value).Compile();
        return new FieldAccessor(get, set);
    }

    private static float ToSingle(Vector4 v) => v.X;

    /// <summary>
    /// Rounds to nearest, with halves going to the even number: 2.5 writes 2 and 3.5 writes 4.
    /// </summary>
    private static int ToInt32(Vector4 v) => (int)MathF.Round(v.X);

    /// <summary>
    /// A value moving from 0 to 1 turns the field true on reaching 0.5.
    /// </summary>
    private static bool ToBoolean(Vector4 v) => v.X >= 0.5f;

    private static Vector2 ToVector2(Vector4 v) => new(v.X, v.Y);

    private static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector4 ToVector4(Vector4 v) => v;

    private static Vector4 FromSingle(float x) => new(x, 0f, 0f, 0f);

    private static Vector4 FromInt32(int x) => new(x, 0f, 0f, 0f);

    private static Vector4 FromBoolean(bool x) => new(x ? 1f : 0f, 0f, 0f, 0f);

    private static Vector4 FromVector2(Vector2 v) => new(v, 0f, 0f);

    private static Vector4 FromVector3(Vector3 v) => new(v, 0f);

    private static Vector4 FromVector4(Vector4 v) => v;
}
