namespace Engine.Input;

/// <summary>What the window does with the cursor.</summary>
public enum CursorLock
{
    /// <summary>The cursor moves freely, in and out of the window.</summary>
    None,

    /// <summary>Held at the window centre and hidden; the mouse still reports its movement.</summary>
    Locked,

    /// <summary>Kept inside the window.</summary>
    Confined,
}
