using System.Numerics;
using Jitter2.Dynamics;

namespace HeavyHaul.Platform;

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is read.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (kg·m/s²), applied over the physics step.</summary>
    Force,
    /// <summary>A continuous acceleration in m/s², whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse in kg·m/s.</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. Masses are in kilograms. <see cref="drag"/> and <see cref="angularDrag"/> damp the velocity
/// once per physics step as v ← v / (1 + drag·dt), after gravity and forces: 0.01 lets a vehicle roll freely,
/// 20 brakes it hard and 2000 holds it still. A kinematic body is moved by its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies out of its way.
/// After every physics step the body's pose is written to its transform; a transform moved by game code
/// (a teleport) moves the body, keeping its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity, _angularVelocity;
    private Vector3 _centerOfMass;
    private bool _explicitCenterOfMass;

    // ---- bookkeeping of the physics system ----
    /// <summary>The simulated body, or null when there is none, or when its world has been disposed (a world's
    /// bodies live in native memory that is given back with it: a body left over from an earlier engine must
    /// never be read).</summary>
    internal RigidBody? body
    {
        get => _body is { } b && b.World.IsDisposed ? null : _body;
        set => _body = value;
    }
    private RigidBody? _body;
    internal bool live;
    internal readonly List<Collider> colliders = new();
    internal bool shapesDirty;
    /// <summary>Centre of mass in the body frame (transform position and rotation, no scale).</summary>
    internal Vector3 comFrame;
    internal int seenVersion;
    internal Vector3 forceAccum, torqueAccum, velocityChange, angularVelocityChange;
    internal bool hasPending;
    internal bool hasMoveTarget;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal bool kinematicMoving;
    internal Vector3 kinTargetPos;
    internal Quaternion kinTargetRot = Quaternion.Identity;
    /// <summary>Bodies this one never collides with (joined by a joint).</summary>
    internal readonly List<Rigidbody> noCollide = new();
    internal int order;

    public float mass
    {
        get => _mass;
        set
        {
            var m = value > 1e-7f ? value : 1e-7f;
            if (m == _mass) return;
            _mass = m;
            if (body is not null) PhysicsSystem.For().ApplyMass(this);
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body is not null) PhysicsSystem.For().ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body is not null) body.AllowedMotion = PhysicsSystem.ToMotionAxes(value);
        }
    }

    public Vector3 velocity
    {
        get => body is not null ? body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (body is not null && body.MotionType == MotionType.Dynamic) body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body is not null && body.MotionType == MotionType.Dynamic) body.AngularVelocity = value;
        }
    }

    /// <summary>Centre of mass in the object's local space. Unless set, it is the volume centre of the solid colliders.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (_explicitCenterOfMass || body is null) return _centerOfMass;
            return comFrame / SafeScale(transform.lossyScale);
        }
        set
        {
            _centerOfMass = value;
            _explicitCenterOfMass = true;
            if (body is not null) { shapesDirty = true; PhysicsSystem.For().MarkDirty(this); }
        }
    }

    /// <summary>Goes back to the automatic centre of mass.</summary>
    public void ResetCenterOfMass()
    {
        _explicitCenterOfMass = false;
        if (body is not null) { shapesDirty = true; PhysicsSystem.For().MarkDirty(this); }
    }

    internal bool ExplicitCenterOfMass => _explicitCenterOfMass;
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private static Vector3 SafeScale(Vector3 s) => new(MathF.Abs(s.X) < 1e-6f ? 1 : s.X, MathF.Abs(s.Y) < 1e-6f ? 1 : s.Y, MathF.Abs(s.Z) < 1e-6f ? 1 : s.Z);

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => BodyCurrent ? (Vector3)body!.Position
        : body is not null ? transform.position + Vector3.Transform(comFrame, transform.rotation) : transform.TransformPoint(_centerOfMass);

    /// <summary>Position of the body's transform origin.</summary>
    public Vector3 position
    {
        get => BodyCurrent ? (Vector3)body!.Position - Vector3.Transform(comFrame, body.Orientation) : transform.position;
        set
        {
            transform.position = value;
            if (body is not null) PhysicsSystem.For().TeleportFromTransform(this);
        }
    }

    /// <summary>The body holds the latest pose (game code has not moved the transform since the last step).</summary>
    private bool BodyCurrent => body is not null && transform.version == seenVersion;

    public Quaternion rotation
    {
        get => BodyCurrent ? (Quaternion)body!.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            if (body is not null) PhysicsSystem.For().TeleportFromTransform(this);
        }
    }

    /// <summary>Moves a kinematic body to the pose over the next physics step (pushing what is in the way);
    /// a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 p)
    {
        if (!hasMoveTarget) moveRotation = rotation;
        movePosition = p;
        hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion r)
    {
        if (!hasMoveTarget) movePosition = position;
        moveRotation = Quaternion.Normalize(r);
        hasMoveTarget = true;
    }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: forceAccum += force; break;
            case ForceMode.Acceleration: forceAccum += force * _mass; break;
            case ForceMode.Impulse: velocityChange += force / _mass; break;
            case ForceMode.VelocityChange: velocityChange += force; break;
        }
        hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque about world axes (N·m, or rad/s² for Acceleration, rad/s for VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: torqueAccum += torque; break;
            case ForceMode.Impulse: torqueAccum += torque / Time.fixedDeltaTime; break;
            // these two ignore the inertia, like the linear ones ignore the mass
            case ForceMode.Acceleration: angularVelocityChange += torque * Time.fixedDeltaTime; break;
            case ForceMode.VelocityChange: angularVelocityChange += torque; break;
        }
        hasPending = true;
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force applied at a world point: pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        AddForce(force, mode);
        var arm = position - worldCenterOfMass;
        var t = Vector3.Cross(arm, force);
        switch (mode)
        {
            case ForceMode.Force: torqueAccum += t; break;
            case ForceMode.Acceleration: torqueAccum += t * _mass; break;
            case ForceMode.Impulse: torqueAccum += t / Time.fixedDeltaTime; break;
            case ForceMode.VelocityChange: torqueAccum += t * _mass / Time.fixedDeltaTime; break;
        }
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    internal void ClearPending()
    {
        forceAccum = torqueAccum = velocityChange = angularVelocityChange = Vector3.Zero;
        hasPending = false;
    }

    internal void StoreVelocity(Vector3 v, Vector3 w) { _velocity = v; _angularVelocity = w; }

    internal override void OnLive() => PhysicsSystem.For().BodyLive(this);
    internal override void OnUnlive() { if (live) PhysicsSystem.For().BodyUnlive(this); }
    internal override void OnRemoved() { if (live) PhysicsSystem.For().BodyUnlive(this); }
}
