using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Optional: when the player strays farther than <see cref="threshold"/> from the origin, shifts every root object
/// back by the player's horizontal offset so numbers stay small, and records when it did.
/// </summary>
public sealed class FpkWorldRecenter : Component
{
    /// <summary>Horizontal distance from the origin in metres that triggers a re-centring.</summary>
    public float threshold = 1000f;

    /// <summary>Game time of the last re-centring.</summary>
    public float lastRecenterTime = -100f;
}
