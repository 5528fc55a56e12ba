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

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Plain = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> WithValue = new();

    /// <summary>Calls the no-argument method <paramref name="name"/> on each live component of the object.</summary>
    public static void Send(SceneObject target, string? name, Action<Exception, Component> onError)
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
            Action<Component>? call = Plain.GetOrAdd((c.GetType(), name), static key => BindPlain(key.Item1, key.Item2));
            if (call is null)
            {
                continue;
            }
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                onError(e, c);
            }
        }
    }

    /// <summary>Calls the one-real method <paramref name="name"/> with the value on each live component of the object.</summary>
    public static void Send(SceneObject target, string? name, float value, Action<Exception, Component> onError)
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
            Action<Component, float>? call = WithValue.GetOrAdd((c.GetType(), name), static key => BindValue(key.Item1, key.Item2));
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

    private static Action<Component>? BindPlain(Type type, string name)
    {
        MethodInfo? m = Find(type, name, null);
        if (m is null)
        {
            return null;
        }
        return (Action<Component>)typeof(TweenCallbacks).GetMethod(nameof(MakePlain), BindingFlags.NonPublic | BindingFlags.Static)!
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

    private static Action<Component> MakePlain<T>(MethodInfo m) where T : Component
    {
        if (m.ReturnType != typeof(void))
        {
            return c => m.Invoke(c, null);
        }
        var open = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), m);
        return c => open((T)c);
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
