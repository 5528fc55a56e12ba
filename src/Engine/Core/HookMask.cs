using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which hooks a component class overrides, found once per class by reflection.</summary>
public static class HookMask
{
    private static readonly ConcurrentDictionary<(Type, string), bool> Cache = new();

    /// <summary>True when <paramref name="type"/> overrides the named virtual hook of <see cref="Component"/>.</summary>
    public static bool Overrides(Type type, string hookName) =>
        Cache.GetOrAdd((type, hookName), static key =>
        {
            foreach (MethodInfo m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name == key.Item2 && m.GetBaseDefinition().DeclaringType == typeof(Component)
                    && m.DeclaringType != typeof(Component))
                {
                    return true;
                }
            }
            return false;
        });
}
