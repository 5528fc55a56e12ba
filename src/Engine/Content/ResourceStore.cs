using Engine.Diagnostics;

namespace Engine.Content;

/// <summary>
/// Templates loaded by name from content/resources/. The same name always gives the same <see cref="Template"/>.
/// </summary>
public sealed class ResourceStore(ContentLibrary library, Log log)
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// The template stored as content/resources/NAME.json, or null when there is no such resource. A resource
    /// that exists but is broken also gives null, after one error line (once per name).
    /// </summary>
    public Template? Load(string name)
    {
        if (ContentPaths.FileFor(library.ResourcesFolder, name) is not { } path || !File.Exists(path))
        {
            return null;
        }
        try
        {
            return library.LoadResource(name);
        }
        catch (ContentException e)
        {
            if (_reported.Add(name))
            {
                log.Error($"Resource '{name}' couldn't be loaded: {e.Message}");
            }
            return null;
        }
    }
}
