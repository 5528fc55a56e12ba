using System.Numerics;

namespace Engine.Physics;

// The collide-and-slide solver: lift by the step offset, slide sideways, come down again and land. When the lift
// ends on ground too steep to stand on, the move is done again without it, so a steep slope is not climbed step by
// step.
public sealed partial class CharacterMover
{
    private const int SlideIterations = 3;
    private const float Tiny = 1e-5f;

    private float HalfLength => MathF.Max(0f, MathF.Max(_height, 2f * _radius) * 0.5f - _radius);

    private float MinGroundUp => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;

    private Vector3 Solve(PhysicsWorld physics, Vector3 start, Vector3 motion, out MoveContacts contacts)
    {
        var side = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        bool wasGrounded = IsGrounded;
        bool stepping = wasGrounded && side.LengthSquared() > Tiny * Tiny && StepOffset > 0f;
        float feet = start.Y - HalfLength - _radius;

        Vector3 end = Pass(physics, start, side, up, down, stepping, wasGrounded, feet, out contacts, out bool landed, out bool walkable,
            out Vector3 groundNormal, out float groundHeight);
        // A lifted move must end on walkable ground no higher than a step: otherwise it climbed a slope or an edge.
        if (stepping && landed && (!walkable || groundHeight - feet > StepOffset + SkinWidth))
        {
            end = Pass(physics, start, side, up, down, false, wasGrounded, feet, out contacts, out landed, out walkable, out groundNormal, out _);
        }
        IsGrounded = landed && walkable;
        GroundNormal = IsGrounded ? groundNormal : Vector3.UnitY;
        return end;
    }

    private Vector3 Pass(PhysicsWorld physics, Vector3 start, Vector3 side, float up, float down, bool stepping, bool wasGrounded,
        float feet, out MoveContacts contacts, out bool landed, out bool walkable, out Vector3 groundNormal, out float groundHeight)
    {
        contacts = MoveContacts.None;
        Vector3 pos = start;

        // Up: the upward part of the motion, plus the step offset when walking.
        float lift = 0f;
        float wantUp = up + (stepping ? StepOffset : 0f);
        if (wantUp > 0f)
        {
            float rose = Travel(physics, pos, Vector3.UnitY, wantUp, out bool blocked, out _, out _);
            if (blocked && rose < up)
            {
                contacts |= MoveContacts.Above;
            }
            pos.Y += rose;
            lift = MathF.Max(0f, rose - up);
        }

        pos = Slide(physics, pos, side, feet, ref contacts);

        // Down: give back the lift, fall by the downward part, and snap to ground close below when walking.
        float must = lift + down;
        float snap = wasGrounded && up <= 0f ? SnapDistance : 0f;
        landed = false;
        walkable = false;
        groundNormal = Vector3.UnitY;
        groundHeight = float.NegativeInfinity;
        if (must + snap > 0f)
        {
            float fell = Travel(physics, pos, -Vector3.UnitY, must + snap, out bool hit, out Vector3 n, out Vector3 point);
            if (hit)
            {
                pos.Y -= fell;
                landed = true;
                groundHeight = point.Y;
                groundNormal = n;
                walkable = n.Y >= MinGroundUp || StandsOnEdge(physics, pos, point, out groundNormal);
                contacts |= MoveContacts.Below;
            }
            else
            {
                pos.Y -= must;
            }
        }
        else
        {
            // Not moving vertically: still look just below to know whether the mover stands.
            float gap = Travel(physics, pos, -Vector3.UnitY, SkinWidth * 2f, out bool hit, out Vector3 n, out Vector3 point);
            if (hit)
            {
                pos.Y -= gap;
                landed = true;
                groundHeight = point.Y;
                groundNormal = n;
                walkable = n.Y >= MinGroundUp || StandsOnEdge(physics, pos, point, out groundNormal);
                contacts |= MoveContacts.Below;
            }
        }
        return pos;
    }

