using System.Numerics;
using Engine.Maths;

namespace Engine.Core;

/// <summary>
/// The pose of one scene object and its place in the hierarchy. Local values are relative to the parent; world
/// values are computed lazily and cached until this transform or an ancestor changes. Every change bumps
/// <see cref="World.TransformVersion"/>, so physics and navigation can follow objects that others move.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The direct children in sibling order, copied into the caller's list (cleared first).</summary>
    public void GetChildren(List<Transform> into)
    {
        into.Clear();
        into.AddRange(_children);
    }

    /// <summary>The top of this transform's hierarchy (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
            {
                return;
            }
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            value = Quaternion.Normalize(value);
            if (_localRotation == value)
            {
                return;
            }
            _localRotation = value;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }
            _localScale = value;
            Changed();
        }
    }

    /// <summary>Local Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            value = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
            if (_localPosition == value)
            {
                return;
            }
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            value = Quaternion.Normalize(value);
            value = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            if (_localRotation == value)
            {
                return;
            }
            _localRotation = value;
            Changed();
        }
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any shear that rotated parents with uneven scale would add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                {
                    _worldToLocal = Matrix4x4.Identity;
                }
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (_localPosition == position && _localRotation == rotation)
        {
            return;
        }
        _localPosition = position;
        _localRotation = rotation;
        Changed();
    }

    /// <summary>A point in this transform's local space, in world space (scale, rotation and position).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>A local direction in world space: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A local vector in world space: rotation and scale, no position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Turns about this transform's own up axis by the given degrees.</summary>
    public void TurnAboutUp(float degrees) => LocalRotation = _localRotation * MathEx.AboutUp(degrees);

    /// <summary>Turns by the given Euler degrees (z, then x, then y) in this transform's own frame.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathEx.FromEuler(eulerDegrees);

    /// <summary>Turns about a world axis through this transform's position.</summary>
    public void RotateAroundWorldAxis(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad) * Rotation;

    /// <summary>True for this transform and for any of its descendants.</summary>
    public bool IsSameOrDescendantOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Re-parents this transform (null makes it a root of its scene). With <paramref name="keepWorldPose"/> the world
    /// pose is unchanged and the local pose is recomputed; without it the local values are kept under the new parent.
    /// A parent that is this transform or one of its descendants is refused.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }
        if (parent is not null && parent.IsSameOrDescendantOf(this))
        {
            throw new InvalidOperationException($"'{Object.Name}' cannot become a child of itself or of its descendant '{parent.Object.Name}'.");
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        Scenes.Scene? oldScene = Object.Scene;
        World.WatchMoves(Parent, -Watched);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        World.WatchMoves(parent, Watched);
        if (parent is null)
        {
            Object.SetScene(oldScene);
        }
        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = Vector3.Transform(worldPos, parent.WorldToLocal);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                Vector3 ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        Changed();
        Object.OnParentChanged();
    }

    /// <summary>Moves this transform to the given place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }
        List<Transform> siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public int SiblingIndex => Parent is null ? 0 : Parent._children.IndexOf(this);

    /// <summary>The first direct child with the given name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (Transform c in _children)
        {
            if (c.Object.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        World.WatchMoves(Parent, -Watched);
        Parent?._children.Remove(this);
        Parent = null;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Set while this transform waits in the world's list of moved transforms.</summary>
    internal bool MoveNoted { get; set; }

    /// <summary>How many colliders and bodies in the simulation sit on this object and below it.</summary>
    internal int Watched { get; set; }

    private void Changed()
    {
        MarkDirty();
        Object.World.TransformVersion++;
        Object.World.NoteMoved(this);
    }

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        _inverseDirty = true;
        foreach (Transform child in _children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
    }
}
