using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// An entity of the scene: a pose relative to its parent, a name, a tag, a physics layer,
/// an active flag, children and components. Templates are scene objects that live outside
/// the running scene; copies are made from them.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private static long s_nextId;

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components;
    private SceneObject? _parent;
    private string _tag = DefaultTag;
    private int _layer;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public SceneObject(string name) : this(name, 0) { }

    private SceneObject(string name, int components)
    {
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        _components = new List<Component>(components);
    }

    /// <summary>Creation order; the scene's search order follows it.</summary>
    public long Id { get; private set; }

    public string Name { get; set; }

    /// <summary>The scene this object runs in; null for templates and detached objects.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for a stored template (and its children): no hooks, no physics, no look-ups.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>True once the object has been taken out of the scene.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Bumped on every pose change made by code, so physics can tell a teleport from its own write-back.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>Bumped when the local scale changes (colliders rebuild their shapes).</summary>
    public int ScaleVersion { get; private set; }

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= DefaultTag;
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            Scene?.OnTagChanged(this, old);
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "physics layers are 0 to 31");
            _layer = value;
        }
    }

    public bool ActiveSelf
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value) return;
            _activeSelf = value;
            Scene?.OnActiveChanged(this);
        }
    }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf) return false;
            return !IsRemoved;
        }
    }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    // ---- pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; PoseVersion++; }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); PoseVersion++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; PoseVersion++; ScaleVersion++; }
    }

    /// <summary>World position, composed through the parents.</summary>
    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>World rotation, composed through the parents.</summary>
    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>The product of the local scales up to the root (exact when no parent is rotated and scaled unevenly).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    /// <summary>The object's forward direction (+z of its world rotation).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Turns the object about one of its own axes (degrees), after its present rotation.</summary>
    public void RotateLocal(Vector3 axis, float degrees)
    {
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
    }

    /// <summary>Written by physics after a step: does not count as a teleport.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(position, inv);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
    }

    // ---- hierarchy ----

    /// <summary>Attaches this object under a parent (or to the top with null). With keepWorldPose the world pose stays.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot put '{Name}' under its own descendant '{parent!.Name}'");
        if (parent != null && Scene != null && parent.Scene != Scene)
            throw new InvalidOperationException($"cannot put {this} under {parent}, which is not in the same scene");
        var pos = Position;
        var rot = Rotation;
        var old = _parent;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        Scene?.OnParentChanged(this, old, parent);
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
        }
        PoseVersion++;
    }

    /// <summary>A direct child by name, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in _children) c.CollectSelfAndDescendants(into);
    }

    /// <summary>Path of names from the top, joined by '/'.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.HasOwner) throw new InvalidOperationException($"component {component.GetType().Name} already belongs to {component.Owner}");
        component.Owner = this;
        _components.Add(component);
        component.OnAddedToObject();
        Scene?.OnComponentAdded(this, component);
        return component;
    }

    internal void AttachClonedComponent(Component component)
    {
        component.Owner = this;
        _components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    /// <summary>The component on this object or, failing that, on its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and its descendants; only active descendants when asked.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool activeOnly) where T : class
    {
        if (activeOnly && !_activeSelf) return;
        GetComponents(into);
        foreach (var c in _children) c.GetComponentsInChildren(into, activeOnly);
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void DetachFromParentInternal()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void AttachChildInternal(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
    }

    /// <summary>A copy of this object's own data (no children, no components), with a fresh id.</summary>
    internal SceneObject CloneShallow()
    {
        // Room for the components the copy is about to get.
        var o = new SceneObject(Name, _components.Count)
        {
            _tag = _tag,
            _layer = _layer,
            _activeSelf = _activeSelf,
            _localPosition = _localPosition,
            _localRotation = _localRotation,
            _localScale = _localScale,
        };
        return o;
    }

    public override string ToString() => $"'{Path}'";
}
