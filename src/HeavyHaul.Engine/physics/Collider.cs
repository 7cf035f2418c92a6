using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HeavyHaul.Platform;

/// <summary>
/// Base of the colliders. A trigger collider reports overlaps (OnTriggerEnter/Stay/Exit) instead of blocking.
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or a parent; without one it is static
/// scenery (it still follows its transform when game code moves it, like an animated barrier).
///
/// Disabling a collider or hiding its object while it overlaps a trigger ends the overlap quietly: no
/// OnTriggerExit and no OnCollisionExit is sent (the usual engine behaviour). Enabling it again inside the
/// volume sends OnTriggerEnter again.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;

    // ---- bookkeeping of the physics system ----
    /// <summary>Non-zero while the collider takes part in physics (live and enabled).</summary>
    internal int id;
    internal bool live;
    /// <summary>The body carrying this collider; null for static scenery.</summary>
    internal Rigidbody? owner;
    /// <summary>The Jitter body of a static solid collider.</summary>
    internal Jitter2.Dynamics.RigidBody? staticBody;
    /// <summary>The shape in the Jitter world (solid colliders only).</summary>
    internal RigidBodyShape? shape;
    internal int seenVersion;
    /// <summary>Pose in the owner's frame (owner position and rotation, no scale) and half size in metres.</summary>
    internal Vector3 relPos;
    internal Quaternion relRot = Quaternion.Identity;
    internal Vector3 half;
    /// <summary>Offset from the owner body's centre of mass, in the body frame.</summary>
    internal Vector3 shapeOffset;
    internal Obb box;
    internal int queryStamp;
    internal bool inGrid;
    internal int gx0, gz0, gx1, gz1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (live) PhysicsSystem.For().ColliderStateChanged(this);
        }
    }

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (live) PhysicsSystem.For().ColliderStateChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody? attachedRigidbody => id != 0 ? owner : FindOwner();

    /// <summary>World-space bounds of the collider as its transform stands now.</summary>
    public Bounds bounds
    {
        get
        {
            WorldPose(out var c, out var r, out var h);
            var b = new Obb();
            b.Set(c, r, h);
            return b.Bounds;
        }
    }

    /// <summary>The point of the collider closest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        WorldPose(out var c, out var r, out var h);
        var b = new Obb();
        b.Set(c, r, h);
        return b.ClosestPoint(position);
    }

    internal bool InWorld => id != 0;

    /// <summary>The nearest live rigid body on this object or a parent.</summary>
    internal Rigidbody? FindOwner()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is Rigidbody rb && !rb.destroyed) return rb;
        }
        return null;
    }

    /// <summary>World centre, rotation and half size from the transform.</summary>
    internal abstract void WorldPose(out Vector3 center, out Quaternion rotation, out Vector3 halfSize);

    /// <summary>A Jitter shape of the given half size.</summary>
    internal abstract RigidBodyShape MakeShape(Vector3 halfSize);

    /// <summary>Volume for the automatic centre of mass.</summary>
    internal float Volume => 8f * half.X * half.Y * half.Z;

    /// <summary>The shape's size or placement on its object changed.</summary>
    internal void GeometryChanged()
    {
        if (id != 0) PhysicsSystem.For().ColliderGeometryChanged(this);
    }

    internal override void OnLive()
    {
        live = true;
        PhysicsSystem.For().ColliderStateChanged(this);
    }

    internal override void OnUnlive()
    {
        live = false;
        if (id != 0) PhysicsSystem.For().ColliderStateChanged(this);
    }

    internal override void OnRemoved()
    {
        live = false;
        if (id != 0) PhysicsSystem.For().ColliderStateChanged(this);
    }
}

/// <summary>An oriented box in the object's local space (scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; GeometryChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; GeometryChanged(); }
    }

    internal override void WorldPose(out Vector3 c, out Quaternion r, out Vector3 h)
    {
        var t = transform;
        c = t.TransformPoint(_center);
        r = t.rotation;
        h = Vector3.Abs(_size * t.lossyScale) * 0.5f;
    }

    internal override RigidBodyShape MakeShape(Vector3 h)
        => new BoxShape(Vector3.Max(h * 2f, new Vector3(1e-3f)));
}

/// <summary>A solid contact reported to OnCollisionEnter/Stay/Exit. The one given to OnCollisionEnter keeps its
/// values; the one given to OnCollisionStay and OnCollisionExit is updated every step of the contact.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>Velocity of the other body relative to this one (other minus this) when the contact was seen.</summary>
    public Vector3 relativeVelocity;
    /// <summary>A world point of the contact.</summary>
    public Vector3 contactPoint;
    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector3 normal;
}
