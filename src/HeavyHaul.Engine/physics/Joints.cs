using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>Angle limits of a hinge in degrees, measured from the pose at which the joint was made.</summary>
public struct JointLimits
{
    public float min;
    public float max;

    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}

/// <summary>
/// Joins the <see cref="Rigidbody"/> on this object to <see cref="connectedBody"/> (or to the world when that is
/// null). The joint is made from the poses the two bodies have when both are live; the bodies of a joint do not
/// collide with each other unless <see cref="enableCollision"/> is set. Destroying the joint (or its object)
/// detaches the bodies. A joint whose load passes <see cref="breakForce"/> or <see cref="breakTorque"/> breaks
/// and destroys itself.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;

    /// <summary>Anchor point in this object's local space.</summary>
    public Vector3 anchor;
    /// <summary>Hinge axis in this object's local space.</summary>
    public Vector3 axis = Vector3.UnitX;
    public bool enableCollision;
    /// <summary>Force in newtons above which the joint breaks.</summary>
    public float breakForce = float.PositiveInfinity;
    /// <summary>Torque in newton-metres above which the joint breaks.</summary>
    public float breakTorque = float.PositiveInfinity;

    internal Jitter2.Dynamics.Constraints.Joint? native;
    internal Rigidbody? body;
    internal Rigidbody? joinedTo;
    internal bool live;
    internal bool broken;
    internal bool warned;
    /// <summary>Impulses of this step's substeps, Jitter units.</summary>
    internal Vector3 linearImpulse, angularImpulse;

    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            if (live) PhysicsSystem.For().JointChanged(this);
        }
    }

    /// <summary>The load the joint carried in the last physics step, in newtons.</summary>
    public Vector3 currentForce { get; internal set; }
    public Vector3 currentTorque { get; internal set; }

    internal override void OnLive()
    {
        live = true;
        PhysicsSystem.For().AddJoint(this);
    }

    internal override void OnUnlive()
    {
        if (!live) return;
        live = false;
        PhysicsSystem.For().RemoveJoint(this);
    }

    internal override void OnRemoved() => OnUnlive();

    /// <summary>A joint kind made outside this file builds its Jitter joint here from the two bodies (body 1 the
    /// connected one, or the world's null body) and the world anchor and axis; null leaves it unmade.</summary>
    internal virtual Jitter2.Dynamics.Constraints.Joint? MakeNative(Jitter2.World world, Jitter2.Dynamics.RigidBody body1,
        Jitter2.Dynamics.RigidBody body2, Vector3 anchorWorld, Vector3 axisWorld) => null;
}

/// <summary>A hinge about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/>, optionally limited in angle
/// (a trailer hitch).</summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits;
    private JointLimits _limits;

    public bool useLimits
    {
        get => _useLimits;
        set { _useLimits = value; PhysicsSystem.ApplyHingeLimits(this); }
    }

    public JointLimits limits
    {
        get => _limits;
        set { _limits = value; PhysicsSystem.ApplyHingeLimits(this); }
    }

    /// <summary>The hinge angle in degrees from the pose at which the joint was made.</summary>
    public float angle => native is Jitter2.Dynamics.Constraints.HingeJoint h && h.HingeAngle.IsValid ? h.HingeAngle.Angle.Degree : 0f;
}

/// <summary>Holds two bodies together rigidly, as they stood when the joint was made.</summary>
public sealed class FixedJoint : Joint
{
}
