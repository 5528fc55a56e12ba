using Engine.Quality;

namespace Game.Flow;

/// <summary>
/// How the stored setting indices map to engine values. An index outside a mapping leaves that engine setting as
/// it is, so a store edited by other means cannot put an unknown mode in force.
/// </summary>
internal static class QormSettings
{
    private static readonly AnisotropicMode[] Anisotropic = [AnisotropicMode.Disable, AnisotropicMode.Enable, AnisotropicMode.ForceEnable];
    private static readonly int[] Samples = [0, 2, 4, 8];
    private static readonly SkinWeights[] Weights = [SkinWeights.OneBone, SkinWeights.TwoBones, SkinWeights.FourBones];

    public const int AnisotropicCount = 3;
    public const int AntiAliasingCount = 4;
    public const int VSyncCount = 3;
    public const int BlendWeightCount = 3;

    /// <summary>Applies the anisotropic mode of the index; false (nothing applied) outside 0..2.</summary>
    public static bool ApplyAnisotropic(QualitySystem quality, int index)
    {
        if ((uint)index >= (uint)Anisotropic.Length)
        {
            return false;
        }
        quality.Anisotropic = Anisotropic[index];
        return true;
    }

    /// <summary>Applies 0, 2, 4 or 8 samples for 0..3; false outside.</summary>
    public static bool ApplyAntiAliasing(QualitySystem quality, int index)
    {
        if ((uint)index >= (uint)Samples.Length)
        {
            return false;
        }
        quality.AntiAliasing = Samples[index];
        return true;
    }

    /// <summary>Applies the sync count 0..2; false outside.</summary>
    public static bool ApplyVSync(QualitySystem quality, int index)
    {
        if ((uint)index >= VSyncCount)
        {
            return false;
        }
        quality.VSyncCount = index;
        return true;
    }

    /// <summary>Applies one, two or four bones for 0..2; false outside.</summary>
    public static bool ApplyBlendWeight(QualitySystem quality, int index)
    {
        if ((uint)index >= (uint)Weights.Length)
        {
            return false;
        }
        quality.SkinWeights = Weights[index];
        return true;
    }

    /// <summary>The engine's name of the anisotropic mode of the index ("Disable", "Enable", "ForceEnable"), or null.</summary>
    public static string? AnisotropicName(int index) =>
        (uint)index < (uint)Anisotropic.Length ? Anisotropic[index].ToString() : null;

    /// <summary>The engine's name of the skin weights of the index ("OneBone", "TwoBones", "FourBones"), or null.</summary>
    public static string? BlendWeightName(int index) =>
        (uint)index < (uint)Weights.Length ? Weights[index].ToString() : null;

    /// <summary>Next (index + 1 mod n) or previous (n − 1 from 0) choice; n of 0 gives 0.</summary>
    public static int Step(int index, bool next, int n)
    {
        if (n <= 0)
        {
            return 0;
        }
        if (next)
        {
            return (index + 1) % n;
        }
        return index == 0 ? n - 1 : (index - 1) % n;
    }
}
