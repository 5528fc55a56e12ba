using Engine.Rendering;

namespace Engine.UI;

/// <summary>A picture stretched over the element's rectangle and tinted by the colour; a plain rectangle without one.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture? Texture;
}
