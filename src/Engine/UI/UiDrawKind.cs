namespace Engine.UI;

public enum UiDrawKind
{
    /// <summary>A picture stretched over the rectangle, or a filled rectangle when it has no texture.</summary>
    Image,

    /// <summary>A text in the rectangle.</summary>
    Text,
}
