using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Finds component classes by name across the loaded assemblies that build on the engine (the engine itself, the
/// game, tests). A name is a class's simple name or its full name; a simple name shared by several classes must be
/// written in full. Assemblies loaded later are picked up on the next miss.
/// </summary>
public static class ComponentTypes
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    /// <summary>The component class with the name, or null when there is none or the name is shared.</summary>
    public static Type? Find(string name) => TryFind(name, out Type? type, out _) ? type : null;

    /// <summary>
    /// Looks a component class up by name. On failure <paramref name="problem"/> says why (unknown, or which classes
    /// share the name).
    /// </summary>
    public static bool TryFind(string name, out Type? type, out string? problem)
    {
        lock (Gate)
        {
            if (Lookup(name, out type, out problem))
            {
                return true;
            }
            if (!ScanNewAssemblies())
            {
                return false;
            }
            return Lookup(name, out type, out problem);
        }
    }

    /// <summary>Adds the component classes of an assembly that was not loaded yet when the registry was first used.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            Scan(assembly);
        }
    }

    private static bool Lookup(string name, out Type? type, out string? problem)
    {
        problem = null;
        if (ByFullName.TryGetValue(name, out type))
        {
            return true;
        }
        if (BySimpleName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            problem = $"the component class name '{name}' is shared by {string.Join(", ", list.Select(t => t.FullName))}; write the full name";
            type = null;
            return false;
        }
        problem = $"unknown component type '{name}'";
        return false;
    }

    private static bool ScanNewAssemblies()
    {
        EngineAssemblies.LoadProgramOnce();
        bool added = false;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Contains(a))
            {
                added |= Scan(a);
            }
        }
        return added;
    }

    private static bool Scan(Assembly a)
    {
        if (!Scanned.Add(a) || !EngineAssemblies.BuildsOnEngine(a))
        {
            return false;
        }
        foreach (Type t in EngineAssemblies.TypesOf(a))
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t))
            {
                continue;
            }
            ByFullName[t.FullName ?? t.Name] = t;
            if (t.FullName is { } full && full.Contains('+', StringComparison.Ordinal))
            {
                ByFullName[full.Replace('+', '.')] = t;
            }
            if (!BySimpleName.TryGetValue(t.Name, out List<Type>? list))
            {
                BySimpleName[t.Name] = list = [];
            }
            list.Add(t);
        }
        return true;
    }
}
