using System.Collections.Concurrent;
using Engine.Diagnostics;
using Engine.Events;

namespace Engine.Content.Compiler;

/// <summary>Reads and fills the calls of scene-wired events of any kind (<see cref="SceneEvent"/>, <see cref="SceneEvent{T}"/> and their subclasses).</summary>
internal static class EventAccess
{
    private static readonly ConcurrentDictionary<Type, Accessor> Accessors = new();

    public static bool IsEventType(Type t) => typeof(SceneEvent).IsAssignableFrom(t) || ValueTypeOf(t) is not null;

    /// <summary>The value type a <see cref="SceneEvent{T}"/> carries, or null for other types.</summary>
    public static Type? ValueTypeOf(Type t)
    {
        for (Type? x = t; x is not null && x != typeof(object); x = x.BaseType)
        {
            if (x.IsGenericType && x.GetGenericTypeDefinition() == typeof(SceneEvent<>))
            {
                return x.GetGenericArguments()[0];
            }
        }
        return null;
    }

    public static List<SceneCall> Calls(object e) => e is SceneEvent plain ? plain.Calls : For(e.GetType()).Calls(e);

    public static void SetLog(object e, Log log)
    {
        if (e is SceneEvent plain)
        {
            plain.Log = log;
        }
        else
        {
            For(e.GetType()).SetLog(e, log);
        }
    }

    public static Log? GetLog(object e) => e is SceneEvent plain ? plain.Log : For(e.GetType()).GetLog(e);

    /// <summary>Replaces the calls of <paramref name="to"/> with those of <paramref name="from"/> and takes its log.</summary>
    public static void CopyCalls(object from, object to)
    {
        List<SceneCall> dst = Calls(to);
        dst.Clear();
        dst.AddRange(Calls(from));
        if (GetLog(from) is { } log)
        {
            SetLog(to, log);
        }
    }

    private static Accessor For(Type t) =>
        Accessors.GetOrAdd(t, static type =>
        {
            var calls = type.GetProperty(nameof(SceneEvent.Calls))!;
            var log = type.GetProperty(nameof(SceneEvent.Log))!;
            return new Accessor(o => (List<SceneCall>)calls.GetValue(o)!, (o, l) => log.SetValue(o, l), o => (Log?)log.GetValue(o));
        });

    private sealed record Accessor(Func<object, List<SceneCall>> Calls, Action<object, Log> SetLog, Func<object, Log?> GetLog);
}
