using System.Runtime.CompilerServices;
using Engine.Content.Compiler;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Something to clone: a template file from content (templates or resources), or a live scene object. Templates are
/// compared by identity: the same name gives the same instance, and one live object gives one template.
/// Clone with <see cref="Cloning"/> (<c>world.Clone(template, position, rotation)</c>).
/// </summary>
public sealed class Template
{
    private static readonly ConditionalWeakTable<SceneObject, Template> OfObjects = [];
    private readonly string? _name;

    internal Template(string name, string file)
    {
        _name = name;
        File = file;
    }

    private Template(SceneObject source) => Source = source;

    /// <summary>The template's name (its file name), or the live object's name.</summary>
    public string Name => _name ?? Source!.Name;

    /// <summary>The live object this template copies, or null for a template from content.</summary>
    public SceneObject? Source { get; }

    /// <summary>The file this template was read from, relative to the content folder; null for a live object.</summary>
    public string? File { get; }

    internal CompiledUnit? Unit { get; set; }

    internal ContentException? Error { get; set; }

    /// <summary>The one template that copies a live scene object.</summary>
    public static Template Of(SceneObject source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return OfObjects.GetValue(source, static o => new Template(o));
    }

    public override string ToString() => Name;
}
