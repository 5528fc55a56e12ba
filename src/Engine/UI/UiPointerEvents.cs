using Engine.Core;
using Engine.Events;

namespace Engine.UI;

/// <summary>
/// Scene-wired events for the pointer hooks of this object's UI element: each hook invokes its event's authored
/// calls (for example a highlight operation with a fixed true or false), then its code listeners.
/// </summary>
public sealed class UiPointerEvents : Component
{
    public SceneEvent Entered { get; } = new();

    public SceneEvent Exited { get; } = new();

    public SceneEvent Pressed { get; } = new();

    public SceneEvent Released { get; } = new();

    protected override void OnPointerEnter() => Fire(Entered);

    protected override void OnPointerExit() => Fire(Exited);

    protected override void OnPointerDown() => Fire(Pressed);

    protected override void OnPointerUp() => Fire(Released);

    private void Fire(SceneEvent e)
    {
        e.Log ??= Log;
        e.Invoke();
    }
}
