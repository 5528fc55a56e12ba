using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Kit.Effects;

namespace Game.Kit.FirstPerson;

/// <summary>
/// A thrown grenade: at its time it hurts every thing with hit points within the blast radius (less toward the
/// edge), pushes rigid bodies away and removes itself.
/// </summary>
public sealed class FpkGrenade : Component
{
    /// <summary>Who threw it (blast settings, sound and the attacker).</summary>
    public FpkGrenadeThrower? thrower;

    /// <summary>Game time of the blast.</summary>
    public float explodeTime;

    private readonly List<Collider> _touched = [];
    private readonly List<IFpkHitPoints> _hurt = [];
    private PhysicsWorld? _physics;

    protected override void OnCreate() => _physics = Host.GetSystem<PhysicsWorld>();

    protected override void OnFrame()
    {
        if (thrower is null || _physics is null || Time.Now < explodeTime || IsDestroying)
        {
            return;
        }
        Vector3 centre = Transform.Position;
        _physics.OverlapSphere(centre, thrower.blastRadius, _touched);
        _hurt.Clear();
        SceneObject? attacker = thrower.GetComponent<FpkWeapons>()?.player?.Object;
        for (int i = 0; i < _touched.Count; i++)
        {
            Collider c = _touched[i];
            if (c.Object == Object)
            {
                continue;
            }
            Vector3 away = c.Transform.Position - centre;
            float distance = away.Length();
            float share = Math.Clamp(1f - distance / thrower.blastRadius, 0f, 1f);
            Vector3 dir = distance > 0.001f ? away / distance : Vector3.UnitY;
            if (c.Object.GetComponentInParent<IFpkHitPoints>() is { } target && !_hurt.Contains(target))
            {
                _hurt.Add(target);
                target.ApplyDamage(new FpkDamage(thrower.blastDamage * share, c.Transform.Position, dir, attacker, FpkDamageKind.Explosion));
            }
            if (c.AttachedBody is { IsKinematic: false } body && c.AttachedBody.Object != Object)
            {
                body.WakeUp();
                body.AddImpulse(dir * thrower.blastForce * share);
            }
        }
        thrower.PlayBlast();
        FightEffects.For(World).Blast(centre);
        Object.Destroy();
    }
}
