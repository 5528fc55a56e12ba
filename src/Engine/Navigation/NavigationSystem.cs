using System.Numerics;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// Owns the navigation surface of the loaded scenes and moves every enabled <see cref="NavAgent"/> after the
/// frame's routines. When a scene loads or unloads, the level is gathered (the physics world's static colliders and
/// terrain, and any added sources) and the surface is baked again unless the input's hash equals the current
/// surface's. Moving the agents allocates nothing.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private static readonly Vector4[] IslandColours =
    [
        new(0.2f, 0.8f, 1f, 1f), new(1f, 0.6f, 0.2f, 1f), new(0.5f, 1f, 0.3f, 1f),
        new(1f, 0.3f, 0.7f, 1f), new(0.9f, 0.9f, 0.2f, 1f), new(0.6f, 0.5f, 1f, 1f),
    ];

    private readonly List<NavAgent> _agents = [];
    private readonly List<INavGeometrySource> _sources = [new PhysicsGeometrySource()];
    private readonly NavBuildInput _input = new();
    private Vector2[] _push = new Vector2[64];
    private long _seenVersion = -1;
    private bool _surfaceFromScenes;
    private NavSurface? _lastBaked;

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

    /// <summary>
    /// Where the active scene's baked surface is stored: content/scenes/NAME.nav beside its NAME.json, or null for a
    /// scene name that is not a plain content name.
    /// </summary>
    public string? BakedFilePath()
    {
        string? json = ContentPaths.FileFor(Path.Combine(Host.Options.ContentRoot, "scenes"), Host.Scenes.ActiveScene.Name);
        return json is null ? null : Path.ChangeExtension(json, ".nav");
    }

    /// <summary>
    /// Stores the current surface beside the active scene, so later loads of the same level read it instead of
    /// baking. Returns the file written, or null (and a warning) when there is no surface or it cannot be written.
    /// </summary>
    public string? SaveBakedFile()
    {
        string? path = BakedFilePath();
        if (Surface is null || path is null)
        {
            Host.Log.Warning("Navigation surface not stored: there is no surface or the scene has no content path.");
            return null;
        }
        try
        {
            string temporary = path + ".tmp";
            using (FileStream f = File.Create(temporary))
            {
                Surface.Save(f);
            }
            File.Move(temporary, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"Navigation surface not stored in '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>The surface stored beside the active scene when it was baked from this input; else null (a stale or broken file is reported).</summary>
    private NavSurface? LoadBakedFile(ulong hash)
    {
        string? path = BakedFilePath();
        if (path is null || !File.Exists(path))
        {
            return null;
        }
        try
        {
            using FileStream f = File.OpenRead(path);
            NavSurface surface = NavSurface.Load(f);
            if (surface.InputHash == hash)
            {
                Host.Log.Info($"Navigation surface read from '{Path.GetFileName(path)}'.");
                return surface;
            }
            Host.Log.Warning($"Navigation surface '{Path.GetFileName(path)}' was baked from another level; baking again.");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"Navigation surface '{Path.GetFileName(path)}' couldn't be read ({e.Message}); baking again.");
        }
        return null;
    }

    internal void Register(NavAgent agent)
    {
        if (agent.SystemSlot >= 0)
        {
            return;
        }
        agent.SystemSlot = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        int slot = agent.SystemSlot;
        if (slot < 0)
        {
            return;
        }
        int last = _agents.Count - 1;
        _agents[slot] = _agents[last];
        _agents[slot].SystemSlot = slot;
        _agents.RemoveAt(last);
        agent.SystemSlot = -1;
    }

    protected internal override void OnAttach()
    {
        Host.Scenes.SceneLoaded += OnScenesChanged;
        Host.Scenes.SceneUnloaded += OnScenesChanged;
    }

    protected internal override void OnAfterRoutines()
    {
        float dt = Host.Time.Delta;
        NavSurface? surface = Surface;
        if (Host.World.TransformVersion != _seenVersion)
        {
            FollowMovedObjects();
        }
        if (surface is not null && dt > 0f)
        {
            for (int i = 0; i < _agents.Count; i++)
            {
                NavAgentMotion.Step(surface, _agents[i], dt);
            }
            Separate(surface);
            for (int i = 0; i < _agents.Count; i++)
            {
                NavAgent a = _agents[i];
                if (a.OnSurface && a.Location.Position != a.LastWritten)
                {
                    a.WritePosition(a.Location.Position);
                }
            }
        }
        _seenVersion = Host.World.TransformVersion;
        if (surface is not null && DrawSurface && Host.Debug.Enabled)
        {
            DrawDebug(surface, Host.Debug);
        }
    }

    private void OnScenesChanged(Scene scene) => Rebuild();

    /// <summary>An agent whose object was moved by someone else since the agent last wrote it is warped to where it was put.</summary>
    private void FollowMovedObjects()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent a = _agents[i];
            Vector3 p = a.Transform.Position;
            if (Vector3.DistanceSquared(p, a.LastWritten) > 1e-8f)
            {
                a.PlaceAt(p);
            }
        }
    }

    /// <summary>
    /// Pushes overlapping agents apart in the ground plane, each moving half the overlap (all of it when the other is
    /// stopped; stopped agents are not pushed). An agent whose path ends where an idle neighbour stands arrives there.
    /// </summary>
    private void Separate(NavSurface surface)
    {
        int n = _agents.Count;
        if (_push.Length < n)
        {
            _push = new Vector2[Math.Max(n, _push.Length * 2)];
        }
        Array.Clear(_push, 0, n);
        for (int i = 0; i < n; i++)
        {
            NavAgent a = _agents[i];
            if (!a.OnSurface)
            {
                continue;
            }
            Vector3 pa = a.Location.Position;
            for (int j = i + 1; j < n; j++)
            {
                NavAgent b = _agents[j];
                if (!b.OnSurface)
                {
                    continue;
                }
                Vector3 pb = b.Location.Position;
                float minDistance = a.Radius + b.Radius;
                float dx = pb.X - pa.X;
                float dz = pb.Z - pa.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 >= minDistance * minDistance || MathF.Abs(pb.Y - pa.Y) > MathF.Max(a.Height, b.Height))
                {
                    continue;
                }
                ArriveIfBlocked(a, b, minDistance);
                ArriveIfBlocked(b, a, minDistance);
                float d = MathF.Sqrt(d2);
                Vector2 dir;
                if (d > 1e-4f)
                {
                    dir = new Vector2(dx / d, dz / d);
                }
                else
                {
                    float angle = (i * 7 + j * 13) * 2.3999632f;
                    dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                }
                float overlap = minDistance - d;
                bool moveA = !a.Stopped;
                bool moveB = !b.Stopped;
                float shareA = moveA ? (moveB ? 0.5f : 1f) : 0f;
                float shareB = moveB ? (moveA ? 0.5f : 1f) : 0f;
                _push[i] -= dir * (overlap * shareA);
                _push[j] += dir * (overlap * shareB);
            }
        }
        for (int i = 0; i < n; i++)
        {
            Vector2 p = _push[i];
            if (p != Vector2.Zero)
            {
                NavAgent a = _agents[i];
                Vector3 from = a.Location.Position;
                a.Location = surface.MoveAlong(a.Location, new Vector3(from.X + p.X, from.Y, from.Z + p.Y));
            }
        }
    }

    /// <summary>
    /// A travelling agent that touches a neighbour standing on (or beside) the end of its path cannot get closer:
    /// it arrives where it is. Two agents sent to one point both arrive when they meet there.
    /// </summary>
    private static void ArriveIfBlocked(NavAgent traveller, NavAgent other, float minDistance)
    {
        if (!traveller.HasPath)
        {
            return;
        }
        Vector3 end = traveller.Path[traveller.Path.Count - 1];
        float reach = minDistance + traveller.StoppingDistance;
        if (DistanceSquared2D(end, other.Location.Position) < reach * reach
            && DistanceSquared2D(end, traveller.Location.Position) < 4f * reach * reach)
        {
            traveller.Arrive();
        }
    }

    private static float DistanceSquared2D(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private void DrawDebug(NavSurface surface, DebugDraw draw)
    {
        Camera? camera = Host.FindSystem<CameraRegistry>()?.Current;
        Vector3 focus = camera is not null ? camera.Transform.Position : _agents.Count > 0 ? _agents[0].Transform.Position : Vector3.Zero;
        surface.DrawDebug(draw, focus, DebugDrawRange, IslandColours);
        var pathColour = new Vector4(1f, 1f, 1f, 1f);
        for (int i = 0; i < _agents.Count; i++)
        {
            ReadOnlySpan<Vector3> corners = _agents[i].PathCorners;
            for (int k = 1; k < corners.Length; k++)
            {
                draw.Line(corners[k - 1] + Vector3.UnitY * 0.1f, corners[k] + Vector3.UnitY * 0.1f, pathColour);
            }
        }
    }
}
