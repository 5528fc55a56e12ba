/*
 * Tells whether a queued ContactEvent is a trigger or solid contact starting, lasting or ending.
 */
namespace Engine.Physics;

internal enum ContactKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}
