using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Maths;
using Engine.Timing;

namespace Engine.Core;

/// <summary>
/// Base of every component. Hooks are empty virtuals; override only those you need, since only overriding
/// components are called for a per-frame hook. The order for one component is:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when its object is first active in the hierarchy (at load, at clone time,
/// inside <see cref="SceneObject.AddComponent{T}"/>, or at the first activation of an object that started inactive);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled while its object is active;</item>
/// <item><see cref="OnFirstFrame"/> once, at the next frame boundary, before its first <see cref="OnFrame"/>;</item>
/// <item><see cref="OnFrame"/>, <see cref="OnPhysicsStep"/> and <see cref="OnGui"/> while enabled and active;</item>
/// <item><see cref="OnDisable"/> when it is disabled, its object deactivated, or before it is destroyed;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it or its object was destroyed (only if created).</item>
/// </list>
/// An exception that escapes a hook is logged at error level and ends only that call.
/// </summary>
public abstract partial class Component
{
    private readonly int[] _hookSlots = [-1, -1, -1];
    private bool _enabled = true;
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => Object.Transform;

    public GameHost Host => Object.Host;

    public GameTime Time => Object.Host.Time;

    public Log Log => Object.Host.Log;

    public EngineRandom Random => Object.Host.Random;

    public World World => Object.World;

    /// <summary>False once the deferred destruction of this component or its object has happened.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from the moment destruction was asked for until it happens at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    internal bool Created { get; set; }

    /// <summary>True while enabled with the object active and the enable hook delivered.</summary>
    internal bool Live { get; set; }

    internal bool FirstFrameDone { get; set; }

    internal bool FirstFramePending { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_object is null || !IsAlive || !Created || !_object.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                World.EnableComponent(this);
            }
            else
            {
                World.DisableComponent(this);
            }
        }
    }

    /// <summary>Enabled, alive and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && _object is not null && _object.ActiveInHierarchy;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    public bool CompareTag(string tag) => Object.Tag == tag;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    internal void Attach(SceneObject owner) => _object = owner;

    internal int HookSlot(HookKind kind) => _hookSlots[(int)kind];

    internal void SetHookSlot(HookKind kind, int slot) => _hookSlots[(int)kind] = slot;

    internal void MarkGone() => IsAlive = false;

    protected virtual void OnCreate()
    {
    }

    internal void RunCreate() => OnCreate();

    protected virtual void OnEnable()
    {
    }

    internal void RunEnable() => OnEnable();

    protected virtual void OnDisable()
    {
    }

    internal void RunDisable() => OnDisable();

    protected virtual void OnFirstFrame()
    {
    }

    internal void RunFirstFrame() => OnFirstFrame();

    protected virtual void OnFrame()
    {
    }

    internal void RunFrame() => OnFrame();

    protected virtual void OnPhysicsStep()
    {
    }

    internal void RunPhysicsStep() => OnPhysicsStep();

    protected virtual void OnGui()
    {
    }

    internal void RunGui() => OnGui();

    protected virtual void OnDestroy()
    {
    }

    internal void RunDestroy() => OnDestroy();

    /// <summary>The debug overlay hook, run only while debug drawing is on; it must not change game state.</summary>
    protected virtual void OnDebugDraw(DebugDraw draw)
    {
    }

    internal void RunDebugDraw(DebugDraw draw) => OnDebugDraw(draw);

    public override string ToString() => $"{GetType().Name} on '{_object?.Name}'";
}