    /// <summary>Horizontal collide-and-slide; walls are met with their normals made level, so walls never lift the mover.</summary>
    private Vector3 Slide(PhysicsWorld physics, Vector3 pos, Vector3 motion, float feet, ref MoveContacts contacts)
    {
        Vector3 remaining = motion;
        Vector3 firstDir = motion.LengthSquared() > 0f ? Vector3.Normalize(motion) : Vector3.Zero;
        for (int i = 0; i < SlideIterations; i++)
        {
            float len = remaining.Length();
            if (len < Tiny)
            {
                break;
            }
            Vector3 dir = remaining / len;
            if (!Sweep(physics, pos, dir, len, out float t, out Vector3 n, out Vector3 point, out Collider? other))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Min(len, t - SkinWidth);
            pos += dir * travel;
            travel = MathF.Max(0f, travel);
            contacts |= MoveContacts.Sides;
            if (PushesBodies && other?.AttachedBody is { IsKinematic: false } body)
            {
                Push(body, dir, len);
            }
            remaining = dir * (len - travel);
            // A walkable surface low enough to step on is climbed along its plane; anything else is a wall.
            bool climbable = n.Y >= MinGroundUp && point.Y - feet <= StepOffset + Tiny;
            Vector3 plane = climbable ? n : Level(n);
            if (plane == Vector3.Zero)
            {
                break;
            }
            remaining -= plane * Vector3.Dot(remaining, plane);
            // Never slide back against the way the mover was asked to go.
            if (Vector3.Dot(remaining, firstDir) < 0f)
            {
                break;
            }
        }
        return pos;
    }

    /// <summary>
    /// How far the capsule can go along a unit direction keeping the skin gap; negative (down to minus the skin)
    /// when it stands closer than the gap and has to back off.
    /// </summary>
    private float Travel(PhysicsWorld physics, Vector3 pos, Vector3 dir, float distance, out bool hit, out Vector3 normal, out Vector3 point)
    {
        hit = Sweep(physics, pos, dir, distance, out float t, out normal, out point, out _);
        return hit ? MathF.Min(distance, t - SkinWidth) : distance;
    }

    /// <summary>
    /// Sweeps from one skin width behind the capsule, so that something it already touches is found at distance
    /// about zero instead of being passed over as an overlap. <paramref name="t"/> is measured from <paramref name="pos"/>.
    /// </summary>
    private bool Sweep(PhysicsWorld physics, Vector3 pos, Vector3 dir, float distance, out float t, out Vector3 normal, out Vector3 point, out Collider? other)
    {
        bool hit = physics.MoverSweep(this, _radius, HalfLength, pos - dir * SkinWidth, dir, distance + 2f * SkinWidth,
            out float lambda, out normal, out point, out other);
        t = lambda - SkinWidth;
        return hit;
    }

    /// <summary>
    /// The rounded bottom resting on an edge reports a slanted normal: look straight down just beyond the contact
    /// and below the capsule's middle for a walkable top.
    /// </summary>
    private bool StandsOnEdge(PhysicsWorld physics, Vector3 pos, Vector3 contact, out Vector3 normal)
    {
        float bottom = pos.Y - HalfLength - _radius;
        float probe = SkinWidth * 2f + 0.05f;
        var outward = new Vector3(contact.X - pos.X, 0f, contact.Z - pos.Z);
        if (outward.LengthSquared() > Tiny * Tiny)
        {
            Vector3 beyond = contact + Vector3.Normalize(outward) * 0.02f;
            var origin = new Vector3(beyond.X, contact.Y + 0.05f, beyond.Z);
            if (physics.MoverRay(this, origin, -Vector3.UnitY, 0.1f, out float t, out normal) && t > 0f && normal.Y >= MinGroundUp)
            {
                return true;
            }
        }
        var centre = new Vector3(pos.X, bottom + 0.05f, pos.Z);
        if (physics.MoverRay(this, centre, -Vector3.UnitY, probe + 0.05f, out _, out normal) && normal.Y >= MinGroundUp)
        {
            return true;
        }
        normal = Vector3.UnitY;
        return false;
    }

    private void Push(PhysicsBody body, Vector3 dir, float distance)
    {
        float dt = Time.Delta;
        if (dt <= 0f)
        {
            return;
        }
        float speed = distance / dt;
        Vector3 v = body.Velocity;
        float along = Vector3.Dot(v, dir);
        if (along < speed)
        {
            body.Velocity = v + dir * (speed - along);
        }
    }

    private static Vector3 Level(Vector3 n)
    {
        var flat = new Vector3(n.X, 0f, n.Z);
        float len = flat.Length();
        return len > Tiny ? flat / len : Vector3.Zero;
    }
}
