/*
 * Keeps the pose tree of game objects: local position, rotation and scale are the stored truth,
 * and the world matrix and world rotation are derived from them. Setters write local values and
 * call MarkDirty, which passes the mark down the children; world getters call Refresh, which
 * recomputes from the parent upwards only when marked. World-space setters convert into the
 * parent's space first. Reparenting and sibling order edit _parent and _children together and
 * report to the game object or its scene, because root objects are ordered by the scene and not by
 * a parent.
 */
using System.Collections;
using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with ordered children.
/// World values are cached and recomputed lazily when anything up the chain changes.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>
    /// Invariant: below a dirty transform the descendants are dirty too. Refresh keeps it by
    /// cleaning the parent before the child, and MarkDirty relies on it to stop early.
    /// </summary>
    bool _dirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>Bumped on every change of this transform or an ancestor; renderers and physics compare it to skip work.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }
    public int childCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index)
    {
        if (index < 0 || index >= _children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"{gameObject.name} has {_children.Count} children, no child {index}");
        return _children[index];
    }

    /// <summary>A direct child by exact name, or a path "a/b/c" of names; null when absent.</summary>
    public Transform? Find(string path)
    {
        // Inactive children are found as well. Among siblings with the same name the first in
        // order is taken, with no retry through the others if the rest of the path fails there.
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!._children) if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Root objects take their index from the scene; a root without a scene, such as a template,
    /// reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? gameObject.Scene?.IndexOfRoot(gameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { gameObject.Scene?.MoveRoot(gameObject, index); return; }
        _parent._children.Remove(this);
        // The clamp uses the count after removal. Among 4 siblings the count is now 3, so
        // int.MaxValue becomes 3 and the transform goes last.
        _parent._children.Insert(Mathx.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself, which also lets SetParent reject parenting to
    /// itself. Null gives false.
    /// </summary>
    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Moves this transform under a new parent; keeps its world pose unless told otherwise.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {gameObject.name} under its own descendant {newParent.gameObject.name}");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read before the links change, since the getters walk the current
        // parent chain.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.OnParentChanged(oldParent);
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of world scale 4 gives local scale 0.5. The field is
            // written directly because MarkDirty follows below.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        MarkDirty();
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, so a parent flattened on an axis does
    /// not put infinity or NaN into the local scale.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quat.SafeNormalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Quat.ToEuler(_localRotation); set => localRotation = Quat.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // The world point is taken into the parent's space: under an unrotated, unscaled parent at
        // (10,0,0), setting (12,0,0) stores (2,0,0).
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quat.SafeNormalize(value);
            // World rotation is parent * local, so local is the inverse of the parent's rotation
            // times the world one.
            _localRotation = _parent is null ? q : Quat.SafeNormalize(Quaternion.Inverse(_parent.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles { get => Quat.ToEuler(rotation); set => rotation = Quat.Euler(value); }

    /// <summary>World scale as the product of the local scales up the chain (exact without skewing rotations).</summary>
    public Vector3 lossyScale
    {
        get
        {
            // Multiplies the live local scales and does not use the cached matrix, so it needs no
            // Refresh.
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }
    public Matrix4x4 worldToLocalMatrix
    {
        // A zero scale on an axis makes the matrix impossible to invert. The identity is returned
        // then, and InverseTransformPoint gives its input back unchanged.
        get { Refresh(); return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity; }
    }

    public Vector3 forward { get => rotation.Rotate(Vec.Forward); set => rotation = Quat.LookRotation(value); }
    /// <summary>
    /// The new rotation is built from the world axis alone, so any earlier turn about that axis is
    /// lost. The right setter works the same way.
    /// </summary>
    public Vector3 up { get => rotation.Rotate(Vec.Up); set => rotation = Quat.FromToRotation(Vec.Up, value); }
    public Vector3 right { get => rotation.Rotate(Vec.Right); set => rotation = Quat.FromToRotation(Vec.Right, value); }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>Direction to world space, unaffected by scale.</summary>
    public Vector3 TransformDirection(Vector3 d) => rotation.Rotate(d);
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation).Rotate(d);
    /// <summary>Vector to world space, affected by scale.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Quat.Euler(euler);
        // The right-hand factor of a quaternion product applies first, so q on the left turns
        // about world axes and q on the right about the transform's own axes.
        if (worldSpace) rotation = q * rotation; else localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (worldSpace) rotation = q * rotation; else localRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // Turns the offset from the point and then the orientation by the same q, so the object
        // keeps the same side towards the point.
        position = point + q.Rotate(position - point);
        rotation = q * rotation;
    }

    /// <summary>Turns +Z towards a world point; does nothing when the point is where this transform is.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null)
    {
        var dir = worldPoint - position;
        // The limit is on the squared length, so it means a distance of about one millionth of a
        // unit, where no direction can be derived.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp ?? Vec.Up);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.position, worldUp);

    internal void MarkDirty()
    {
        // The descendants are already dirty here, so the walk down can be skipped. This makes
        // several setters in a row cheap: only the first one visits the subtree.
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        foreach (var c in _children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // System.Numerics uses row vectors, so the product reads left to right: scale, then
        // rotate, then translate. Another order would scale or rotate the offset itself.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        // Reading the parent's matrix refreshes the parent first, and so on up to the first clean
        // ancestor.
        if (_parent is null) { _localToWorld = local; _worldRotation = _localRotation; }
        else { _localToWorld = local * _parent.localToWorldMatrix; _worldRotation = Quat.SafeNormalize(_parent.rotation * _localRotation); }
        _dirty = false;
    }

    /// <summary>The children as they are now (a copy, so the loop may reparent or destroy them).</summary>
    public IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void CopyLocalFrom(Transform t)
    {
        // Writes the fields directly so that the subtree is marked once, not three times. Parent
        // and children are not copied.
        _localPosition = t._localPosition; _localRotation = t._localRotation; _localScale = t._localScale; MarkDirty();
    }
}
