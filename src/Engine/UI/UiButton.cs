using Engine.Events;

namespace Engine.UI;

/// <summary>A button: a press released over it clicks it, running its scene-wired calls, then its code listeners.</summary>
public sealed class UiButton : UiSelectable
{
    public SceneEvent Clicked { get; } = new();

    /// <summary>Clicks the button as the pointer would; nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }
        Clicked.Log ??= Log;
        Clicked.Invoke();
    }

    internal override void PointerClicked() => Click();
}
