using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, one transform and a list of components.
/// Create objects through <see cref="World.CreateObject"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf;
    private Scene? _scene;

    internal SceneObject(World world, string name, bool active, Scene? scene)
    {
        World = world;
        Name = name;
        _activeSelf = active;
        _scene = scene;
        Transform = new Transform(this);
        CreationIndex = world.NextCreationIndex();
    }

    public World World { get; }

    public GameHost Host => World.Host;

    public Transform Transform { get; }

    public string Name { get; set; }

    /// <summary>One tag per object, compared exactly; "Untagged" when none was given.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>The layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }
            _layer = value;
            World.TransformVersion++;
        }
    }

    /// <summary>A level designer's mark for objects that do not move; it never stops an object from moving.</summary>
    public bool IsStatic { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object's own flag and those of all its ancestors are set (and it is built).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>False once the deferred destruction has happened.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from the moment destruction was asked for until it happens at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Kept through single-mode scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>Increasing number given at creation: the order of scene-wide searches.</summary>
    public long CreationIndex { get; }

    /// <summary>The components in the order they were attached.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The live list, for the engine's own walks by index (no enumerator, safe against additions).</summary>
    internal List<Component> ComponentList => _components;

    public Transform? Parent => Transform.Parent;

    /// <summary>The scene this object belongs to: its root's scene.</summary>
    public Scene? Scene => Transform.Root.Object._scene;

    internal bool Building { get; set; }

    internal int WorldSlot { get; set; } = -1;

    internal void SetScene(Scene? scene) => _scene = scene;

    /// <summary>
    /// Sets the own active flag. Setting the value it already has does nothing. Deactivating runs the disable hooks
    /// of the subtree and ends its routines; activating runs creation (first time) and enable hooks.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        if (Building || !IsAlive)
        {
            return;
        }
        bool parentActive = Parent is null || Parent.Object.ActiveInHierarchy;
        if (!parentActive)
        {
            return;
        }
        if (value)
        {
            World.ActivateTree(this);
        }
        else
        {
            World.DeactivateTree(this);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component class.", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component made by the caller. On an active object its creation and enable hooks run now.</summary>
    public void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        if (ActiveInHierarchy && !Building)
        {
            World.CreateAndEnable(c);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>All components of the type on this object, in the order they were attached, into the caller's list.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (Component c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>The first component of the type on this object or its descendants, depth first, self first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            T? found = t.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All components of the type on this object and its descendants, depth first, into the caller's list.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    /// <summary>The first component of the type on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.Object.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Destroys this object and its subtree at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public bool CompareTag(string tag) => _tag == tag;

    internal void MarkGone() => IsAlive = false;

    internal void OnParentChanged()
    {
        if (Building || !IsAlive)
        {
            return;
        }
        bool shouldBeActive = _activeSelf && (Parent is null || Parent.Object.ActiveInHierarchy);
        if (shouldBeActive && !ActiveInHierarchy)
        {
            World.ActivateTree(this);
        }
        else if (!shouldBeActive && ActiveInHierarchy)
        {
            World.DeactivateTree(this);
        }
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (Component c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                into.Add(t);
            }
        }
        Transform tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            tr.GetChild(i).Object.CollectInChildren(into, includeInactive);
        }
    }

    public override string ToString() => Name;
}
