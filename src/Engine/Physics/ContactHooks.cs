/*
 * Delivers a trigger or collision report to the components whose class overrides the matching
 * hook. Send and the public Listens both look at the collider's own object and then at its body's
 * object when that is a different one. Both pick components through MaskOf, which works out a
 * class's overridden hooks once and keeps them in a cache shared by all threads.
 */
using System.Collections.Concurrent;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Physics;

/// <summary>Sends one contact report to the components that override its hook.</summary>
internal static class ContactHooks
{
    /// <summary>
    /// The order must follow the numeric values of ContactKind: a kind is used as the index here
    /// and as the bit number in the masks.
    /// </summary>
    private static readonly string[] HookNames =
        ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];

    // Which hooks a component class overrides, one bit per kind (hosts on several test threads share it).
    private static readonly ConcurrentDictionary<Type, int> Overrides = new();

    /// <summary>Sends to the components of the collider's object and, when it is another object, of its body's object.</summary>
    public static void Send(ContactKind kind, Collider receiver, Collider other, in Collision info, Log log)
    {
        SceneObject own = receiver.Object;
        SendTo(own, kind, other, info, log);
        // AttachedBody is read only after the own object's hooks have run, so a change they make
        // to it counts here. The reference check keeps a collider on the body's own object from
        // getting the report twice.
        if (receiver.AttachedBody is { } body && !ReferenceEquals(body.Object, own))
        {
            SendTo(body.Object, kind, other, info, log);
        }
    }

    /// <summary>True when a component on the collider's object, or on the object of its body, has the hook.</summary>
    public static bool Listens(Collider c, ContactKind kind)
    {
        if (Listens(c.Object, kind))
        {
            return true;
        }
        return c.AttachedBody is { } body && !ReferenceEquals(body.Object, c.Object) && Listens(body.Object, kind);
    }

    private static bool Listens(SceneObject o, ContactKind kind)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((MaskOf(components[i].GetType()) & (1 << (int)kind)) != 0)
            {
                return true;
            }
        }
        return false;
    }

    private static void SendTo(SceneObject o, ContactKind kind, Collider other, in Collision info, Log log)
    {
        // Checked anew for each object, since hooks run earlier may have destroyed or deactivated
        // it.
        if (!o.IsAlive || !o.ActiveInHierarchy)
        {
            return;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsAlive || (MaskOf(c.GetType()) & (1 << (int)kind)) == 0)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter:
                        c.RunTriggerEnter(other);
                        break;
                    case ContactKind.TriggerStay:
                        c.RunTriggerStay(other);
                        break;
                    case ContactKind.TriggerExit:
                        c.RunTriggerExit(other);
                        break;
                    case ContactKind.CollisionEnter:
                        c.RunCollisionEnter(info);
                        break;
                    case ContactKind.CollisionStay:
                        c.RunCollisionStay(info);
                        break;
                    default:
                        c.RunCollisionExit(info);
                        break;
                }
            }
            catch (Exception e)
            {
                // Catching per component lets the remaining components still get the report when
                // one hook throws.
                log.Exception(e, $"{HookNames[(int)kind]} of {c}");
            }
        }
    }

    /// <summary>
    /// A class overriding OnTriggerEnter (index 0) and OnCollisionEnter (index 3) gets 1 + 8 = 9.
    /// Threads racing on a new type may both compute the mask, harmlessly, as the results are
    /// equal.
    /// </summary>
    private static int MaskOf(Type t) => Overrides.GetOrAdd(t, static type =>
    {
        int mask = 0;
        for (int k = 0; k < HookNames.Length; k++)
        {
            if (HookMask.Overrides(type, HookNames[k]))
            {
                mask |= 1 << k;
            }
        }
        return mask;
    });
}
