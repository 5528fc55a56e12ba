using System.Numerics;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A character's upright capsule that code moves by a displacement: it slides along what it meets, climbs steps up
/// to <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/>, stays on the ground within
/// <see cref="SnapDistance"/> when walking down, and pushes dynamic bodies it walks into. In the simulation it is a
/// kinematic body, so it enters trigger volumes and dynamic bodies bounce off it. The capsule's centre is the
/// object's position plus <see cref="Collider.Center"/> in world axes; sizes are in metres and ignore scale.
/// </summary>
public sealed partial class CharacterMover : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _fallSpeed;
    private bool _warnedNotFinite;

    /// <summary>Capsule radius in metres.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0.01f, value);
            Rebuild();
        }
    }

    /// <summary>Capsule height in metres, from bottom to top; at least twice the radius.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Rebuild();
        }
    }

    /// <summary>The highest step (metres) the mover walks up onto.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest ground (degrees from flat) the mover walks up and stands on.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>The gap (metres) kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>While grounded, ground up to this far (metres) below the mover pulls it down instead of letting it fly off.</summary>
    public float SnapDistance { get; set; } = 0.3f;

    /// <summary>Whether the mover pushes the dynamic bodies it walks into.</summary>
    public bool PushesBodies { get; set; } = true;

    /// <summary>True when the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The normal of the ground under the mover after the last move (up when airborne).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The displacement of the last move divided by the frame time (metres per second).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public MoveContacts Contacts { get; private set; }

    internal override bool Kinematic => true;

    /// <summary>
    /// Moves by <paramref name="velocity"/> (metres per second) over the current frame time, horizontally only, and
    /// adds the fall that the mover's own gravity gives. Call once per frame. Returns whether the mover is grounded.
    /// </summary>
    public bool SimpleMove(Vector3 velocity)
    {
        float dt = Time.Delta;
        if (dt <= 0f)
        {
            return IsGrounded;
        }
        float gravity = Physics?.Gravity.Y ?? -9.81f;
        _fallSpeed = IsGrounded ? gravity * dt : _fallSpeed + gravity * dt;
        Move(new Vector3(velocity.X * dt, _fallSpeed * dt, velocity.Z * dt));
        if (IsGrounded)
        {
            _fallSpeed = 0f;
        }
        return IsGrounded;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (metres, already multiplied by the frame time) with collisions: slides along
    /// walls, climbs steps and walkable slopes, and lands on the ground. Returns what it touched. A motion that is not
    /// finite (NaN or infinite) counts as none, with one warning per mover.
    /// </summary>
    public MoveContacts Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            // A NaN pose would drop the mover through every floor and poison the physics world's tree.
            if (!_warnedNotFinite)
            {
                _warnedNotFinite = true;
                Log.Warning($"Character mover '{Object.Name}' was asked to move by {motion}, which is not finite; it stays put.");
            }
            motion = Vector3.Zero;
        }
        PhysicsWorld? physics = Physics;
        if (physics is null || OwnBody is null)
        {
            Transform.Position += motion;
            return MoveContacts.None;
        }
        physics.SyncForQuery();
        if (OwnBody is null)
        {
            Transform.Position += motion;
            return MoveContacts.None;
        }
        Vector3 start = OwnBody.Position.ToV();
        Vector3 end = Solve(physics, start, motion, out MoveContacts contacts);
        long before = Host.World.TransformVersion;
        Transform.Position = end - Center;
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
        OwnBody.Position = end.ToJ();
        physics.NoteOwnWrite(before);
        float dt = Time.Delta;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        Contacts = contacts;
        return contacts;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        float h = MathF.Max(_height, 2f * _radius);
        into.Add(new OwnedCapsuleShape(this, _radius, h - 2f * _radius));
    }

    internal override void OwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position + Center;
        rotation = Quaternion.Identity;
    }
}
