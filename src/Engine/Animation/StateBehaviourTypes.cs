using System.Collections.Concurrent;
using System.Reflection;
using Engine.Content;

namespace Engine.Animation;

/// <summary>
/// Finds a state behaviour class by its name or full name among the loaded assemblies that build on the engine
/// (the engine, the game, tests). The program's assemblies are loaded on the first miss, since the game's
/// assembly may not be loaded before one of its types is used. Found classes are kept; misses are searched again.
/// </summary>
internal static class StateBehaviourTypes
{
    private static readonly ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);

    public static Type? Find(string name)
    {
        if (Found.TryGetValue(name, out Type? known))
        {
            return known;
        }
        Type? type = Search(name);
        if (type is null)
        {
            EngineAssemblies.LoadProgramOnce();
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
            if (!EngineAssemblies.BuildsOnEngine(a))
            {
                continue;
            }
            foreach (Type t in EngineAssemblies.TypesOf(a))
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
}
