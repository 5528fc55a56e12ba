using System.Numerics;
using Engine.Physics;

namespace Game.Camera;

// Angle limits and the obstacle test of the third-person camera.
public sealed partial class CameraControl
{
    /// <summary>
    /// The angle's truncating remainder of 360 (it keeps the sign, so −370 gives −10 and 725 gives 5), clamped to
    /// [<paramref name="min"/>, <paramref name="max"/>]. Degrees.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float a = angle % 360f;
        return a < min ? min : a > max ? max : a;
    }

    /// <summary>
    /// How far the camera must come in from <see cref="zoomDistance"/> to stay clear of obstacles: a sphere of
    /// <see cref="sphereSizeTpCol"/> cast from <paramref name="target"/> along <paramref name="direction"/> for at
    /// most <see cref="zoomDistance"/> metres against the layers of <see cref="clipMask"/>. A hit returns its distance
    /// − <see cref="zoomDistance"/> + <see cref="rayTestPadding"/> (metres, usually negative); no hit, or a hit on an
    /// object tagged "Usable" or "NoHitMark", returns 0.
    /// </summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        PhysicsWorld? physics = _physics ?? Host.GetSystem<PhysicsWorld>();
        _physics = physics;
        if (!physics.SphereCast(target, sphereSizeTpCol, direction, out CastHit hit, zoomDistance, clipMask))
        {
            return 0f;
        }
        if (hit.Object.CompareTag("Usable") || hit.Object.CompareTag("NoHitMark"))
        {
            return 0f;
        }
        return hit.Distance - zoomDistance + rayTestPadding;
    }
}
