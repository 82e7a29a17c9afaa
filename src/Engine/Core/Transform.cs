using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with cached world values.
/// Axes: x right, y up, z forward. Matrices follow System.Numerics (row vectors: local * parent).
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _dirty = true;
    private Matrix4x4 _localToWorld;

    // The world rotation and scale, made on first use after each refresh: drawing reads only the matrix.
    private bool _partsStale = true;

    // The inverse of _localToWorld, made on first use after each refresh.
    private bool _inverseMade;
    private bool _invertible;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>The scene that lists this transform as a root; null for children and detached roots.</summary>
    internal Scene? RootScene { get; set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MergeLanes.Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = MergeLanes.Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { RefreshParts(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MergeLanes.Engine.Rotation.ToEuler(Rotation);
        set => Rotation = MergeLanes.Engine.Rotation.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (rotation skew ignored).</summary>
    public Vector3 LossyScale
    {
        get { RefreshParts(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            MakeInverse();
            return _worldToLocal;
        }
    }

    private void MakeInverse()
    {
        Refresh();
        if (_inverseMade) return;
        _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
        _inverseMade = true;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        MakeInverse();
        if (_invertible) return Vector3.Transform(world, _worldToLocal);
        // Scaled flat there is no inverse; a NaN here would stick to every child placed under it.
        var d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
    }
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns so that forward points at the target, with up near <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MergeLanes.Engine.Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// Moves this transform under a new parent (null: a root of its scene).
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be its own ancestor.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var runtime = GameObject.Runtime;
        bool wasLive = GameObject.IsLive;
        bool wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;

        _parent?._children.Remove(this);
        if (_parent is null && RootScene is not null)
        {
            RootScene.RemoveRoot(this);
        }
        _parent = parent;
        parent?._children.Add(this);
        GameObject.RefreshActiveInHierarchy();
        if (parent is null)
        {
            // Becomes a root of the scene it was in, or of the active scene.
            var scene = oldScene ?? runtime?.ActiveScene;
            scene?.AddRoot(this);
        }

        if (worldPositionStays)
        {
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            MarkDirty();
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
        OnParentChanged(worldPositionStays);

        runtime?.OnHierarchyChanged(GameObject, wasLive, wasActive);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name; "a/b" walks down by path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        GameObject.RefreshActiveInHierarchy();
        RootScene?.RemoveRoot(this);
    }

    protected void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Called when the world placement becomes stale; rectangles recompute their layout.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called after <see cref="SetParent"/> moved this transform, before the object comes alive or goes inactive.</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) { }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
        }
        else
        {
            _parent.Refresh();
            _localToWorld = local * _parent._localToWorld;
        }
        _inverseMade = false;
        _partsStale = true;
        _dirty = false;
    }

    private void RefreshParts()
    {
        Refresh();
        if (!_partsStale) return;
        if (_parent is null)
        {
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = Mathf.Scale(_parent.LossyScale, _localScale);
        }
        _partsStale = false;
    }
}
