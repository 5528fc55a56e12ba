using Engine.Input;

namespace Game.Kit.Touch;

/// <summary>
/// An on-screen control set (sticks and buttons) that stands in for the keyboard and mouse on a touch device.
/// The desktop has none.
/// </summary>
public interface ITouchRig
{
    /// <summary>The rig is shown and takes the player's input.</summary>
    bool IsActive { get; }

    /// <summary>The rig's value for a named axis, in −1..1 (look axes may exceed it); false when the rig has no such axis.</summary>
    bool TryGetAxis(string name, out float value);

    /// <summary>True only in the frame in which the rig's button standing for the key went down.</summary>
    bool KeyWentDown(Key key);
}
