using Engine.Physics;

namespace Engine.Core;

/// <summary>
/// Contact hooks. They run after the physics step that found the contact, on every component of an active object
/// that carries one of the two colliders (and of the object of the physics body the collider belongs to, when that
/// is another object), whether or not the component is enabled. One enter and one exit per pair of colliders.
/// </summary>
public abstract partial class Component
{
    /// <summary>Another collider started to overlap a trigger volume of this object (or this object's collider entered one).</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);

    /// <summary>Every physics step after the enter while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);

    /// <summary>The overlap ended (not sent when a collider is disabled or destroyed).</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>A solid contact with another collider began.</summary>
    protected virtual void OnCollisionEnter(Collision info)
    {
    }

    internal void RunCollisionEnter(Collision info) => OnCollisionEnter(info);

    /// <summary>Every physics step after the enter while the solid contact lasts.</summary>
    protected virtual void OnCollisionStay(Collision info)
    {
    }

    internal void RunCollisionStay(Collision info) => OnCollisionStay(info);

    /// <summary>The solid contact ended.</summary>
    protected virtual void OnCollisionExit(Collision info)
    {
    }

    internal void RunCollisionExit(Collision info) => OnCollisionExit(info);
}
