using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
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
    private static bool _programLoaded;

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
        if (!_programLoaded)
        {
            _programLoaded = true;
            LoadProgramAssemblies();
        }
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

    // The program's own assemblies (the game) may not be loaded until one of their types is used. Load those in
    // the program's folder that build on the engine, reading their references first without loading them.
    private static void LoadProgramAssemblies()
    {
        string? engineName = typeof(Component).Assembly.GetName().Name;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string path in files)
        {
            try
            {
                if (ReferencesAssembly(path, engineName))
                {
                    Assembly.Load(AssemblyName.GetAssemblyName(path));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
            {
                // A file that is not a loadable assembly holds no components we could use.
            }
        }
    }

    private static bool ReferencesAssembly(string path, string? name)
    {
        using FileStream stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata)
        {
            return false;
        }
        MetadataReader md = pe.GetMetadataReader();
        foreach (AssemblyReferenceHandle h in md.AssemblyReferences)
        {
            if (md.StringComparer.Equals(md.GetAssemblyReference(h).Name, name ?? ""))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Scan(Assembly a)
    {
        if (!Scanned.Add(a) || !BuildsOnEngine(a))
        {
            return false;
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

    private static bool BuildsOnEngine(Assembly a)
    {
        Assembly engine = typeof(Component).Assembly;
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
}
