using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// What a collision hook receives: the other collider of the solid contact, its object and body, and the
/// velocity of the other side relative to this one (metres per second) when the contact was reported.
/// </summary>
public readonly record struct Collision(Collider Collider, Collider OwnCollider, Vector3 RelativeVelocity)
{
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;

    public PhysicsBody? Body => Collider.AttachedBody;

    public string Tag => Collider.Object.Tag;
}
