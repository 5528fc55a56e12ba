using System.Collections.Concurrent;
using Engine.Core;
using Engine.Events;

namespace Engine.Content.Compiler;

/// <summary>Which classes count as nested plain records: made from JSON objects, and copied (not shared) by clones.</summary>
internal static class DataTypes
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    /// <summary>
    /// A non-abstract class or struct of the engine or of code built on it that is not an engine object, an event, a
    /// template, a collection or a delegate.
    /// </summary>
    public static bool IsRecord(Type t) => Cache.GetOrAdd(t, Classify);

    private static bool Classify(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t.IsPointer || t.IsAbstract || t.IsInterface || t == typeof(string)
            || typeof(Delegate).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform)
            || typeof(Component).IsAssignableFrom(t) || t == typeof(Template) || EventAccess.IsEventType(t) || t == typeof(SceneCall))
        {
            return false;
        }
        return EngineAssemblies.BuildsOnEngine(t.Assembly);
    }
}
