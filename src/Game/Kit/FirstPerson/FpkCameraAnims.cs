using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Maths;

namespace Game.Kit.FirstPerson;

/// <summary>
/// The head-bob curves of walking and sprinting: this frame's camera position bob (x sideways, y up, metres) and
/// angle bob (x yaw, y pitch, z roll, degrees per frame unit) that the camera adds to the view.
/// </summary>
public sealed class FpkCameraAnims : Component
{
    /// <summary>Bob cycles per metre walked.</summary>
    public float walkBobRate = 0.9f;

    /// <summary>Bob cycles per metre sprinted.</summary>
    public float sprintBobRate = 0.7f;

    /// <summary>Position bob sizes in metres while walking and sprinting.</summary>
    public Vector2 walkPosBob = new(0.03f, 0.05f);

    /// <inheritdoc cref="walkPosBob"/>
    public Vector2 sprintPosBob = new(0.06f, 0.09f);

    /// <summary>Angle bob sizes while walking and sprinting.</summary>
    public Vector3 walkAngleBob = new(0.02f, 0.04f, 0.03f);

    /// <inheritdoc cref="walkAngleBob"/>
    public Vector3 sprintAngleBob = new(0.04f, 0.08f, 0.06f);

    /// <summary>This frame's camera position animation (x, y).</summary>
    public Vector2 camPosAnim;

    /// <summary>This frame's camera angle animation (x, y, z).</summary>
    public Vector3 camAngleAnim;

    /// <summary>The body whose walking drives the bob.</summary>
    public FpkBody? body;

    /// <summary>Footstep sounds, one picked at random per step; played on <see cref="footstepSource"/>.</summary>
    public List<AudioClip?> footstepSounds = [];

    /// <inheritdoc cref="footstepSounds"/>
    public AudioSource? footstepSource;

    /// <summary>Volume of a footstep (sprinting plays louder, crouching softer).</summary>
    public float footstepVolume = 0.5f;

    /// <summary>Rate per second at which the bob fades in and out when walking starts and stops.</summary>
    public float fadeSpeed = 4f;

    private float _phase;
    private float _weight;
    private float _sprintBlend;
    private int _lastStep;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || body is null)
        {
            return;
        }
        Vector3 v = body.capsule?.Velocity ?? Vector3.Zero;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        bool walking = body.moving && body.grounded && speed > 0.1f;
        _weight = MathEx.MoveTowards(_weight, walking ? 1f : 0f, fadeSpeed * dt);
        _sprintBlend = MathEx.MoveTowards(_sprintBlend, body.sprintActive ? 1f : 0f, fadeSpeed * dt);
        float rate = walkBobRate + (sprintBobRate - walkBobRate) * _sprintBlend;
        if (walking)
        {
            _phase += speed * dt * rate * MathF.PI;
            if (_phase > 1000f * MathF.PI)
            {
                _phase -= 1000f * MathF.PI;
                _lastStep -= 1000;
            }
            int step = (int)(_phase / MathF.PI);
            if (step != _lastStep)
            {
                _lastStep = step;
                PlayStep();
            }
        }
        Vector2 pos = Vector2.Lerp(walkPosBob, sprintPosBob, _sprintBlend) * _weight;
        Vector3 ang = Vector3.Lerp(walkAngleBob, sprintAngleBob, _sprintBlend) * _weight;
        float s = MathF.Sin(_phase);
        float c2 = MathF.Cos(2f * _phase);
        // Sideways once per stride, down and up once per step; the angles follow the same rhythm.
        camPosAnim = new Vector2(s * pos.X, -c2 * pos.Y);
        camAngleAnim = new Vector3(s * ang.X, c2 * ang.Y, s * ang.Z);
    }

    /// <summary>The stride phase in radians: one step every π.</summary>
    public float Phase => _phase;

    private void PlayStep()
    {
        if (footstepSource is null || footstepSounds.Count == 0 || body is null)
        {
            return;
        }
        float volume = footstepVolume * (body.sprintActive ? 1.4f : body.crouched || body.prone ? 0.4f : 1f);
        footstepSource.PlayOneShot(footstepSounds[Random.Range(0, footstepSounds.Count)], volume);
    }
}
