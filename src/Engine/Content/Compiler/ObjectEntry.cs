using System.Numerics;
using Engine.Core;

namespace Engine.Content.Compiler;

/// <summary>One object of a compiled file: everything needed to build it, with its parent as a number in the file.</summary>
internal sealed class ObjectEntry(string id)
{
    /// <summary>The authored id (a path through template instances), for messages.</summary>
    public string Id { get; set; } = id;

    /// <summary>Null until the file gives a name; then the id, or the template's name for a template's root.</summary>
    public string? Name { get; set; }

    public string Tag { get; set; } = SceneObject.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public bool Static { get; set; }

    /// <summary>The parent's number in the file, or −1 for a root.</summary>
    public int Parent { get; set; } = -1;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentEntry> Components { get; } = [];

    public ObjectEntry CopyShifted(int offset, string idPrefix)
    {
        var copy = new ObjectEntry(idPrefix + Id)
        {
            Name = Name,
            Tag = Tag,
            Layer = Layer,
            Active = Active,
            Static = Static,
            Parent = Parent < 0 ? -1 : Parent + offset,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
        };
        foreach (ComponentEntry c in Components)
        {
            copy.Components.Add(c.CopyShifted(offset));
        }
        return copy;
    }
}
