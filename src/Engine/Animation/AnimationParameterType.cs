namespace Engine.Animation;

public enum AnimationParameterType
{
    Int,
    Float,
    Bool,

    /// <summary>A bool that stays set until a transition whose conditions use it fires, which clears it.</summary>
    Trigger,
}
