using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Makes its object a moving body of the simulation, carrying the colliders on the object and its children (except
/// meshes and terrain, and those under a nearer body). A dynamic body is moved by the simulation and its object
/// follows after each physics step; a kinematic body follows its object (moved by code or a navigation agent) and
/// pushes dynamic bodies. Units: kilograms, metres, seconds.
/// </summary>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;
    private bool _freezeRotation;
    private bool _useGravity = true;
    private bool _kinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _linearDamping;
    private float _angularDamping = 0.005f;
    private bool _warnedNotFinite;

    internal JBody? Body { get; set; }

    internal PhysicsWorld? Physics { get; set; }

    internal List<Collider> Colliders { get; } = [];

    /// <summary>The force to apply over the next physics step, in newtons.</summary>
    internal Vector3 PendingForce { get; set; }

    /// <summary>The solid contact pairs this body is in, so the pairs of awake bodies are checked without the rest.</summary>
    internal List<ColliderPair> Pairs { get; } = [];

    /// <summary>The contact step in which <see cref="SeenPairs"/> was counted.</summary>
    internal long SeenStep { get; set; }

    /// <summary>How many of <see cref="Pairs"/> were seen in <see cref="SeenStep"/>: all of them means none parted.</summary>
    internal int SeenPairs { get; set; }

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    // Every value handed to the simulation must be finite: one NaN spreads through the solver to every body it touches.

    /// <summary>Mass in kilograms (at least 0.0001); the inertia follows from the colliders' shapes. A value that is not finite is ignored (a warning).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!Finite(value, "mass"))
            {
                return;
            }
            _mass = MathF.Max(0.0001f, value);
            ApplyMass();
        }
    }

    /// <summary>Linear velocity in metres per second. Setting it acts at once and wakes the body; a value that is not finite is ignored (a warning).</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            if (!Finite(value, "velocity"))
            {
                return;
            }
            _velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            if (!Finite(value, "angular velocity"))
            {
                return;
            }
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Contacts never turn the body: only its position moves.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is not null)
            {
                Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            }
        }
    }

    /// <summary>Whether the world's gravity acts on the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body is placed by its object's transform and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = default;
                    Body.AngularVelocity = default;
                }
            }
        }
    }

    /// <summary>The share of the linear velocity lost each physics step, 0 (none, the default) to 1.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            if (!Finite(value, "linear damping"))
            {
                return;
            }
            _linearDamping = Math.Clamp(value, 0f, 1f);
            if (Body is not null)
            {
                Body.Damping = (_linearDamping, _angularDamping);
            }
        }
    }

    /// <summary>The share of the angular velocity lost each physics step, 0 to 1 (default 0.005).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            if (!Finite(value, "angular damping"))
            {
                return;
            }
            _angularDamping = Math.Clamp(value, 0f, 1f);
            if (Body is not null)
            {
                Body.Damping = (_linearDamping, _angularDamping);
            }
        }
    }

    /// <summary>True while the simulation has put the body to sleep (it wakes when touched or pushed).</summary>
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>Changes the velocity at once by the given amount (metres per second), whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change) => Velocity += change;

    /// <summary>Applies an impulse (newton seconds) at the centre: the velocity changes at once by impulse ÷ mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Finite(impulse, "impulse"))
        {
            Velocity += impulse / _mass;
        }
    }

    /// <summary>Adds a force (newtons) that acts over the next physics step only: acceleration = force ÷ mass.</summary>
    public void AddForce(Vector3 force)
    {
        if (!Finite(force, "force"))
        {
            return;
        }
        PendingForce += force;
        Physics?.NoteForce(this);
        Body?.SetActivationState(true);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body to sleep until something touches it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    internal void ApplyMass()
    {
        if (Body is null)
        {
            return;
        }
        if (Body.Shapes.Count > 0)
        {
            Body.SetMassInertia(_mass);
        }
        else
        {
            // Without shapes the inertia is that of a unit sphere of the same mass.
            float i = 0.4f * _mass;
            Body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.CreateScale(i, i, i), _mass, false);
        }
    }

    /// <summary>Sets up a freshly made simulation body with the component's settings.</summary>
    internal void Configure(JBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Damping = (_linearDamping, _angularDamping);
        body.Velocity = _kinematic ? default : _velocity.ToJ();
        body.AngularVelocity = _kinematic ? default : _angularVelocity.ToJ();
        ApplyMass();
    }

    /// <summary>Keeps the last velocities so that a body enabled again starts with them.</summary>
    internal void Release()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }
        Body = null;
        Physics = null;
        PendingForce = default;
    }

    protected override void OnEnable() => Host.GetSystem<PhysicsWorld>().RegisterBody(this);

    protected override void OnDisable() => Physics?.UnregisterBody(this);

    private bool Finite(Vector3 v, string what) =>
        (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) || Refuse(what, v.ToString());

    private bool Finite(float v, string what) => float.IsFinite(v) || Refuse(what, v.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private bool Refuse(string what, string value)
    {
        if (!_warnedNotFinite)
        {
            _warnedNotFinite = true;
            Log.Warning($"Body '{Object.Name}': a {what} of {value} is not finite; ignored.");
        }
        return false;
    }
}
