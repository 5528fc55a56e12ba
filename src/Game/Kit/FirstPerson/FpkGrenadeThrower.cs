using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Kit.FirstPerson;

/// <summary>The off-hand grenades of the player weapons: how many are left and how they are thrown.</summary>
public sealed class FpkGrenadeThrower : Component
{
    /// <summary>Grenades carried.</summary>
    public int grenades = 3;

    /// <summary>Throw speed in metres per second along the view, plus an upward part.</summary>
    public float throwSpeed = 14f;

    /// <inheritdoc cref="throwSpeed"/>
    public float throwLift = 3f;

    /// <summary>Seconds from the throw to the blast.</summary>
    public float fuse = 2f;

    /// <summary>Reach of the blast in metres, hit points at its centre, and impulse at its centre.</summary>
    public float blastRadius = 5f;

    /// <inheritdoc cref="blastRadius"/>
    public float blastDamage = 120f;

    /// <inheritdoc cref="blastRadius"/>
    public float blastForce = 25f;

    /// <summary>Sound of the blast, played on <see cref="audioSource"/>.</summary>
    public AudioClip? blastSound;

    /// <inheritdoc cref="blastSound"/>
    public AudioSource? audioSource;

    private Material? _material;

    /// <summary>Throws one grenade from <paramref name="from"/> along its forward; false when none are left.</summary>
    public bool Throw(Transform from)
    {
        if (grenades <= 0)
        {
            return false;
        }
        grenades--;
        _material ??= new Material { Colour = new Vector4(0.2f, 0.3f, 0.15f, 1f) };
        SceneObject g = World.CreateObject("Grenade");
        g.Transform.Position = from.Position + from.Forward * 0.6f;
        g.Transform.LocalScale = new Vector3(0.15f);
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Sphere;
        r.Material = _material;
        g.AddComponent<ColliderSphere>().Radius = 0.5f;
        PhysicsBody body = g.AddComponent<PhysicsBody>();
        body.Mass = 0.4f;
        body.Velocity = from.Forward * throwSpeed + Vector3.UnitY * throwLift;
        FpkGrenade grenade = g.AddComponent<FpkGrenade>();
        grenade.thrower = this;
        grenade.explodeTime = Time.Now + fuse;
        return true;
    }

    /// <summary>Plays the blast sound (the grenade's own object is gone a moment later).</summary>
    internal void PlayBlast() => audioSource?.PlayOneShot(blastSound);
}
