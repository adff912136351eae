using System.Numerics;

namespace Plinth;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World space: x right, y up,
/// the camera on negative z looking toward +z. Angles are degrees; a positive z angle turns counter-clockwise on screen.
/// Main thread only.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldValid;

    /// <summary>Bumped by every pose write through the public API (this transform only).</summary>
    internal int Version;

    /// <summary>Bumped each time the world pose is worked out again (after a write to this transform or an ancestor).</summary>
    internal int WorldVersion;

    /// <summary>Bumped by every change of any transform's parent (a reparent or a destroyed child leaving), so that lookups up the tree know when to look again.</summary>
    internal static int HierarchyVersion;

    /// <summary>Bumped by every pose write through the public API to any transform (the physics sync skips its walk when none came).</summary>
    internal static long Writes;

    /// <summary>
    /// True when the world pose is still the one worked out at <paramref name="seenWorldVersion"/>: nothing wrote this
    /// transform or an ancestor since (a valid transform has valid ancestors, so this needs no walk up the chain).
    /// </summary>
    internal bool IsWorldCurrent(int seenWorldVersion) => _worldValid && WorldVersion == seenWorldVersion;

    /// <summary>The parent, or null at the top level.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/>; throws <see cref="ArgumentOutOfRangeException"/> outside 0 … ChildCount − 1.</summary>
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{Object.Name}\" has {_children.Count} children.");
        return _children[index];
    }

    /// <summary>Position relative to the parent, world units.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    /// <summary>Scale relative to the parent; a negative x mirrors.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>World position, world units.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            var parentToWorld = Parent.LocalToWorld;
            // Under parents that are neither turned nor scaled (most of the screen overlay), the inverse is a subtraction:
            // the same numbers an inverted matrix gives, without inverting one on every move.
            if (IsTranslation(parentToWorld)) { LocalPosition = value - parentToWorld.Translation; return; }
            Matrix4x4.Invert(parentToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>The world scale (component-wise product of the scales up the hierarchy).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The local-to-world matrix (row vectors: v' = v × M).</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    /// <summary>The object's right axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's forward axis (+z, away from the camera) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Moves by <paramref name="delta"/>, along the object's own axes when <paramref name="selfSpace"/>.</summary>
    public void Translate(Vector3 delta, bool selfSpace = true) =>
        Position += selfSpace ? Vector3.Transform(delta, Rotation) : delta;

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes when <paramref name="selfSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool selfSpace = true)
    {
        var q = FromEuler(eulerDegrees);
        if (selfSpace) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Changes the parent. With <paramref name="keepWorld"/> the world pose stays; otherwise the local values stay.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed || parent.Object.IsDestroyed) throw new InvalidOperationException($"Cannot parent \"{Object.Name}\" under a destroyed object.");
            for (var p = parent; p is not null; p = p.Parent)
                if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent \"{Object.Name}\" under itself or one of its children.");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldParent = Parent;
        if (Parent is null) Scene.RemoveRoot(Object); else Parent._children.Remove(this);
        Parent = parent;
        HierarchyVersion++;
        if (parent is null) Scene.AddRoot(Object); else parent._children.Add(this);

        if (keepWorld)
        {
            _worldValid = false;
            if (parent is null) { _localPosition = worldPos; _localRotation = worldRot; _localScale = worldScale; }
            else
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                _localPosition = Vector3.Transform(worldPos, inv);
            }
        }
        Touch();
        if (this is UI.UiRect || oldParent is UI.UiRect || parent is UI.UiRect) UI.UiSystem.NoteStructureChanged();
        Scene.RefreshLiveTree(Object);
    }

    /// <summary>Physics write-back of a world pose; does not count as a write by game code.</summary>
    internal void SetWorldPoseSilently(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(position, inv);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        Invalidate();
    }

    internal void DetachChildForDestroy(Transform child)
    {
        _children.Remove(child);
        HierarchyVersion++;
        if (this is UI.UiRect || child is UI.UiRect) UI.UiSystem.NoteStructureChanged();
    }

    /// <summary>Called after every pose write through the public API (the screen canvas keeps track of what moved).</summary>
    private protected virtual void OnTouched() { }

    internal void ClearParentForDestroy() => Parent = null;

    /// <summary>Euler angles in degrees (z, then x, then y applied) to a rotation.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>A rotation to Euler angles in degrees, each in [0, 360) (inverse of <see cref="FromEuler"/>).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix elements for q = qy * qx * qz.
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float m12 = 2f * (yz - wx); // row 1, column 2 of the column-vector matrix
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(2f * (xz + wy), 1f - 2f * (xx + yy));
            z = MathF.Atan2(2f * (xy + wz), 1f - 2f * (xx + zz));
        }
        else
        {
            y = MathF.Atan2(-2f * (xz - wy), 1f - 2f * (yy + zz));
            z = 0f;
        }
        const float toDeg = 180f / MathF.PI;
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f ? 0f : d;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static bool IsTranslation(in Matrix4x4 m) =>
        m.M11 == 1f && m.M12 == 0f && m.M13 == 0f && m.M14 == 0f
        && m.M21 == 0f && m.M22 == 1f && m.M23 == 0f && m.M24 == 0f
        && m.M31 == 0f && m.M32 == 0f && m.M33 == 1f && m.M34 == 0f && m.M44 == 1f;

    private void Touch()
    {
        Version++;
        Writes++;
        Invalidate();
        OnTouched();
    }

    private void Invalidate()
    {
        if (!_worldValid && _children.Count == 0) return;
        _worldValid = false;
        foreach (var c in _children) c.InvalidateFromParent();
    }

    private void InvalidateFromParent()
    {
        if (!_worldValid) return;
        _worldValid = false;
        foreach (var c in _children) c.InvalidateFromParent();
    }

    private void Refresh()
    {
        if (_worldValid) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        WorldVersion++;
        _worldValid = true;
    }
}
