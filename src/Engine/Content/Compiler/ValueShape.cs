namespace Engine.Content.Compiler;

/// <summary>How content writes a value of a member's type, found once per type (assets, lists and records are told apart later).</summary>
internal enum ValueShape
{
    Boolean,
    Text,
    Enumeration,
    Number,
    VectorLike,
    Reference,
    Template,
    Event,
    Other,
}
