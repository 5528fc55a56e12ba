using Engine.Core;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer hook it gets into a shared list, as "enter:Name".</summary>
internal sealed class PointerRecorder : Component
{
    public List<string>? Into;

    protected override void OnPointerEnter() => Into?.Add("enter:" + Name);

    protected override void OnPointerExit() => Into?.Add("exit:" + Name);

    protected override void OnPointerDown() => Into?.Add("down:" + Name);

    protected override void OnPointerUp() => Into?.Add("up:" + Name);
}
