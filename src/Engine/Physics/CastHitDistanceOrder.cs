/*
 * Compares hits by distance alone through a shared, stateless instance; equal distances give 0.
 */
namespace Engine.Physics;

/// <summary>Orders hits nearest first.</summary>
internal sealed class CastHitDistanceOrder : IComparer<CastHit>
{
    public static readonly CastHitDistanceOrder Instance = new();

    public int Compare(CastHit x, CastHit y) => x.Distance.CompareTo(y.Distance);
}
