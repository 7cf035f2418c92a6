/*
 * Stores local pose as the truth and derives the world pose from it. Setters write local values,
 * converting world input through the parent, then call MarkDirty, which marks the subtree down to
 * transforms already stale. World getters call Refresh, which pulls fresh values from the parent
 * first and so climbs to the root as far as needed. Parent links and child lists must change
 * together, because marking walks down and refreshing walks up. SetParent handles live moves with
 * scene lists and activation, while SetParentRaw only links.
 */
using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with ordered children.
/// World values are cached and recomputed lazily when this transform or an ancestor changed.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// A stale transform has only stale descendants, since a child can become clean only after its
    /// parent has. MarkDirty relies on this to stop early.
    /// </summary>
    private bool _dirty = true;
    /// <summary>Bumped whenever the world pose may have changed; renderers and physics compare it.</summary>
    public int version { get; private set; }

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
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        // The unsigned cast lets one comparison catch both ends: -1 becomes 4294967295, which is
        // beyond any count.
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{gameObject.name}' has {children.Count} children, asked for child {index}");
        return children[index];
    }

    /// <summary>
    /// A root is looked up in its scene's root list instead, and without a scene the answer is 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.scene?.roots.IndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        // Roots are not reordered; the call does nothing for them.
        if (_parent is null) return;
        _parent.children.Remove(this);
        // Clamping happens after the removal, so the count excludes this transform: with three
        // siblings, int.MaxValue becomes 2, which appends.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
        UiSystem.TreeChanged(gameObject);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Hands out the live list, so re-parenting or reordering these children inside a foreach makes
    /// the enumeration throw.
    /// </summary>
    public IEnumerable<Transform> Children() => children;

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose is.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        UiSystem.TreeChanged(gameObject);
        // Starts at newParent itself, so self-parenting is refused too. With A/B/C, putting A
        // under C visits C, B, then A and throws before any link changes; a loop would make the
        // upward walks endless.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{name}' under its own child '{newParent!.name}'");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World values must be read before the links change, because they are computed through the
        // old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.scene;
        // An object is listed either by its parent or by its scene's roots, so it leaves the one
        // that held it.
        if (_parent is not null) _parent.children.Remove(this);
        else oldScene?.roots.Remove(gameObject);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            gameObject.MoveToScene(newParent.gameObject.scene);
        }
        else
        {
            gameObject.scene?.roots.Add(gameObject);
        }

        if (worldPositionStays)
        {
            // Without a parent, local and world values are the same.
            if (newParent is null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                var pr = newParent.rotation;
                var inv = Quaternion.Inverse(pr);
                var ps = newParent.lossyScale;
                // Undoes the product in Refresh, where world rotation is parent rotation times
                // local rotation.
                _localRotation = Quaternion.Normalize(inv * wr);
                _localPosition = newParent.InverseTransformPoint(wp);
                // A world scale of 2 under a parent scale of 4 gives a local 0.5. Scales are
                // divided per axis without regard to rotation, so a turned parent with uneven
                // scale may not keep the exact shape.
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        // Runs last, with the activity state from before the move, so that anything it triggers
        // sees the final links and pose.
        gameObject.RefreshActiveInHierarchy(wasActive);
    }

    /// <summary>Links under a parent during construction (no hooks, no pose change).</summary>
    internal void SetParentRaw(Transform p)
    {
        // Does not detach from an earlier parent or a root list, so the transform must not be
        // listed in either.
        _parent = p;
        p.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A divisor near zero leaves the value as it is, so 2 over 0 gives 2 rather than infinity.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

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
        get => Mathf.ToEuler(_localRotation);
        set => localRotation = Mathf.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            // Stored relative to the parent as it is now; later parent moves carry this transform
            // along.
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = _parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            // Multiplied up the chain on each read, not cached, and ignoring rotations between
            // levels.
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathf.LookRotation(value);
    }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Writes both values before marking, so the subtree is walked once.
        _localPosition = p; _localRotation = Quaternion.Normalize(r); MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    /// <summary>
    /// Directions are only rotated, so their length survives; points also take scale and
    /// translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees, in local space (as seen by the object) or world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathf.Euler(eulerDegrees);
        // Order decides the axes: q on the left turns about world axes, q on the right about the
        // object's own.
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    /// <summary>Turns about an axis through the pivot by degrees (axis given in local space unless worldSpace).</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace)
    {
        var q = Mathf.AngleAxis(degrees, axis);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    /// <summary>Turns about a world axis through a world point; moves the position too.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathf.AngleAxis(degrees, axis);
        // Turns the offset from the point: at (7,0,0), 180 degrees about Y through (5,0,0) leads
        // to (3,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Mathf.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Finds a descendant by a path of child names separated by '/'; inactive children count.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped: "a//b" equals "a/b", and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in cur!.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search for a descendant (or this) by name.</summary>
    public Transform? FindDeep(string childName)
    {
        if (gameObject.name == childName) return this;
        foreach (var c in children)
        {
            // Each child's whole subtree is searched before the next child, so a deep match can
            // win over a direct child further along.
            var r = c.FindDeep(childName);
            if (r is not null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child.
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Begins with the root's own name, whereas Find expects names starting below the transform it
    /// is called on.
    /// </summary>
    public string path => _parent is null ? gameObject.name : _parent.path + "/" + gameObject.name;

    internal void MarkDirty()
    {
        // Descendants are already stale, so only this version moves and the walk ends.
        if (_dirty) { version++; return; }
        _dirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation;
        // another order would scale or swing the offset.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first. Local (1,0,0) under an unrotated
            // parent at (10,0,0) with scale 2 lands at (12,0,0).
            _world = local * _parent.localToWorldMatrix;
            // Rotation is tracked apart from the matrix, which has scale mixed in.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }
}


