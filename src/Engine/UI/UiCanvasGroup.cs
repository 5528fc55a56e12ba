using Engine.Animation;
using Engine.Core;

namespace Engine.UI;

/// <summary>Settings for this object's UI element and everything below it.</summary>
public sealed class UiCanvasGroup : Component, IAnimatableAlpha
{
    /// <summary>Multiplies the opacity of the whole subtree, 0 to 1.</summary>
    public float Alpha = 1f;

    /// <summary>When false, no control in the subtree reacts to the pointer.</summary>
    public bool Interactable = true;

    /// <summary>When false, the pointer passes through the subtree to what lies beneath.</summary>
    public bool BlocksRaycasts = true;

    float IAnimatableAlpha.Alpha
    {
        get => Alpha;
        set => Alpha = value;
    }
}
