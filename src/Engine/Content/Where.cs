using System.Text;

namespace Engine.Content;

/// <summary>
/// Where in the content a value sits (file, object, component, field path), for error messages. A list index is
/// kept as a number until a message needs the text, so reading long lists builds no strings.
/// </summary>
internal readonly record struct Where(string File, string? Object = null, string? Component = null, string? Field = null, int Index = -1)
{
    /// <summary>The field path with its last index, such as "levels[2]".</summary>
    public string? FieldText => Index < 0 ? Field : (Field ?? "") + "[" + Index + "]";

    public Where AtObject(string obj) => this with { Object = obj, Component = null, Field = null, Index = -1 };

    public Where AtComponent(string component) => this with { Component = component, Field = null, Index = -1 };

    public Where AtField(string field) => this with { Field = FieldText is { } path ? path + "." + field : field, Index = -1 };

    public Where AtIndex(int index) => this with { Field = FieldText, Index = index };

    public ContentException Fail(string problem) => new(ToString() + ": " + problem);

    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (Object is not null)
        {
            sb.Append(", object '").Append(Object).Append('\'');
        }
        if (Component is not null)
        {
            sb.Append(", component ").Append(Component);
        }
        if (FieldText is { } field)
        {
            sb.Append(", field '").Append(field).Append('\'');
        }
        return sb.ToString();
    }
}
