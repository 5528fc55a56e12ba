using Engine.Core;
using Engine.Diagnostics;
using Engine.Timing;

namespace Engine.Scenes;

/// <summary>
/// The build order and the loaded scenes. Loads and unloads asked for during a frame happen at its end; a second
/// single-mode request in one frame replaces the first. A name or index outside the build order is refused with an
/// error line and the running scene stays.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Log _log;
    private readonly GameTime _time;
    private readonly List<string> _buildOrder = [];
    private readonly List<ISceneSource> _sources = [];
    private readonly List<Scene> _loaded = [];
    private readonly List<(string Name, SceneLoadMode Mode)> _pendingLoads = [];
    private readonly List<string> _pendingUnloads = [];
    private readonly List<SceneObject> _scratch = [];

    internal SceneManager(World world, Log log, GameTime time)
    {
        _world = world;
        _log = log;
        _time = time;
        ActiveScene = NoScene();
    }

    /// <summary>
    /// The scene of the last single-mode load: new objects go into it. Before the first load, and after the active
    /// scene was unloaded with nothing else open, it is an empty stand-in named "(empty)" that is not loaded.
    /// </summary>
    public Scene ActiveScene { get; private set; }

    public string CurrentSceneName => ActiveScene.Name;

    /// <summary>
    /// The name of the scene that was active when the last single-mode load began (itself for a reload, "(empty)"
    /// for the first load), so a scene can tell where the player came from.
    /// </summary>
    public string PreviousSceneName { get; private set; } = NoSceneName;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>True while a load or unload waits for the end of the frame.</summary>
    public bool HasPendingChanges => _pendingLoads.Count > 0 || _pendingUnloads.Count > 0;

    public void SetBuildOrder(IEnumerable<string> sceneNames)
    {
        _buildOrder.Clear();
        _buildOrder.AddRange(sceneNames);
    }

    /// <summary>Adds a source; sources added later are asked first.</summary>
    public void AddSource(ISceneSource source) => _sources.Insert(0, source);

    public int IndexOf(string sceneName) => _buildOrder.IndexOf(sceneName);

    public void Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= _buildOrder.Count)
        {
            _log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build order ({_buildOrder.Count} scenes).");
            return;
        }
        Request(_buildOrder[buildIndex], mode);
    }

    public void Load(string sceneName, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!_buildOrder.Contains(sceneName))
        {
            _log.Error($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build order.");
            return;
        }
        Request(sceneName, mode);
    }

    /// <summary>Unloads every open scene with the name at the end of the frame, destroying its objects with hooks.</summary>
    public void Unload(string sceneName)
    {
        if (!_loaded.Exists(s => s.Name == sceneName))
        {
            _log.Error($"Scene '{sceneName}' couldn't be unloaded because it is not loaded.");
            return;
        }
        _pendingUnloads.Add(sceneName);
    }

    /// <summary>Carries out pending unloads and loads; called at the end of the frame.</summary>
    internal void ApplyPending()
    {
        foreach (string name in _pendingUnloads)
        {
            Scene? s = _loaded.Find(x => x.Name == name);
            if (s is not null)
            {
                DestroyScene(s);
            }
        }
        _pendingUnloads.Clear();
        if (_pendingLoads.Count == 0)
        {
            return;
        }
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach ((string name, SceneLoadMode mode) in loads)
        {
            LoadNow(name, mode);
        }
    }

    /// <summary>Loads a scene at once; for hosts at start-up and for tests between frames.</summary>
    public bool LoadNow(string sceneName, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ISceneSource? source = _sources.Find(s => s.Has(sceneName));
        if (source is null)
        {
            _log.Error($"Scene '{sceneName}' couldn't be loaded: no scene with that name exists.");
            return false;
        }
        SceneRecipe? recipe;
        try
        {
            recipe = source.Prepare(sceneName);
        }
        catch (Exception e)
        {
            _log.Exception(e, $"Preparing scene '{sceneName}'");
            recipe = null;
        }
        if (recipe is null)
        {
            return false;
        }
        if (mode == SceneLoadMode.Single)
        {
            PreviousSceneName = ActiveScene.Name;
            DestroyAllButSurvivors();
        }
        var scene = new Scene(sceneName, _buildOrder.IndexOf(sceneName));
        _loaded.Add(scene);
        if (mode == SceneLoadMode.Single)
        {
            ActiveScene = scene;
            _time.MarkLevelLoaded();
        }
        Raise(SceneLoading, scene, nameof(SceneLoading));
        Scene? previousTarget = _world.TargetScene;
        _world.TargetScene = scene;
        _world.BeginBuild();
        try
        {
            recipe(scene);
        }
        catch (Exception e)
        {
            _world.AbortBuild();
            _world.TargetScene = previousTarget;
            _log.Exception(e, $"Building scene '{sceneName}'");
            _loaded.Remove(scene);
            scene.IsLoaded = false;
            if (ReferenceEquals(ActiveScene, scene))
            {
                ActiveScene = NoScene();
            }
            return false;
        }
        _world.TargetScene = previousTarget;
        _world.EndBuild();
        Raise(SceneLoaded, scene, nameof(SceneLoaded));
        return true;
    }

    /// <summary>Raised when a scene is about to be built (before its objects exist).</summary>
    public event Action<Scene>? SceneLoading;

    /// <summary>Raised after a scene's objects are built and their creation and enable hooks have run.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    private void Request(string sceneName, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Single)
        {
            _pendingLoads.Clear();
        }
        _pendingLoads.Add((sceneName, mode));
    }

    private const string NoSceneName = "(empty)";

    private static Scene NoScene() => new(NoSceneName, -1);

    /// <summary>Tells every listener about a scene; one that fails is logged and the others still hear of it.</summary>
    private void Raise(Action<Scene>? handlers, Scene scene, string what)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)d)(scene);
            }
            catch (Exception e)
            {
                _log.Exception(e, $"{what} listener for scene '{scene.Name}'");
            }
        }
    }

    private void DestroyScene(Scene scene)
    {
        _scratch.Clear();
        _world.GetRoots(scene, _scratch);
        foreach (SceneObject o in _scratch)
        {
            _world.DestroyNow(o);
        }
        _scratch.Clear();
        _loaded.Remove(scene);
        scene.IsLoaded = false;
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : NoScene();
        }
        Raise(SceneUnloaded, scene, nameof(SceneUnloaded));
    }

    /// <summary>
    /// The first half of a single-mode load: every object not marked to survive is destroyed with its hooks, and so
    /// is whatever those destroy hooks destroy, before the new scene gets its first creation hook.
    /// </summary>
    private void DestroyAllButSurvivors()
    {
        _scratch.Clear();
        _world.GetAllRoots(_scratch);
        foreach (SceneObject o in _scratch)
        {
            // A root without a scene is a surviving object or came loose from one, and survives with it.
            if (!o.SurvivesSceneLoads && o.Scene is not null)
            {
                _world.DestroyNow(o);
            }
        }
        _scratch.Clear();
        _world.FlushDestroyed();
        Scene[] closed = [.. _loaded];
        _loaded.Clear();
        ActiveScene = NoScene();
        foreach (Scene s in closed)
        {
            s.IsLoaded = false;
            Raise(SceneUnloaded, s, nameof(SceneUnloaded));
        }
    }
}
