/*
 * Turns an AnimationEvent into ready-to-call actions for one object. Bind walks the live
 * components, asks Find for a fitting method of each one's class, and wraps it in a delegate tied
 * to that component. Find's answers are kept in a static dictionary shared by all callers, so
 * reflection searches once per class, method name and argument type, while delegates are made anew
 * at each Bind.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Animation;

/// <summary>Finds, once per class, the method an animation event calls, and makes a delegate per receiving component.</summary>
internal static class AnimationEventBinder
{
    /// <summary>
    /// DeclaredOnly goes with the walk up the base classes in Find: asking a derived class alone
    /// would not return private methods declared in its bases.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Null answers are kept as well, so a class without the method is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    /// <summary>The calls of the event on every live component of the object that has the method, into the list.</summary>
    public static void Bind(SceneObject target, AnimationEvent ev, List<Action> into)
    {
        into.Clear();
        Type? argType = ev.Argument?.GetType();
        foreach (Component c in target.Components)
        {
            if (!c.IsAlive)
            {
                continue;
            }
            Type type = c.GetType();
            // The form taking the argument wins, and the parameterless one is the fallback, so a
            // component contributes at most one call. An event without an argument looks only for
            // the parameterless form.
            if (argType is not null && Find(type, ev.Method, argType) is MethodInfo withArg)
            {
                into.Add(WithArgument(c, withArg, ev.Argument!));
            }
            else if (Find(type, ev.Method, null) is MethodInfo plain)
            {
                into.Add((Action)Delegate.CreateDelegate(typeof(Action), c, plain));
            }
        }
    }

    private static MethodInfo? Find(Type type, string name, Type? argType) =>
        Methods.GetOrAdd((type, name, argType), static key =>
        {
            Type[] parameters = key.Item3 is null ? Type.EmptyTypes : [key.Item3];
            // Goes from the component's own class upwards, so the most derived declaration is
            // found first. It stops before Component, which keeps that class's own methods out of
            // reach of events.
            for (Type? t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(key.Item2, Flags, parameters);
                // A method that returns a value or is generic cannot become a plain Action, so it
                // is passed over and the search goes on in the base class.
                if (m is not null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
                {
                    return m;
                }
            }
            return null;
        });

    /// <summary>
    /// Matching on the runtime type picks the type parameter for Fixed. Any other argument, such as
    /// a double, throws, but only once a method accepting it has been found.
    /// </summary>
    private static Action WithArgument(Component receiver, MethodInfo m, object argument) => argument switch
    {
        string s => Fixed(receiver, m, s),
        int i => Fixed(receiver, m, i),
        float f => Fixed(receiver, m, f),
        bool b => Fixed(receiver, m, b),
        _ => throw new ArgumentException($"An animation event argument cannot be a {argument.GetType().Name}.", nameof(argument)),
    };

    /// <summary>
    /// The typed delegate avoids MethodInfo.Invoke and boxing at each call. The returned action
    /// captures the value and keeps the receiver referenced for as long as the action is held.
    /// </summary>
    private static Action Fixed<T>(Component receiver, MethodInfo m, T value)
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), receiver, m);
        return () => call(value);
    }
}
