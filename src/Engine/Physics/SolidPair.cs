namespace Engine.Physics;

/// <summary>What the world keeps of a solid contact pair: the step it was last seen in, and whether a component on either side wants to hear that it stays.</summary>
internal struct SolidPair(long seen, bool listened)
{
    public long Seen = seen;

    public readonly bool Listened = listened;
}
