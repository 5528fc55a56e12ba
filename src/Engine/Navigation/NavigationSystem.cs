using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// Owns the navigation surface of the loaded scenes and moves every enabled <see cref="NavAgent"/> after the
/// frame's routines. When a scene loads or unloads, the level is gathered (the physics world's static colliders and
/// terrain, and any added sources) and the surface is baked again unless the input's hash equals the current
/// surface's. Moving the agents allocates nothing.
/// </summary>
public sealed partial class NavigationSystem : EngineSystem
{
    private static readonly Vector4[] IslandColours =
    [
        new(0.2f, 0.8f, 1f, 1f), new(1f, 0.6f, 0.2f, 1f), new(0.5f, 1f, 0.3f, 1f),
        new(1f, 0.3f, 0.7f, 1f), new(0.9f, 0.9f, 0.2f, 1f), new(0.6f, 0.5f, 1f, 1f),
    ];

    private readonly List<NavAgent> _agents = [];
    private readonly List<INavGeometrySource> _sources = [new PhysicsGeometrySource()];
    private readonly NavBuildInput _input = new();
    private readonly NavAgentGrid _grid = new();
    private Vector2[] _push = new Vector2[64];
    private Vector2[] _points = new Vector2[64];
    private bool[] _separates = new bool[64];
    private int[] _neighbours = new int[64];
    private long _seenVersion = -1;
    private bool _surfaceFromScenes;
    private NavSurface? _lastBaked;
    private bool _rebuildAtFrameStart;

    /// <summary>The current surface, or null before one was baked or set.</summary>
    public NavSurface? Surface { get; private set; }

    /// <summary>The agent and voxel settings used by every bake.</summary>
    public NavBakeSettings Settings { get; set; } = new();

    /// <summary>Draw the surface into the debug overlay while the overlay is on.</summary>
    public bool DrawSurface { get; set; } = true;

    /// <summary>Only rectangles within this many units of the camera are drawn.</summary>
    public float DebugDrawRange { get; set; } = 40f;

    /// <summary>The enabled agents.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Replaces the surface; every enabled agent is placed on it anew and plans again toward its destination.</summary>
    public void SetSurface(NavSurface? surface)
    {
        _surfaceFromScenes = false;
        Surface = surface;
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].PlaceAt(_agents[i].Transform.Position);
        }
    }

    /// <summary>Bakes a surface from the input with <see cref="Settings"/> and makes it the current one.</summary>
    public NavSurface Bake(NavBuildInput input)
    {
        NavSurface surface = NavBaker.Bake(input, Settings);
        SetSurface(surface);
        return surface;
    }

    /// <summary>Adds a source of level geometry besides the physics world, asked on every scene load.</summary>
    public void AddSource(INavGeometrySource source) => _sources.Add(source);

    /// <summary>
    /// Collects the level from the sources and bakes it, unless it is what the current surface was baked from.
    /// When the sources give nothing, a surface set from code stays and one baked from earlier scenes goes.
    /// A failing bake is logged and leaves the current surface.
    /// </summary>
    public void Rebuild()
    {
        _input.Clear();
        foreach (INavGeometrySource source in _sources)
        {
            source.Collect(Host.World, _input);
        }
        if (_input.TriangleCount == 0 && _input.Grids.Count == 0)
        {
            if (_surfaceFromScenes)
            {
                SetSurface(null);
            }
            return;
        }
        ulong hash = _input.ComputeHash(Settings);
        if (Surface is not null && Surface.InputHash == hash)
        {
            return;
        }
        // Reloading a scene unloads it first; its surface is kept so the same level is not baked twice.
        NavSurface? ready = _lastBaked is not null && _lastBaked.InputHash == hash ? _lastBaked : LoadBakedFile(hash);
        if (ready is not null)
        {
            SetSurface(ready);
            _surfaceFromScenes = true;
            _lastBaked = ready;
            return;
        }
        try
        {
            NavSurface surface = Bake(_input);
            _surfaceFromScenes = true;
            _lastBaked = surface;
            Host.Log.Info($"Navigation surface baked: {surface.RectCount} rectangles, {surface.IslandCount} islands, {surface.Area:0} m² walkable.");
        }
        catch (ArgumentException e)
        {
            Host.Log.Error($"Navigation surface couldn't be baked: {e.Message}");
        }
    }

    protected internal override void OnAttach()
    {
        Host.Scenes.SceneLoaded += OnScenesChanged;
        Host.Scenes.SceneUnloaded += OnScenesChanged;
        // Started after the level loaded (its first agents were cloned in later, by a spawner): the level is
        // gathered at the next frame's start, before the new agents' first-frame hooks, instead of never.
        _rebuildAtFrameStart = Host.Scenes.LoadedScenes.Count > 0;
    }

    protected internal override void OnFrameStart()
    {
        if (_rebuildAtFrameStart)
        {
            _rebuildAtFrameStart = false;
            Rebuild();
        }
    }

    private void OnScenesChanged(Scene scene) => Rebuild();
}
