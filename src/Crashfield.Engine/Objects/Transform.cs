using System.Numerics;
using System.Runtime.InteropServices;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;

namespace Crashfield.Engine.Objects;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed only after this transform or one of its parents moved; <see cref="Version"/> changes
/// whenever the world pose changes, so physics and rendering can skip transforms that stayed put.
/// Matrices follow System.Numerics (row vectors): world = scale * rotation * translation * parent.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>
    /// The local pose as a matrix, kept while only the parents move (a truck's parts ride on its body every step,
    /// and their own matrices never change): rebuilding the world matrix is then one multiplication.
    /// </summary>
    private Matrix4x4 _localMatrix = Matrix4x4.Identity;
    private bool _localDirty = true;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>The world rotation is worked out apart from the matrix, on demand: most transforms only need the matrix.</summary>
    private bool _rotationDirty = true;
    private static int _versionCounter;

    /// <summary>The renderers on this object (chained through <see cref="MeshRenderer.NextOnTransform"/>), told when it moves.</summary>
    internal MeshRenderer? Renderers;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>Changes every time the world pose of this transform changes.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Setting the pose it already has (a parked truck's wheels, a body at rest) changes nothing downstream.
            if (value == _localPosition)
            {
                return;
            }

            _localPosition = value;
            MarkLocalDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (rotation == _localRotation)
            {
                return;
            }

            _localRotation = rotation;
            MarkLocalDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale)
            {
                return;
            }

            _localScale = value;
            MarkLocalDirty();
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_rotationDirty)
            {
                _worldRotation = _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
                _rotationDirty = false;
            }

            return _worldRotation;
        }

        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    /// <summary>The object's forward direction, local -Z in world space.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Scale of the whole chain, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // Checked here, so that reading a transform that stayed put (nearly every read) costs no call.
            if (_dirty)
            {
                Refresh();
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Transform GetChild(int index) => _children[index];

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == childName && !child.IsDestroyed)
            {
                return child;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Both at once, so the hierarchy below is marked moved once (a truck's body sets it every step).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var localPosition = _parent is null ? position : _parent.InverseTransformPoint(position);
        var localRotation = Quaternion.Normalize(_parent is null ? rotation : Quaternion.Inverse(_parent.Rotation) * rotation);
        if (localPosition == _localPosition && localRotation == _localRotation)
        {
            return;
        }

        _localPosition = localPosition;
        _localRotation = localRotation;
        MarkLocalDirty();
    }

    /// <summary>The local position and rotation together, so the hierarchy below is marked moved once (wheels and a truck's drawn body every frame).</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation) => SetLocalPose(position, rotation, _localScale);

    /// <summary>The whole local pose at once, marking the hierarchy below moved once (a suspension link stretched every frame).</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        rotation = Quaternion.Normalize(rotation);
        if (position == _localPosition && rotation == _localRotation && scale == _localScale)
        {
            return;
        }

        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkLocalDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Mathx.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward (-Z) axis towards a point, keeping up close to <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Mathx.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Moves this transform under a new parent (or to the scene root with null).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        }

        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        if (_parent is null)
        {
            Runtime.Current.Scenes.DetachRoot(go);
        }

        SetParentUnchecked(parent, worldPositionStays);
        if (parent is null)
        {
            Runtime.Current.Scenes.AdoptRoot(go, go.RootScene ?? Runtime.Current.Scenes.ActiveScene);
        }

        bool isActive = go.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Runtime.Current.Lifecycle.HierarchyActiveChanged(go, isActive);
        }
    }

    internal void SetParentUnchecked(Transform? parent, bool worldPositionStays)
    {
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        TagIndex.ChangedUnder(GameObject);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = SafeDivide(worldScale, parentScale);
            _localRotation = parent is null ? worldRotation : Quaternion.Inverse(parent.Rotation) * worldRotation;
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
        }

        MarkLocalDirty();
    }

    /// <summary>Copies the local pose of another transform (instantiate uses it).</summary>
    internal void CopyLocalPose(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkLocalDirty();
    }

    internal void ResetHierarchy()
    {
        _parent = null;
        _children.Clear();
        _dirty = true;
        _rotationDirty = true;
        TagIndex.Changed();
    }

    internal List<Transform> Children => _children;

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);

    private void MarkLocalDirty()
    {
        _localDirty = true;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _dirty = true;
        _rotationDirty = true;
        // Transforms change on the main thread only; a plain count is enough.
        Version = ++_versionCounter;
        for (var renderer = Renderers; renderer is not null; renderer = renderer.NextOnTransform)
        {
            renderer.NoteMoved();
        }

        foreach (var child in CollectionsMarshal.AsSpan(_children))
        {
            child.MarkDirty();
        }
    }

    /// <summary>Works out the world matrix of a transform marked moved (its callers check that it is).</summary>
    private void Refresh()
    {
        if (_localDirty)
        {
            // scale * rotation * translation, built directly: the rotation's rows scaled, the position as the last row.
            var local = Matrix4x4.CreateFromQuaternion(_localRotation);
            local.M11 *= _localScale.X;
            local.M12 *= _localScale.X;
            local.M13 *= _localScale.X;
            local.M21 *= _localScale.Y;
            local.M22 *= _localScale.Y;
            local.M23 *= _localScale.Y;
            local.M31 *= _localScale.Z;
            local.M32 *= _localScale.Z;
            local.M33 *= _localScale.Z;
            local.Translation = _localPosition;
            _localMatrix = local;
            _localDirty = false;
        }

        if (_parent is null)
        {
            _localToWorld = _localMatrix;
        }
        else
        {
            if (_parent._dirty)
            {
                _parent.Refresh();
            }

            _localToWorld = _localMatrix * _parent._localToWorld;
        }

        _dirty = false;
    }
}
