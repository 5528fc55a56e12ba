using Desktop.Rendering;
using Engine.Diagnostics;
using Engine.Quality;
using Engine.Storage;
using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>
/// Puts the quality values in force where raylib allows: texture filtering (anisotropic modes) and the texture size
/// limit on every texture, and vertical sync. Anti-aliasing is fixed when the window is made, so a new count is kept
/// for the next start. Skin weights, shadow cascades and soft vegetation are kept as state only. Each value that is
/// only stored gets one log line when it changes.
/// </summary>
internal sealed class RaylibQualityBackend : IQualityBackend
{
    public const string MsaaKey = "window.msaa";

    private readonly TextureCache _textures;
    private readonly Prefs _prefs;
    private readonly Log _log;
    private readonly bool _windowHasMsaa;
    private QualityValues? _applied;

    public RaylibQualityBackend(TextureCache textures, Prefs prefs, Log log, bool windowHasMsaa)
    {
        _textures = textures;
        _prefs = prefs;
        _log = log;
        _windowHasMsaa = windowHasMsaa;
    }

    public void Apply(QualityValues values, bool expensiveChanges)
    {
        QualityValues? before = _applied;
        _applied = values;
        TextureFilter filter = values.Anisotropic switch
        {
            AnisotropicMode.Enable => TextureFilter.Anisotropic4X,
            AnisotropicMode.ForceEnable => TextureFilter.Anisotropic16X,
            _ => TextureFilter.Trilinear,
        };
        if (before?.Anisotropic != values.Anisotropic || before?.TextureLimit != values.TextureLimit)
        {
            _textures.Configure(filter, values.TextureLimit);
        }
        if (before?.VSyncCount != values.VSyncCount)
        {
            ApplyVSync(values.VSyncCount);
        }
        if (before?.AntiAliasing != values.AntiAliasing)
        {
            bool wanted = values.AntiAliasing > 1;
            _prefs.SetInt(MsaaKey, wanted ? 1 : 0);
            if (wanted != _windowHasMsaa)
            {
                _log.Info($"Anti-aliasing {values.AntiAliasing} is stored: the window keeps its multisampling until the next start.");
            }
        }
        if (before?.SkinWeights != values.SkinWeights)
        {
            _log.Info($"Skin weights {values.SkinWeights} is stored only: nothing skinned is drawn.");
        }
        if (before?.ShadowCascades != values.ShadowCascades)
        {
            _log.Info($"Shadow cascades {values.ShadowCascades} is stored only: the renderer draws no shadows.");
        }
        if (before?.SoftVegetation != values.SoftVegetation)
        {
            _log.Info($"Soft vegetation {(values.SoftVegetation ? "on" : "off")} is stored only: the renderer draws no vegetation.");
        }
    }

    private void ApplyVSync(int count)
    {
        if (count <= 0)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
            return;
        }
        Raylib.SetWindowState(ConfigFlags.VSyncHint);
        if (count == 1)
        {
            Raylib.SetTargetFPS(0);
            return;
        }
        // raylib syncs to every blank only; a frame cap stands in for waiting several blanks.
        int refresh = Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Raylib.SetTargetFPS(Math.Max(1, refresh / count));
        _log.Info($"VSync count {count}: synced to every blank and capped at {refresh / count} frames per second.");
    }
}
