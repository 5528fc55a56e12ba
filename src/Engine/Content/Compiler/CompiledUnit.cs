namespace Engine.Content.Compiler;

/// <summary>
/// A scene or template file read and checked: its objects flattened (template instances expanded), parents first
/// or not, every value ready to produce. Building it cannot fail on content.
/// </summary>
internal sealed class CompiledUnit(string file, ObjectEntry[] objects, Dictionary<string, int> ids, int root)
{
    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; } = file;

    public ObjectEntry[] Objects { get; } = objects;

    /// <summary>Object numbers by id; ids inside template instances are "instance/inner".</summary>
    public Dictionary<string, int> Ids { get; } = ids;

    /// <summary>The template's root object number; −1 for a scene.</summary>
    public int Root { get; } = root;
}
