/*
 * Finds the receiver of a scene call and uses reflection to build a delegate for one of its public
 * instance methods. SceneEvent.Invoke resolves the receiver on every invocation, but calls
 * BindFixed only when it differs from the one last bound, and keeps the delegate in the call.
 * BindDynamic matches the type of the event's value instead of converting a fixed argument. Void
 * methods are bound directly; others go through InvokeUnwrapped, which discards their result.
 */
using System.Reflection;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Events;

/// <summary>Turns a scene call into a delegate once, so that invoking it later allocates nothing.</summary>
internal static class SceneCallBinder
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>The receiving instance of a call: a component of the target, or the target object itself.</summary>
    public static object? ResolveReceiver(SceneCall call)
    {
        SceneObject? target = call.Target;
        if (target.IsNoneOrGone())
        {
            // SceneEvent skips a call without a receiver, so a vanished target is passed over with
            // no warning.
            return null;
        }
        if (string.IsNullOrEmpty(call.ComponentType) || call.ComponentType is "SceneObject" or "GameObject")
        {
            return target;
        }
        List<Component> components = target!.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            // The first living match in list order wins, so a second component of the same type is
            // not reached.
            if (c.IsAlive && IsOfTypeName(c.GetType(), call.ComponentType))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>An <see cref="Action"/> for a call with a fixed or no argument, or null (logged) when none fits.</summary>
    public static Action? BindFixed(object receiver, SceneCall call, Log log)
    {
        Type type = receiver.GetType();
        // The first overload that fits wins, in the order reflection lists them: a fixed long 3
        // fits both an int and a float parameter.
        foreach (MethodInfo m in type.GetMethods(Flags))
        {
            if (m.Name != call.Method)
            {
                continue;
            }
            ParameterInfo[] ps = m.GetParameters();
            if (!call.HasArgument && ps.Length == 0)
            {
                return MakeAction(receiver, m);
            }
            if (call.HasArgument && ps.Length == 1 && TryConvert(call.Argument, ps[0].ParameterType, out object? value))
            {
                // The parameter type is known only at run time, so MakeFixed is closed over it by
                // reflection. That happens once per binding, and TryConvert has already given the
                // value a fitting type.
                return (Action)typeof(SceneCallBinder).GetMethod(nameof(MakeFixed), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(ps[0].ParameterType).Invoke(null, [receiver, m, value])!;
            }
        }
        // SceneEvent remembers the receiver even when the result is null, so this is not logged
        // again while the receiver stays the same.
        log.Warning($"Scene call '{call.Method}' with {(call.HasArgument ? "one argument" : "no argument")} not found on {type.Name} of '{call.Target?.Name}'.");
        return null;
    }

    /// <summary>An <see cref="Action{T}"/> for a dynamic call receiving the event's value, or null (logged).</summary>
    public static Action<T>? BindDynamic<T>(object receiver, SceneCall call, Log log)
    {
        Type type = receiver.GetType();
        foreach (MethodInfo m in type.GetMethods(Flags))
        {
            ParameterInfo[] ps = m.GetParameters();
            // The parameter type must be exactly T, with no conversion: an event carrying a float
            // does not bind to a double parameter.
            if (m.Name == call.Method && ps.Length == 1 && ps[0].ParameterType == typeof(T))
            {
                if (m.ReturnType == typeof(void))
                {
                    return (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), receiver, m);
                }
                // An Action cannot be bound directly to a method that returns a value, so this one
                // is called by reflection.
                return v => InvokeUnwrapped(m, receiver, [v]);
            }
        }
        log.Warning($"Scene call '{call.Method}({typeof(T).Name})' not found on {type.Name} of '{call.Target?.Name}'.");
        return null;
    }

    private static bool IsOfTypeName(Type t, string name)
    {
        // Base classes count too, so a call that names a base class finds a derived component.
        for (Type? x = t; x is not null && x != typeof(object); x = x.BaseType)
        {
            if (x.Name == name || x.FullName == name)
            {
                return true;
            }
        }
        return false;
    }

    private static Action MakeAction(object receiver, MethodInfo m)
    {
        if (m.ReturnType == typeof(void))
        {
            return (Action)Delegate.CreateDelegate(typeof(Action), receiver, m);
        }
        // Made once and captured, so that later calls reuse the same empty array.
        object?[] none = [];
        return () => InvokeUnwrapped(m, receiver, none);
    }

    private static Action MakeFixed<TArg>(object receiver, MethodInfo m, TArg value)
    {
        if (m.ReturnType == typeof(void))
        {
            // The typed delegate takes the value as TArg, so running the action needs neither
            // reflection nor boxing.
            var d = (Action<TArg>)Delegate.CreateDelegate(typeof(Action<TArg>), receiver, m);
            return () => d(value);
        }
        object?[] args = [value];
        return () => InvokeUnwrapped(m, receiver, args);
    }

    /// <summary>Calls a method by reflection and lets the method's own exception through, not the wrapper.</summary>
    private static void InvokeUnwrapped(MethodInfo m, object receiver, object?[] args)
    {
        try
        {
            m.Invoke(receiver, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows with the original stack trace, so that SceneEvent logs the place where the
            // method failed.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static bool TryConvert(object? arg, Type to, out object? value)
    {
        value = null;
        switch (arg)
        {
            case null:
                // Null fits reference types only; a nullable such as int? is a value type and is
                // refused.
                return !to.IsValueType;
            // Tested before the conversions, so a value that already fits is passed on unchanged.
            case var _ when to.IsInstanceOfType(arg):
                value = arg;
                return true;
            case SceneObject o when typeof(Component).IsAssignableFrom(to):
                value = o.GetComponent(to);
                // Without such a component on the object the overload does not fit, and BindFixed
                // tries the next method.
                return value is not null;
            case SceneObject o when to == typeof(Transform):
                value = o.Transform;
                return true;
            case Component c when to == typeof(SceneObject):
                value = c.Object;
                return true;
            case Component c when to == typeof(Transform):
                value = c.Transform;
                return true;
            case Transform t when to == typeof(SceneObject):
                value = t.Object;
                return true;
            case Transform t when typeof(Component).IsAssignableFrom(to):
                value = t.Object.GetComponent(to);
                return value is not null;
            case long or int or short when to == typeof(int):
                value = Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            case long or int or double or float when to == typeof(float):
                value = Convert.ToSingle(arg, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            // Only whole numbers become int: 3.0 gives 3, while 3.5 falls through to the default
            // and is refused, not rounded.
            case double d when to == typeof(int) && d == Math.Floor(d):
                value = (int)d;
                return true;
            default:
                return false;
        }
    }
}
