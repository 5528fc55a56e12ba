using Engine.Core;
using Engine.Rendering;
using Game.Camera;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Optional: the player's visible model, shown in third person and hidden in first person. At its start it tells
/// the camera about itself; the camera records when the glide back to first person ended.
/// </summary>
public sealed class FpkThirdPersonCharacter : Component
{
    /// <summary>The model object shown in third person.</summary>
    public SceneObject? model;

    /// <summary>Keep the camera from orbiting an idle player on its own: the view always aims.</summary>
    public bool constantLooking;

    /// <summary>Game time of the last switch back to first person (written by the camera).</summary>
    public float switchTime;

    private CameraControl? _camera;

    protected override void OnFirstFrame()
    {
        _camera = Host.GetSystem<CameraRegistry>().Main?.GetComponent<CameraControl>();
        if (_camera is not null)
        {
            _camera.PlayerCharacterObj = Object;
            _camera.PlayerCharacterComponent = this;
            _camera.constantLooking = constantLooking;
        }
    }

    protected override void OnFrame()
    {
        bool show = _camera is { thirdPersonActive: true };
        if (model is not null && model.ActiveSelf != show)
        {
            model.SetActive(show);
        }
    }
}
