namespace Engine.Content.Compiler;

/// <summary>What a reference to a scene object stands for in the field that holds it.</summary>
internal enum RefKind
{
    Object,
    Transform,
    Component,
    Template,
}
