namespace Engine.UI;

/// <summary>A text in the element's rectangle. Number formatting is the caller's; the engine's culture is invariant.</summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";

    /// <summary>Height of the font in canvas units.</summary>
    public float FontSize = 14f;

    public TextAlignment Alignment = TextAlignment.TopLeft;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap = true;
}
