using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The scene's sky, ambient light and fog. The first enabled one counts; a scene without one gets the defaults
/// below. Colours are RGBA 0..1; fog distances are world units from the camera.
/// </summary>
public sealed class Atmosphere : Component
{
    /// <summary>The sky colour at the top of the screen.</summary>
    public Vector4 SkyTop = new(0.32f, 0.55f, 0.86f, 1f);

    /// <summary>The sky colour at the bottom of the screen; the same as the top gives a plain colour.</summary>
    public Vector4 SkyHorizon = new(0.72f, 0.83f, 0.94f, 1f);

    /// <summary>Light that reaches every face alike, added to the lights.</summary>
    public Vector4 Ambient = new(0.3f, 0.32f, 0.36f, 1f);

    public bool Fog;

    public Vector4 FogColour = new(0.72f, 0.83f, 0.94f, 1f);

    /// <summary>Where fog begins.</summary>
    public float FogStart = 30f;

    /// <summary>Where fog hides everything.</summary>
    public float FogEnd = 150f;

    protected override void OnEnable() => Host.GetSystem<RenderRegistry>().Add(this);

    protected override void OnDisable() => Host.GetSystem<RenderRegistry>().Remove(this);
}
