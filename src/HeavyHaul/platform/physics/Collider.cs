using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>Base of the colliders. A trigger collider reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    public bool isTrigger;

    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>The rigid body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>An oriented box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

/// <summary>A solid contact reported to OnCollisionEnter/Exit.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity;
    public Vector3 contactPoint;
}

/// <summary>A simulated body.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
    public Vector3 angularVelocity;
}
