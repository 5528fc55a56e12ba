using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>Finds a state behaviour class by its name or full name among the loaded assemblies, once per name.</summary>
internal static class StateBehaviourTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    public static Type? Find(string name) => Cache.GetOrAdd(name, static n =>
    {
        Type? found = null;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic)
            {
                continue;
            }
            Type[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.OfType<Type>()];
            }
            foreach (Type t in types)
            {
                if ((t.Name == n || t.FullName == n) && typeof(StateBehaviour).IsAssignableFrom(t) && !t.IsAbstract)
                {
                    if (t.FullName == n)
                    {
                        return t;
                    }
                    found ??= t;
                }
            }
        }
        return found;
    });
}
