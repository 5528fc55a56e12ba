using Engine.Core;

namespace Engine.Content;

/// <summary>
/// A component whose data members alone do not tell what it is doing: after a live clone has copied them, it takes
/// from the original whatever run-time state must match (before the clone's creation hooks run).
/// </summary>
internal interface ILiveCloneFinish
{
    void FinishClone(Component original);
}
