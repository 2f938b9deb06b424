/*
 * Stores each object's local pose and works out its world matrix and rotation only when they are
 * read. A setter calls MarkDirty, which flags the transform and everything below it; a later read
 * calls Refresh, which brings the parents up to date first and then combines them with the local
 * values. World setters convert through the parent and end in the local fields. SetParent is the
 * full move, keeping the child lists, the world's roots and the active state in step, while
 * SetParentRaw and CopyLocal only write fields.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived from the parent chain and cached until something in the chain changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = [];

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first read computes the matrix. A clean transform has only clean
    /// ancestors, which is what lets MarkDirty stop early.
    /// </summary>
    private bool _dirty = true;
    private int _version;

    /// <summary>Grows whenever this transform or one above it changes; renderers and bodies use it to skip work.</summary>
    public int version { get { Refresh(); return _version; } }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// A root has no parent list and asks the world for its place among the roots; without a world
    /// the answer is 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.world?.IndexOfRoot(gameObject) ?? 0;

    /// <summary>The children in order, as a snapshot that is safe to change the hierarchy under.</summary>
    public Transform[] GetChildren() => [.. children];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // The matrix of the parent includes its scale: under a parent at (10, 0, 0) with scale
            // 2, world (12, 0, 0) is stored as (1, 0, 0).
            if (_parent == null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent times local, so the parent's part is taken off from the
            // left.
            if (_parent == null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring any shear that rotated parents may add.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// Inverted anew at each read, not cached. It needs a non-zero scale on every axis along the
    /// chain, or there is no inverse.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Only the rotation applies, so a direction keeps its length whatever the scale;
    /// TransformPoint also scales and moves.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler angles in degrees, about the local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Rotation.Euler(euler);
        // In a quaternion product the right-hand turn acts first. With q on the left the turn
        // comes after the present rotation, about world axes; on the right it comes before, about
        // the object's own axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void LookAt(Vector3 target) => rotation = Rotation.LookRotation(target - position, Vector3.UnitY);

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Arm/Blade".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                // The first child of that name is taken and there is no going back: with two
                // children called Arm, of which only the second holds Blade, "Arm/Blade" finds
                // nothing.
                if (c.gameObject.name == part) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// True for the transform itself too, which is how SetParent also refuses to make an object its
    /// own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own descendant.");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // The world pose comes from the old parent chain, so it must be read before the link
        // changes.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        // Taken before the move, so that HierarchyActiveChanged can be given the earlier state.
        bool wasActive = gameObject.activeInHierarchy;
        var world = gameObject.world;
        // A live object is listed in one place, its parent's children or the world's roots, and
        // leaves that place before it joins the next. A template without a world is in no root
        // list.
        if (_parent != null) _parent.children.Remove(this);
        else world?.RemoveRoot(gameObject);

        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            // A template subtree moved under a live object joins the live world.
            if (world == null && newParent.gameObject.world != null)
                gameObject.AttachToWorld(newParent.gameObject.world);
        }
        else world?.AddRoot(gameObject);

        if (worldPositionStays)
        {
            var pr = newParent?.rotation ?? Quaternion.Identity;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // The fields are written directly and marked dirty once below, instead of once per
            // setter.
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * wr);
            _localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            // World scale 2 under a parent of scale 4 is stored as 0.5, and lossyScale multiplies
            // it back to 2.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        gameObject.HierarchyActiveChanged(wasActive);
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the world scale is kept as the
    /// local one instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// For a transform with no parent yet: it leaves no old child list or root list, and sends no
    /// active-state change. Only its own flag is set, so descendants that have already been read
    /// are not told. World.AttachClone uses it to hang a new copy under its parent.
    /// </summary>
    internal void SetParentRaw(Transform? p)
    {
        _parent = p;
        p?.children.Add(this);
        _dirty = true;
    }

    internal void CopyLocal(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        _dirty = true;
    }

    /// <summary>
    /// Several moves between two reads walk the subtree once, since the later calls stop at the
    /// flag.
    /// </summary>
    private void MarkDirty()
    {
        // A dirty transform has only dirty descendants: reading a child refreshes its parents first.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in children)
            c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left here, so the order reads as scale, then rotate, then
        // move, and the parent's matrix comes last. Any other order would let the scale or
        // rotation act on the position as well.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            // Kept apart from the matrix because scaled and rotated parents can shear it, and a
            // rotation could then not be read back cleanly. Normalising stops rounding errors from
            // building up down a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        // Cleared only after the parent reads above have refreshed the whole chain, so no clean
        // transform sits under a dirty one.
        _dirty = false;
        _version++;
    }
}
