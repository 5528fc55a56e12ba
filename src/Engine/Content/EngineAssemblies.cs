using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Engine.Core;

namespace Engine.Content;

/// <summary>The loaded assemblies that build on the engine (the engine, the game, tests), for finding classes by name.</summary>
internal static class EngineAssemblies
{
    private static readonly Assembly Engine = typeof(Component).Assembly;
    private static readonly string? EngineName = Engine.GetName().Name;
    private static int s_programLoaded;

    /// <summary>True for the engine and for the assemblies (not made at run time) that reference it.</summary>
    public static bool BuildsOnEngine(Assembly a)
    {
        if (a == Engine)
        {
            return true;
        }
        if (a.IsDynamic)
        {
            return false;
        }
        foreach (AssemblyName r in a.GetReferencedAssemblies())
        {
            if (r.Name == EngineName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The types of the assembly that could be loaded.</summary>
    public static Type[] TypesOf(Assembly a)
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

    /// <summary>
    /// Loads, the first time only, the assemblies in the program's folder that build on the engine: the game's may not
    /// be loaded until one of its types is used. Their references are read without loading them first.
    /// </summary>
    public static void LoadProgramOnce()
    {
        if (Interlocked.Exchange(ref s_programLoaded, 1) != 0)
        {
            return;
        }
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
                if (ReferencesEngine(path))
                {
                    Assembly.Load(AssemblyName.GetAssemblyName(path));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException or FileLoadException)
            {
                // A file that is not a loadable assembly holds no classes we could use.
            }
        }
    }

    private static bool ReferencesEngine(string path)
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
            if (md.StringComparer.Equals(md.GetAssemblyReference(h).Name, EngineName ?? ""))
            {
                return true;
            }
        }
        return false;
    }
}
