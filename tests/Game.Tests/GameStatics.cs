using Game.Events;
using Game.Flow;
using Game.Kit.FirstPerson;

namespace Game.Tests;

/// <summary>
/// The game's program-wide state (pause flag and page, look sensitivity, message-bus manager) as at program start,
/// so that no test sees what an earlier one left behind, whatever order they run in.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        kx_PauseMenu.m_Pause = false;
        kx_PauseMenu.m_PauseState = PauseState.None;
        FpkLookSensitivity.Value = FpkLookSensitivity.Start;
        GlobalMessageEventManager.instance = null;
    }
}
