using System.Numerics;
using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// One blow: <paramref name="Amount"/> hit points, the world <paramref name="Point"/> struck, the unit
/// <paramref name="Direction"/> it travelled, the <paramref name="Attacker"/> object (none when unknown) and its kind.
/// </summary>
public readonly record struct FpkDamage(float Amount, Vector3 Point, Vector3 Direction, SceneObject? Attacker, FpkDamageKind Kind);
