using Engine.Core;

namespace Engine.Content.Compiler;

/// <summary>A component of an object in a compiled file: its class, its enabled flag and its authored values.</summary>
internal sealed class ComponentEntry(TypeSchema schema, Func<object> factory)
{
    public TypeSchema Schema { get; } = schema;

    public Func<object> Factory { get; } = factory;

    public bool Enabled { get; set; } = true;

    public List<FieldSet> Fields { get; } = [];

    public Component Create() => (Component)Factory();

    /// <summary>Sets a value, replacing an earlier value of the same member (an override replaces the template's).</summary>
    public void SetField(FieldSet set)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (ReferenceEquals(Fields[i].Member, set.Member))
            {
                Fields[i] = set;
                return;
            }
        }
        Fields.Add(set);
    }

    public ComponentEntry CopyShifted(int offset)
    {
        var copy = new ComponentEntry(Schema, Factory) { Enabled = Enabled };
        foreach (FieldSet f in Fields)
        {
            copy.Fields.Add(f with { RefBase = f.RefBase + offset });
        }
        return copy;
    }
}
