namespace Game.Flow;

/// <summary>The preferences keys of the player's graphics and sound settings. Every reader and writer takes them from here.</summary>
public static class QormKeys
{
    /// <summary>Quality level index (integer).</summary>
    public const string Quality = "QormQuality";

    /// <summary>Anisotropic filtering: 0 disabled, 1 enabled, 2 forced on (integer).</summary>
    public const string AnisoStropic = "QormAnisoStropic";

    /// <summary>Anti-aliasing: 0 off, 1 two samples, 2 four, 3 eight (integer).</summary>
    public const string AntiAliasing = "QormAntiAliasing";

    /// <summary>Vertical sync count 0..2 (integer).</summary>
    public const string VSync = "QormVSync";

    /// <summary>Skin weights: 0 one bone, 1 two bones, 2 four bones (integer).</summary>
    public const string BlendWeight = "QormBlendWeight";

    /// <summary>Index into the supported screen resolutions (integer).</summary>
    public const string Resolution = "QormResolution";

    /// <summary>Master volume 0..1 (real).</summary>
    public const string Volumen = "QormVolumen";

    /// <summary>1 full screen, anything else windowed (integer).</summary>
    public const string FullScreen = "QormFullScreen";
}
