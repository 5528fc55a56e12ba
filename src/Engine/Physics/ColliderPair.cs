namespace Engine.Physics;

/// <summary>
/// Two colliders in contact. For a trigger pair, <see cref="A"/> is the trigger volume; for a solid pair the
/// collider made first comes first, so each pair has one key.
/// </summary>
internal readonly record struct ColliderPair(Collider A, Collider B)
{
    public static ColliderPair Solid(Collider x, Collider y) => x.Id < y.Id ? new(x, y) : new(y, x);

    public bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override int GetHashCode() => A.Id * 486187739 + B.Id;
}
