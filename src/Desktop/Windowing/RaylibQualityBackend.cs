using Desktop.Rendering;
using Desktop.Rendering.Shadows;
using Desktop.Rendering.Vegetation;
using Engine.Diagnostics;
using Engine.Quality;
using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>
/// Puts the quality values in force where raylib allows: texture filtering (anisotropic modes) and the texture size
/// limit on every texture, and vertical sync. Values given before the window is open are kept and put in force
/// when it opens (<see cref="WindowOpened"/>), so the window can be made with the anti-aliasing and vertical sync
/// they ask for. Multisampling is fixed when the window is made: a different count afterwards is kept as state
/// with one log line. Shadow cascades are drawn by the renderer, which reads them from the quality system each
/// frame, and so is soft vegetation (one log line when either changes). Skin weights are kept as state only, with
/// one log line when they change.
/// </summary>
internal sealed class RaylibQualityBackend : IQualityBackend
{
    private readonly Log _log;
    private TextureCache? _textures;
    private bool _windowHasMsaa;
    private QualityValues? _given;
    private QualityValues? _applied;
    private readonly HashSet<int> _toldAntiAliasing = [];

    public RaylibQualityBackend(Log log) => _log = log;

    public void Apply(QualityValues values, bool expensiveChanges)
    {
        _given = values;
        if (_textures is null)
        {
            return;
        }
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
        // Said once per count: every level start sets its quality level and then the stored count, back and forth.
        if (before?.AntiAliasing != values.AntiAliasing && GameWindow.WantsMultisampling(values.AntiAliasing) != _windowHasMsaa
            && _toldAntiAliasing.Add(values.AntiAliasing))
        {
            _log.Info($"Anti-aliasing {values.AntiAliasing} is kept only: this window was made {(_windowHasMsaa ? "with" : "without")} multisampling; the stored setting is used when the window is made at the next start.");
        }
        if (before?.SkinWeights != values.SkinWeights)
        {
            _log.Info($"Skin weights {values.SkinWeights} is stored only: nothing skinned is drawn.");
        }
        if (before?.ShadowCascades != values.ShadowCascades)
        {
            (int tile, float distance) = SunShadows.SettingsFor(values.ShadowCascades);
            _log.Info(tile == 0
                ? $"Shadow cascades {values.ShadowCascades}: no shadows are drawn."
                : $"Shadow cascades {values.ShadowCascades}: the sun's shadows are drawn to {distance:0} m, {tile} × {tile} pixels per cascade.");
        }
        if (before?.SoftVegetation != values.SoftVegetation)
        {
            _log.Info(values.SoftVegetation
                ? $"Soft vegetation on: grass and plants grow on the terrain within {VegetationDrawer.FadeEnd:0} m."
                : "Soft vegetation off: no vegetation is drawn.");
        }
    }

    /// <summary>
    /// The window is open (made with multisampling when <paramref name="windowHasMsaa"/>) and its textures can be
    /// configured: the values given so far are put in force.
    /// </summary>
    public void WindowOpened(TextureCache textures, bool windowHasMsaa)
    {
        _textures = textures;
        _windowHasMsaa = windowHasMsaa;
        if (_given is QualityValues values)
        {
            Apply(values, expensiveChanges: true);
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
