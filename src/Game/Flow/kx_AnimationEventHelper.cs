using Engine.Core;

namespace Game.Flow;

/// <summary>Receives the animation events of the pause menu's animations.</summary>
public sealed class kx_AnimationEventHelper : Component
{
    public SceneObject? OptionsUI;
    public SceneObject? CreditsUI;

    /// <summary>Opens the page that the pause menu's state asks for (fired when the panel has moved aside).</summary>
    public void Active()
    {
        switch (kx_PauseMenu.m_PauseState)
        {
            case PauseState.Options:
                if (OptionsUI is null)
                {
                    Log.Error("Options UI is Emty");
                }
                else
                {
                    OptionsUI.SetActive(true);
                }
                break;
            case PauseState.Credits:
                if (CreditsUI is null)
                {
                    Log.Error("Credits UI is Emty");
                }
                else
                {
                    CreditsUI.SetActive(true);
                }
                break;
            default:
                break;
        }
    }

    /// <summary>Deactivates this object (fired when a hide animation ends).</summary>
    public void Desactive() => Object.SetActive(false);
}
