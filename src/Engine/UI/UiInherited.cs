namespace Engine.UI;

/// <summary>
/// What an element takes from its parent in the layout pass: the parent's node and area in canvas units, the
/// canvas-group settings in force above it and the canvas scale.
/// </summary>
internal readonly record struct UiInherited(
    int Parent, ScreenRect Units, float Alpha, bool Interactable, bool BlocksRaycasts, float Scale)
{
    /// <summary>The canvas itself is the only element without a parent node; it fills the area as it is.</summary>
    public bool IsRoot => Parent < 0;
}
