using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Optional: the player's visible model, shown in third person and hidden in first person. At its start it tells
/// the camera about itself; the camera records when the glide back to first person ended.
/// </summary>
public sealed class FpkThirdPersonCharacter : Component
{
    /// <summary>The model object shown in third person (this object when not set).</summary>
    public SceneObject? model;

    /// <summary>Turn the model to the view's yaw at all times instead of letting the camera orbit an idle player.</summary>
    public bool constantLooking;

    /// <summary>Game time of the last switch back to first person (written by the camera).</summary>
    public float switchTime;
}
