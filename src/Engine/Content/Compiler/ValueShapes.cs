/*
 * Sorts a type into a shape by a chain of type tests and caches the answer, so later calls for the
 * same type skip the tests.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Engine.Core;

namespace Engine.Content.Compiler;

/// <summary>The cached <see cref="ValueShape"/> of each type, with the type a nullable wraps.</summary>
internal static class ValueShapes
{
    private static readonly ConcurrentDictionary<Type, (ValueShape Shape, Type Inner, bool Nullable)> Cache = new();

    public static (ValueShape Shape, Type Inner, bool Nullable) Of(Type t) => Cache.GetOrAdd(t, static type =>
    {
        Type? under = Nullable.GetUnderlyingType(type);
        Type t = under ?? type;
        // The first match wins: bool is itself a primitive type, so it must be tested before the
        // number case or it would come out as Number.
        ValueShape shape =
            t == typeof(bool) ? ValueShape.Boolean
            : t == typeof(string) ? ValueShape.Text
            : t.IsEnum ? ValueShape.Enumeration
            : t.IsPrimitive || t == typeof(decimal) ? ValueShape.Number
            : t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || ColourTypes.IsColour(t) ? ValueShape.VectorLike
            : t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) ? ValueShape.Reference
            : t == typeof(Template) ? ValueShape.Template
            : EventAccess.IsEventType(t) ? ValueShape.Event
            : ValueShape.Other;
        // True for every reference type as well as for nullable values: int? gives (Number, int,
        // true), plain int gives (Number, int, false).
        return (shape, t, !type.IsValueType || under is not null);
    });
}
