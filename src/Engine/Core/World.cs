using Engine.Hosting;
using Engine.Routines;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// Every scene object of the run: creation, activation, deferred destruction, the per-hook dispatch lists and the
/// scene-wide searches. Searches see active objects only, over all loaded scenes and the surviving objects, in
/// creation order.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject?> _objects = [];
    private readonly List<Component> _pendingFirstFrame = [];
    private readonly List<Component> _firstFrameBatch = [];
    private readonly List<SceneObject> _pendingDestroyObjects = [];
    private readonly List<Component> _pendingDestroyComponents = [];
    private readonly List<SceneObject> _buildBatch = [];
    private readonly Stack<List<SceneObject>> _scratchLists = new();
    private long _nextCreationIndex;
    private int _objectHoles;
    private int _buildDepth;

    internal World(GameHost host)
    {
        Host = host;
        Routines = new RoutineScheduler(host.Time, host.Log);
    }

    public GameHost Host { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The names of the 32 layers.</summary>
    public LayerTable Layers { get; } = new();

    internal HookList FrameHooks { get; } = new(HookKind.Frame);

    internal HookList PhysicsStepHooks { get; } = new(HookKind.PhysicsStep);

    internal HookList GuiHooks { get; } = new(HookKind.Gui);

    /// <summary>Bumped on every change of any transform, layer or hierarchy: a cheap "something moved" test.</summary>
    public long TransformVersion { get; internal set; }

    /// <summary>The scene new objects go into (the scene being built, else the active scene).</summary>
    internal Scene? TargetScene { get; set; }

    /// <summary>Number of live objects.</summary>
    public int ObjectCount => _objects.Count - _objectHoles;

    internal long NextCreationIndex() => _nextCreationIndex++;

    /// <summary>
    /// Creates a root object at the origin with no rotation in the active scene. An active object is live at once;
    /// inside a build (<see cref="BeginBuild"/>) hooks wait until the build ends.
    /// </summary>
    public SceneObject CreateObject(string name, bool active = true)
    {
        var o = new SceneObject(this, name, active, TargetScene ?? Host.Scenes.ActiveScene) { WorldSlot = _objects.Count };
        _objects.Add(o);
        if (_buildDepth > 0)
        {
            o.Building = true;
            _buildBatch.Add(o);
        }
        else if (active)
        {
            ActivateTree(o);
        }
        return o;
    }

    /// <summary>Creates an object under a parent, keeping the given local pose.</summary>
    public SceneObject CreateObject(string name, Transform parent, bool active = true)
    {
        BeginBuild();
        SceneObject o = CreateObject(name, active);
        o.Transform.SetParent(parent, keepWorldPose: false);
        EndBuild();
        return o;
    }

    /// <summary>
    /// Starts a build: objects created until the matching <see cref="EndBuild"/> get no hooks yet, so that the
    /// builder can set every field and reference first. Builds nest.
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    /// <summary>
    /// Ends a build. At the outermost end, the creation hooks of every component on an object active in the
    /// hierarchy run, then their enable hooks, in creation order.
    /// </summary>
    public void EndBuild()
    {
        if (_buildDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        }
        if (--_buildDepth > 0)
        {
            return;
        }
        List<SceneObject> batch = RentList();
        batch.AddRange(_buildBatch);
        _buildBatch.Clear();
        foreach (SceneObject o in batch)
        {
            o.Building = false;
        }
        List<SceneObject> live = RentList();
        foreach (SceneObject o in batch)
        {
            if (o.IsAlive && !o.ActiveInHierarchy && o.ActiveSelf && (o.Parent is null || o.Parent.Object.ActiveInHierarchy))
            {
                CollectActivating(o, live);
            }
        }
        RunActivation(live);
        ReturnList(live);
        ReturnList(batch);
    }

    /// <summary>Abandons a failed build: every object it created is removed at once without hooks.</summary>
    public void AbortBuild()
    {
        _buildDepth = 0;
        foreach (SceneObject o in _buildBatch)
        {
            RemoveNow(o);
        }
        _buildBatch.Clear();
    }

    internal void ActivateTree(SceneObject root)
    {
        List<SceneObject> list = RentList();
        CollectActivating(root, list);
        RunActivation(list);
        ReturnList(list);
    }

    internal void DeactivateTree(SceneObject root)
    {
        List<SceneObject> list = RentList();
        CollectActive(root, list);
        foreach (SceneObject o in list)
        {
            o.ActiveInHierarchy = false;
        }
        foreach (SceneObject o in list)
        {
            List<Component> components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                DisableComponent(c);
                Routines.StopAll(c);
            }
        }
        ReturnList(list);
    }

    internal void CreateAndEnable(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            Call(c, static x => x.RunCreate(), "OnCreate");
        }
        if (c.Enabled && c.IsAlive && c.Object.ActiveInHierarchy)
        {
            EnableComponent(c);
        }
    }

    internal void EnableComponent(Component c)
    {
        if (c.Live || !c.Enabled || !c.IsAlive)
        {
            return;
        }
        c.Live = true;
        Call(c, static x => x.RunEnable(), "OnEnable");
        if (!c.Live)
        {
            return;
        }
        if (c.FirstFrameDone)
        {
            RegisterHooks(c);
        }
        else if (!c.FirstFramePending)
        {
            c.FirstFramePending = true;
            _pendingFirstFrame.Add(c);
        }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.Live)
        {
            return;
        }
        c.Live = false;
        FrameHooks.Remove(c);
        PhysicsStepHooks.Remove(c);
        GuiHooks.Remove(c);
        Call(c, static x => x.RunDisable(), "OnDisable");
    }

    /// <summary>Runs the first-frame hooks that became due; only ever called at a frame boundary.</summary>
    internal void RunFirstFrameHooks()
    {
        while (_pendingFirstFrame.Count > 0)
        {
            _firstFrameBatch.AddRange(_pendingFirstFrame);
            _pendingFirstFrame.Clear();
            foreach (Component c in _firstFrameBatch)
            {
                c.FirstFramePending = false;
                if (!c.Live || c.FirstFrameDone)
                {
                    continue;
                }
                c.FirstFrameDone = true;
                Call(c, static x => x.RunFirstFrame(), "OnFirstFrame");
                if (c.Live)
                {
                    RegisterHooks(c);
                }
            }
            _firstFrameBatch.Clear();
        }
    }

    internal void RunHooks(HookList list, HookKind kind)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = list[i];
            if (c is null)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case HookKind.Frame:
                        c.RunFrame();
                        break;
                    case HookKind.PhysicsStep:
                        c.RunPhysicsStep();
                        break;
                    default:
                        c.RunGui();
                        break;
                }
            }
            catch (Exception e)
            {
                Host.Log.Exception(e, $"{kind} hook of {c}");
            }
        }
    }

    /// <summary>Runs one hook of one component, logging an exception instead of letting it escape.</summary>
    public void Call(Component c, Action<Component> hook, string hookName)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Host.Log.Exception(e, $"{hookName} of {c}");
        }
    }

    private void RegisterHooks(Component c)
    {
        Type t = c.GetType();
        if (HookMask.Overrides(t, "OnFrame"))
        {
            FrameHooks.Add(c);
        }
        if (HookMask.Overrides(t, "OnPhysicsStep"))
        {
            PhysicsStepHooks.Add(c);
        }
        if (HookMask.Overrides(t, "OnGui"))
        {
            GuiHooks.Add(c);
        }
    }

    private void RunActivation(List<SceneObject> objects)
    {
        foreach (SceneObject o in objects)
        {
            o.ActiveInHierarchy = true;
        }
        // Creation hooks of the whole activated subtree first, so every enable hook sees created neighbours.
        foreach (SceneObject o in objects)
        {
            for (int i = 0; i < o.Components.Count; i++)
            {
                Component c = o.Components[i];
                if (!c.Created && c.IsAlive && o.ActiveInHierarchy)
                {
                    c.Created = true;
                    Call(c, static x => x.RunCreate(), "OnCreate");
                }
            }
        }
        foreach (SceneObject o in objects)
        {
            for (int i = 0; i < o.Components.Count; i++)
            {
                Component c = o.Components[i];
                if (c.Created && c.Enabled && o.ActiveInHierarchy)
                {
                    EnableComponent(c);
                }
            }
        }
    }

    private static void CollectActivating(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveSelf || o.ActiveInHierarchy || !o.IsAlive)
        {
            return;
        }
        into.Add(o);
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectActivating(t.GetChild(i).Object, into);
        }
    }

    private static void CollectActive(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        into.Add(o);
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectActive(t.GetChild(i).Object, into);
        }
    }

    private static void CollectAll(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectAll(t.GetChild(i).Object, into);
        }
    }

    private List<SceneObject> RentList() => _scratchLists.Count > 0 ? _scratchLists.Pop() : [];

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _scratchLists.Push(list);
    }
}
