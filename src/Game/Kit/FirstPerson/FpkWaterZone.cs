using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Camera;

namespace Game.Kit.FirstPerson;

/// <summary>
/// A trigger volume of water: a player body whose chest is below the surface swims, and the view counts as under
/// water while the main camera is below the surface.
/// </summary>
public sealed class FpkWaterZone : Component
{
    /// <summary>World height of the water surface in metres; when <see cref="surfaceFromTrigger"/> is set, the top of the trigger.</summary>
    public float surfaceHeight;

    /// <summary>Take the surface height from the top of this object's trigger collider at the start.</summary>
    public bool surfaceFromTrigger = true;

    /// <summary>Height of the chest above the feet in metres: deeper water than this makes the body swim.</summary>
    public float swimDepth = 1.1f;

    /// <summary>How far above the swimming depth the feet float at most, in metres (the head stays out).</summary>
    public float floatHeight = 0.35f;

    /// <summary>The body inside the water, or none.</summary>
    public FpkBody? bodyInside;

    /// <summary>True while the main camera is below the surface with a body inside.</summary>
    public bool viewUnderwater;

    private Transform? _camera;
    private CameraControl? _control;

    protected override void OnFirstFrame()
    {
        if (surfaceFromTrigger && GetComponent<Collider>() is { } trigger)
        {
            surfaceHeight = trigger.Bounds.Max.Y;
        }
        Engine.Rendering.Camera? main = Host.GetSystem<CameraRegistry>().Main;
        _camera = main?.Transform;
        _control = main?.GetComponent<CameraControl>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<FpkBody>() is { } body)
        {
            bodyInside = body;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (bodyInside is not null && other.Object == bodyInside.Object)
        {
            bodyInside.swimming = false;
            bodyInside.swimCeiling = float.PositiveInfinity;
            bodyInside = null;
            SetUnderwater(false);
        }
    }

    protected override void OnFrame()
    {
        if (bodyInside is null)
        {
            return;
        }
        if (!bodyInside.IsAlive)
        {
            bodyInside = null;
            SetUnderwater(false);
            return;
        }
        // Once swimming, the body swims on until the chest is well out, so it floats at the surface without bobbing.
        float feet = bodyInside.Transform.Position.Y;
        bodyInside.swimming = feet + swimDepth < surfaceHeight + (bodyInside.swimming ? floatHeight + 0.1f : 0f);
        bodyInside.swimCeiling = surfaceHeight - swimDepth + floatHeight;
        SetUnderwater(_camera is not null && _camera.Position.Y < surfaceHeight);
    }

    private void SetUnderwater(bool under)
    {
        viewUnderwater = under;
        if (_control is not null)
        {
            _control.viewUnderwater = under;
        }
    }
}
