namespace Engine.Animation;

/// <summary>Which clock moves an animation controller.</summary>
public enum AnimationUpdateMode
{
    /// <summary>Scaled frame time: stands still while the time scale is 0.</summary>
    GameTime,

    /// <summary>Unscaled frame time: keeps moving while the game is paused (menus).</summary>
    RealTime,
}
