using System.Text;

namespace Engine.Content;

/// <summary>Where in the content a value sits (file, object, component, field path), for error messages.</summary>
internal readonly record struct Where(string File, string? Object = null, string? Component = null, string? Field = null)
{
    public Where AtObject(string obj) => this with { Object = obj, Component = null, Field = null };

    public Where AtComponent(string component) => this with { Component = component, Field = null };

    public Where AtField(string field) => this with { Field = Field is null ? field : Field + "." + field };

    public Where AtIndex(int index) => this with { Field = (Field ?? "") + "[" + index + "]" };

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
        if (Field is not null)
        {
            sb.Append(", field '").Append(Field).Append('\'');
        }
        return sb.ToString();
    }
}
