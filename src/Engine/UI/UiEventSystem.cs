using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Routes the pointer to UI elements. The UI sends pointer events, clicks, drags and focus only while at least one
/// enabled event system is in the loaded scenes; without one the UI is drawn but does not react.
/// </summary>
public sealed class UiEventSystem : Component
{
    protected override void OnEnable() => Host.GetSystem<UiSystem>().EventSystems++;

    protected override void OnDisable() => Host.GetSystem<UiSystem>().EventSystems--;
}
