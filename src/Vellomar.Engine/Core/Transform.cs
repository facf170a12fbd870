/*
 * Keeps the scene tree and converts between local and world space. Only local values are
 * authoritative: world position, matrix and point conversions walk up the parents on each read,
 * while world rotation and scale are cached against Version. Setters, re-parenting and reordering
 * go through Touch, which bumps Version here and in the whole subtree, so a descendant's cache
 * goes stale together with its ancestor. A scene object without a parent sits in the World's root
 * list instead of a parent's child list, and SetParent moves it between the two before activation
 * is refreshed.
 */
using System.Numerics;

namespace Vellomar.Engine;

/// <summary>Place of a scene object in the hierarchy: parent, ordered children, and local position,
/// rotation and scale. World values are derived from the parents on demand.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>
    /// A template created without a parent is not entered among the roots, so it yields -1.
    /// </summary>
    public int SiblingIndex => _parent == null ? Owner.World.RootIndexOf(Owner) : _parent._children.IndexOf(this);

    /// <summary>Bumped whenever this transform or one above it changes, so renderers can cache.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>
    /// Normalising on each write keeps repeated products, as in Rotate, from drifting away from
    /// unit length.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles { get => Rotation.ToEuler(_localRotation); set => LocalRotation = Rotation.Euler(value); }
    public Vector3 EulerAngles { get => Rotation.ToEuler(WorldRotation); set => WorldRotation = Rotation.Euler(value); }

    public Vector3 Position { get => WorldPosition; set => WorldPosition = value; }

    public Vector3 WorldPosition
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    // World rotation and scale as last computed, kept until this transform or one above it changes (Version):
    // colliders ask for them every fixed step, through every parent. The same products, so the same values.
    Quaternion _worldRotation;
    Vector3 _lossyScale;
    /// <summary>
    /// Version starts at 0, so -1 matches nothing and the first read computes.
    /// </summary>
    int _worldRotationVersion = -1, _lossyScaleVersion = -1;

    public Quaternion WorldRotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            if (_worldRotationVersion != Version)
            {
                // The right factor acts first: the local turn, then the parent's.
                _worldRotation = _parent.WorldRotation * _localRotation;
                _worldRotationVersion = Version;
            }
            return _worldRotation;
        }
        // Solves world = parent * local for the local rotation.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.WorldRotation) * value;
    }

    /// <summary>Approximate world scale (exact when no parent is rotated relative to a non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent == null) return _localScale;
            if (_lossyScaleVersion != Version)
            {
                // Multiplies per axis and ignores rotation: a child turned 90 degrees about Z
                // under a parent scaled (2,1,1) reports (2,1,1), though its own axes are stretched
                // by (1,2,1).
                _lossyScale = _parent.LossyScale * _localScale;
                _lossyScaleVersion = Version;
            }
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, rotate, then move: with scale 2, no rotation and position (5,0,0), local (1,0,0)
        // becomes (7,0,0) in the parent's space.
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes the root first and this transform last, the reverse of TransformPoint: (7,0,0)
        // minus (5,0,0), divided by scale 2, gives (1,0,0) again.
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    /// <summary>
    /// An axis scaled to nearly zero has no inverse; returning 0 keeps infinity and NaN out of
    /// stored positions and scales.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>World matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            // System.Numerics multiplies row vectors from the left, so the leftmost matrix applies
            // first and the result agrees with TransformPoint.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.WorldMatrix;
        }
    }

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 delta) => LocalPosition = _localPosition + Vector3.Transform(delta, _localRotation);

    /// <summary>Rotates about the object's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotation.Euler(eulerDegrees);

    /// <summary>Re-parents. With <paramref name="keepWorld"/> the world position, rotation and (approximately) scale stay.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // A cycle would make each walk up the parents endless, so it is refused before anything is
        // changed.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Owner.Name}' under its own descendant '{parent!.Owner.Name}'");
        if (parent != null && parent.Owner.World != Owner.World)
            throw new InvalidOperationException($"'{Owner.Name}' and '{parent.Owner.Name}' belong to different worlds");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // World values must be read while the old parent is still linked.
        if (keepWorld) { wp = WorldPosition; wr = WorldRotation; ws = LossyScale; }
        if (_parent != null) _parent._children.Remove(this);
        else Owner.World.RemoveRoot(Owner);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Owner.World.AddRoot(Owner);
        if (keepWorld)
        {
            // Writes the fields directly, so the subtree is touched once below and not once per
            // value.
            _localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
            _localRotation = parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parent.WorldRotation) * wr);
            // World scale 2 under a parent of world scale 4 gives local scale 0.5.
            var ps = parent == null ? Vector3.One : parent.LossyScale;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Must precede the hierarchy callback: activation can run component code that reads world
        // values, which would otherwise come from stale caches.
        Touch();
        Owner.OnHierarchyChanged();
    }

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
        Touch();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        // The index counts positions after removal: in A, B, C, moving A to 1 gives B, A, C, and
        // an index of 9 is clamped to 2, the end.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        Touch();
    }

    /// <summary>Child by path "a/b/c": names matched exactly (blanks included), inactive children found. Null when absent.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        int start = 0;
        // The equality lets a trailing slash produce a last, empty segment, so "a/" matches only a
        // child of "a" whose name is empty.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var span = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < current._children.Count; i++)
            {
                var c = current._children[i];
                // The first match in sibling order wins without backtracking: if two children are
                // named "a" and only the second has "b", "a/b" is not found.
                if (!c.Owner.IsDestroyed && span.SequenceEqual(c.Owner.Name)) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Like <see cref="Find"/>, but a missing child is an error that names the path and the parent.</summary>
    public Transform FindRequired(string path) =>
        Find(path) ?? throw new InvalidOperationException($"'{Owner.PathName}' has no child '{path}'");

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    void Touch()
    {
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }

    /// <summary>
    /// World calls this for the top of a destroyed tree after its callbacks have run; descendants
    /// keep their links to one another.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Owner.World.RemoveRoot(Owner);
        _parent = null;
    }

    /// <summary>
    /// Runs inside the SceneObject constructor, when there are no children to touch and activation
    /// is not yet computed, so it raises no hierarchy callback.
    /// </summary>
    internal void AttachInitial(Transform? parent)
    {
        _parent = parent;
        Version++;
        if (parent != null) parent._children.Add(this);
        else Owner.World.AddRoot(Owner);
    }

    /// <summary>
    /// Copies placement only; parent, children and sibling order stay as they are.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Touch();
    }
}
