/*
 * Holds a node's local pose and derives the world pose from its chain of parents. Setters store
 * local values, with world ones first converted through the parent's pose, and then MarkDirty
 * flags this node and its whole subtree. World getters call Refresh, which brings the parent up to
 * date first and recomputes only when flagged. A node whose flag is clear therefore has ancestors
 * that are clear too, so a change to a local field or to the parent link must end in MarkDirty.
 */
using System.Numerics;

namespace Teskal.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World figures are
/// cached and recomputed lazily when this transform or an ancestor moved.
/// </summary>
public class Transform : Component
{
    Vector3 _localPos;
    Quaternion _localRot = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    Vector3 _worldPos;
    Quaternion _worldRot = Quaternion.Identity;
    Vector3 _worldScale = Vector3.One;
    bool _dirty = true;

    internal Transform? _parent;
    /// <summary>
    /// Kept in sibling order and in step with each child's _parent: refreshing walks up that link,
    /// marking walks down this list.
    /// </summary>
    internal readonly List<Transform> _children = new();

    /// <summary>Grows every time the world pose may have changed; renderers use it to skip work.</summary>
    public int version { get; private set; }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    /// <summary>
    /// A live view: reparenting or reordering a child inside a foreach over it makes the enumerator
    /// throw.
    /// </summary>
    public ListView<Transform> children => new(_children);
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition { get => _localPos; set { _localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRot; set { _localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => MathX.ToEuler(_localRot); set => localRotation = MathX.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return _worldPos; }
        set
        {
            if (_parent == null) localPosition = value;
            else
            {
                _parent.Refresh();
                // Undoes Refresh in reverse: subtract position, unrotate, divide by scale. Under
                // an unrotated parent at x = 10 with scale 2, setting x = 14 stores (14 - 10) / 2
                // = 2, which Refresh turns back into 10 + 2 * 2 = 14.
                Vector3 rel = Vector3.Transform(value - _parent._worldPos, Quaternion.Inverse(_parent._worldRot));
                localPosition = SafeDivide(rel, _parent._worldScale);
            }
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRot; }
        set
        {
            if (_parent == null) localRotation = value;
            else { _parent.Refresh(); localRotation = Quaternion.Inverse(_parent._worldRot) * value; }
        }
    }

    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.Euler(value); }

    /// <summary>Scale in the world, ignoring shear (as most engines report it).</summary>
    public Vector3 lossyScale { get { Refresh(); return _worldScale; } }

    /// <summary>
    /// Setting it discards any roll, since LookRotation keeps up near world y; a near-zero vector
    /// gives the identity rotation.
    /// </summary>
    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = MathX.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRot) * Matrix4x4.CreateTranslation(_worldPos);
        }
    }

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return _worldPos + Vector3.Transform(p * _worldScale, _worldRot); }
    public Vector3 InverseTransformPoint(Vector3 p) { Refresh(); return SafeDivide(Vector3.Transform(p - _worldPos, Quaternion.Inverse(_worldRot)), _worldScale); }
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// A local d is rotated but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 d, bool worldSpace = false) => position += worldSpace ? d : TransformDirection(d);
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = MathX.Euler(euler);
        // The right-hand quaternion applies first: q on the left turns about world axes, q on the
        // right about the transform's own.
        if (worldSpace) rotation = q * rotation; else localRotation = _localRot * q;
    }

    public void LookAt(Vector3 target) { var d = target - position; if (d.LengthSquared() > 1e-12f) rotation = MathX.LookRotation(d); }
    public void LookAt(Transform target) => LookAt(target.position);

    public void SetPositionAndRotation(Vector3 p, Quaternion q) { rotation = q; position = p; }

    /// <summary>Reparents. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Starting at newParent also rejects parenting to itself. The check runs before anything
        // changes, so a throw leaves the hierarchy as it was; a cycle would make the parent walks
        // endless.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before the link changes, since Refresh works from the current parent.
        if (worldPositionStays) { Refresh(); wp = _worldPos; wr = _worldRot; ws = _worldScale; }
        bool wasRoot = _parent == null;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.world.OnParentChanged(gameObject, wasRoot);
        if (worldPositionStays)
        {
            if (newParent == null) { _localPos = wp; _localRot = wr; _localScale = ws; }
            else
            {
                newParent.Refresh();
                _localRot = Quaternion.Normalize(Quaternion.Inverse(newParent._worldRot) * wr);
                _localPos = SafeDivide(Vector3.Transform(wp - newParent._worldPos, Quaternion.Inverse(newParent._worldRot)), newParent._worldScale);
                _localScale = SafeDivide(ws, newParent._worldScale);
            }
        }
        // Needed even when the local pose is kept, because a new parent changes the world pose.
        MarkDirty();
        gameObject.OnHierarchyActiveMaybeChanged();
    }

    public int GetSiblingIndex() => _parent == null ? gameObject.world.RootIndex(gameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // Clamped against the count without this child: with three siblings two remain, so
        // int.MaxValue becomes 2, the last place.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Body/Turret").</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            // The first child with a matching name is followed without backtracking: for
            // "Body/Turret", a second "Body" isn't tried when the first has no "Turret".
            foreach (var c in cur._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            cur = next;
            if (slash < 0) return cur;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        // Searches a child's whole subtree before the next sibling, so a deep match under the
        // first child beats a direct second child.
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other) { for (var t = this; t != null; t = t._parent) if (t == other) return true; return false; }

    /// <summary>
    /// Doesn't stop at a node already flagged, as version must grow on each change, even with no
    /// read in between.
    /// </summary>
    void MarkDirty()
    {
        version++;
        _dirty = true;
        MarkChildren();
    }

    void MarkChildren()
    {
        // Every descendant moves with us: each gets a new version (physics re-syncs on it) and a stale pose.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _worldPos = _localPos; _worldRot = _localRot; _worldScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRot = _parent._worldRot * _localRot;
            _worldScale = _parent._worldScale * _localScale;
            _worldPos = _parent._worldPos + Vector3.Transform(_localPos * _parent._worldScale, _parent._worldRot);
        }
        _dirty = false;
    }

    /// <summary>
    /// A zero scale on an axis yields 0 rather than infinity or NaN; a world position set under
    /// such a parent loses its offset on that axis.
    /// </summary>
    static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
