namespace Engine.Quality;

/// <summary>How many bones may move one vertex of a skinned mesh.</summary>
public enum SkinWeights
{
    OneBone,
    TwoBones,
    FourBones,
}
