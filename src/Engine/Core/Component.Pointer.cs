namespace Engine.Core;

public abstract partial class Component
{
    /// <summary>True before the component is attached and while its object is being built from data.</summary>
    internal bool IsBeingBuilt => _object is null || _object.Building;

    /// <summary>
    /// The pointer moved onto this object's UI element or one of its descendants. Sent by the UI event system, once
    /// per entry; a move between two descendants sends nothing here.
    /// </summary>
    protected virtual void OnPointerEnter()
    {
    }

    internal void RunPointerEnter() => OnPointerEnter();

    /// <summary>The pointer left this object's UI element and all of its descendants.</summary>
    protected virtual void OnPointerExit()
    {
    }

    internal void RunPointerExit() => OnPointerExit();

    /// <summary>The pointer was pressed on this object's UI element or one of its descendants.</summary>
    protected virtual void OnPointerDown()
    {
    }

    internal void RunPointerDown() => OnPointerDown();

    /// <summary>A press that began on this object's UI element or one of its descendants was released, wherever the pointer is.</summary>
    protected virtual void OnPointerUp()
    {
    }

    internal void RunPointerUp() => OnPointerUp();
}
