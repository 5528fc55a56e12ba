using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Finds a state behaviour class by its name or full name among the loaded assemblies that build on the engine
/// (the engine, the game, tests). The program's own references are loaded on the first miss, since the game's
/// assembly may not be loaded before one of its types is used. Found classes are kept; misses are searched again.
/// </summary>
internal static class StateBehaviourTypes
{
    private static readonly ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);
    private static int _referencesLoaded;

    public static Type? Find(string name)
    {
        if (Found.TryGetValue(name, out Type? known))
        {
            return known;
        }
        Type? type = Search(name);
        if (type is null && Interlocked.Exchange(ref _referencesLoaded, 1) == 0)
        {
            LoadReferencesOf(Assembly.GetEntryAssembly());
            type = Search(name);
        }
        if (type is not null)
        {
            Found[name] = type;
        }
        return type;
    }

    private static Type? Search(string name)
    {
        Type? bySimpleName = null;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic || !BuildsOnEngine(a))
            {
                continue;
            }
            foreach (Type t in TypesOf(a))
            {
                if (t.IsAbstract || !typeof(StateBehaviour).IsAssignableFrom(t))
                {
                    continue;
                }
                if (t.FullName == name || t.FullName?.Replace('+', '.') == name)
                {
                    return t;
                }
                if (t.Name == name)
                {
                    bySimpleName ??= t;
                }
            }
        }
        return bySimpleName;
    }

    private static Type[] TypesOf(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    private static bool BuildsOnEngine(Assembly a)
    {
        Assembly engine = typeof(StateBehaviour).Assembly;
        if (a == engine)
        {
            return true;
        }
        string? engineName = engine.GetName().Name;
        foreach (AssemblyName r in a.GetReferencedAssemblies())
        {
            if (r.Name == engineName)
            {
                return true;
            }
        }
        return false;
    }

    private static void LoadReferencesOf(Assembly? entry)
    {
        if (entry is null)
        {
            return;
        }
        foreach (AssemblyName n in entry.GetReferencedAssemblies())
        {
            try
            {
                Assembly.Load(n);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // A reference that cannot be loaded holds no behaviours we could use.
            }
        }
    }
}
