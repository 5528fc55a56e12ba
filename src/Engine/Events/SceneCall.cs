using Engine.Core;

namespace Engine.Events;

/// <summary>
/// One authored call of a scene-wired event: an operation by name on a component of the target object (or, with
/// no component type, on the object itself: "SetActive"), with at most one fixed argument (text, bool, integer,
/// real, an object or a component). A dynamic call receives the value the event carries instead.
/// </summary>
public sealed class SceneCall
{
    public SceneObject? Target { get; set; }

    /// <summary>The component class name on the target; null or empty for the object's own operations.</summary>
    public string? ComponentType { get; set; }

    public string Method { get; set; } = "";

    public object? Argument { get; set; }

    public bool HasArgument { get; set; }

    /// <summary>Passes the event's own value (a slider's value, a toggle's state) instead of a fixed argument.</summary>
    public bool Dynamic { get; set; }

    internal Delegate? Bound { get; set; }

    internal object? BoundTo { get; set; }
}
