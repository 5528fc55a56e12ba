using Engine.Core;

namespace Engine.UI;

/// <summary>One element of the UI as placed in the last pass, in draw order (parents before children).</summary>
internal struct UiNode
{
    public SceneObject Object;
    public UiGraphic? Graphic;
    public ScreenRect Pixels;
    public float Alpha;
    public float Scale;
    public bool BlocksRaycasts;
    public int Parent;
}
