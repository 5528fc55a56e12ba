using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Game.Kit.Tween;

/// <summary>
/// Calls a method by name on every component of an object: no argument for the start and end names, one real for
/// the update name. Methods are found once per class and name (public or not, inherited included); a class
/// without such a method is skipped silently.
/// </summary>
internal static class TweenCallbacks
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Plain calls are kept in the same shape as value calls (the value is ignored), so one walk serves both.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> Plain = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> WithValue = new();
    private static readonly Func<(Type, string), Action<Component, float>?> BindPlainKey = static key => BindPlain(key.Item1, key.Item2);
    private static readonly Func<(Type, string), Action<Component, float>?> BindValueKey = static key => BindValue(key.Item1, key.Item2);

    /// <summary>Calls the no-argument method <paramref name="name"/> on each live component of the object.</summary>
    public static void Send(SceneObject target, string? name, Action<Exception, Component> onError) =>
        Dispatch(target, name, 0f, Plain, BindPlainKey, onError);

    /// <summary>Calls the one-real method <paramref name="name"/> with the value on each live component of the object.</summary>
    public static void Send(SceneObject target, string? name, float value, Action<Exception, Component> onError) =>
        Dispatch(target, name, value, WithValue, BindValueKey, onError);

    private static void Dispatch(SceneObject target, string? name, float value,
        ConcurrentDictionary<(Type, string), Action<Component, float>?> cache,
        Func<(Type, string), Action<Component, float>?> bind, Action<Exception, Component> onError)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }
        IReadOnlyList<Component> components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsAlive)
            {
                continue;
            }
            Action<Component, float>? call = cache.GetOrAdd((c.GetType(), name), bind);
            if (call is null)
            {
                continue;
            }
            try
            {
                call(c, value);
            }
            catch (Exception e)
            {
                onError(e, c);
            }
        }
    }

    private static MethodInfo? Find(Type type, string name, Type? argument)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                ParameterInfo[] ps = m.GetParameters();
                if (argument is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == argument)
                {
                    return m;
                }
            }
        }
        return null;
    }

    private static Action<Component, float>? BindPlain(Type type, string name)
    {
        MethodInfo? m = Find(type, name, null);
        if (m is null)
        {
            return null;
        }
        return (Action<Component, float>)typeof(TweenCallbacks).GetMethod(nameof(MakePlain), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
    }

    private static Action<Component, float>? BindValue(Type type, string name)
    {
        MethodInfo? m = Find(type, name, typeof(float));
        if (m is null)
        {
            return null;
        }
        return (Action<Component, float>)typeof(TweenCallbacks).GetMethod(nameof(MakeValue), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
    }

    private static Action<Component, float> MakePlain<T>(MethodInfo m) where T : Component
    {
        if (m.ReturnType != typeof(void))
        {
            return (c, _) => m.Invoke(c, null);
        }
        var open = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), m);
        return (c, _) => open((T)c);
    }

    private static Action<Component, float> MakeValue<T>(MethodInfo m) where T : Component
    {
        if (m.ReturnType != typeof(void))
        {
            return (c, v) => m.Invoke(c, [v]);
        }
        var open = (Action<T, float>)Delegate.CreateDelegate(typeof(Action<T, float>), m);
        return (c, v) => open((T)c, v);
    }
}
