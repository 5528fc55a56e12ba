using Engine.Core;
using Engine.UI;

namespace Game.Flow;

/// <summary>Shows an information text while the game runs and hides it while the game is paused.</summary>
public sealed class Zell_Test : Component
{
    public UiText? Info;

    protected override void OnFrame() => Info?.Object.SetActive(!kx_PauseMenu.m_Pause);
}
