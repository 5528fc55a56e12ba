namespace Engine.Content;

/// <summary>
/// A content file that cannot be used: bad JSON, an unknown component or field, a value of the wrong type, a dangling
/// reference, a template cycle, a missing template or asset. The message names the file, the object and the field.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException()
    {
    }

    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
