using System.Numerics;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>
/// One ray-cast wheel of a vehicle or trailer. The object it sits on marks the suspension mount: the wheel
/// centre when the spring is fully compressed; the wheel hangs up to <see cref="suspensionDistance"/> below it
/// along the body's down axis. The body that owns the wheel (a <see cref="VehicleController"/> or a
/// <see cref="TrailerHitch"/>) casts its ray, works out spring, damper and tyre forces each physics step and
/// writes the results back here. A switched-off wheel carries nothing (a car parked on a trailer deck).
/// Mount points must sit below the body's own colliders so the ray never starts out through them.
/// </summary>
public sealed class WheelCollider : Component
{
    public bool enabled = true;
    public float radius = 0.5f;
    /// <summary>Spring travel in metres.</summary>
    public float suspensionDistance = 0.3f;
    /// <summary>Spring rate in N/m; 0 lets the owner size it so the body rests at half travel.</summary>
    public float spring;
    /// <summary>Damper in N·s/m; 0 lets the owner size it from the spring.</summary>
    public float damper;
    /// <summary>Friction coefficients of the tyre along and across its rolling direction.</summary>
    public float forwardFriction = 1.0f;
    public float sidewaysFriction = 1.05f;
    /// <summary>Rolling resistance as a fraction of the load.</summary>
    public float rollingResistance = 0.012f;
    /// <summary>Turned by the steering.</summary>
    public bool steer;
    /// <summary>Driven by the engine.</summary>
    public bool motor;
    /// <summary>Held by the hand brake.</summary>
    public bool handbrake;
    /// <summary>Does not roll (a trailer's support leg): it brakes whatever it stands on.</summary>
    public bool skid;
    /// <summary>The visual wheel: placed at the wheel centre, turned by the steering and spun as it rolls.
    /// Its rest pose (relative to this object) is kept as the base the steering and spin turn from.</summary>
    public Transform? visual;

    // ---- results of the last physics step ----
    public bool isGrounded { get; internal set; }
    /// <summary>How far the spring is compressed, metres (0 fully extended).</summary>
    public float compression { get; internal set; }
    /// <summary>Spring force pressing the tyre down, N.</summary>
    public float load { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    public Vector3 contactNormal { get; internal set; }
    public Collider? groundCollider { get; internal set; }
    /// <summary>Speed of the tyre along its rolling direction relative to the ground, m/s.</summary>
    public float forwardSpeed { get; internal set; }
    public float sidewaysSpeed { get; internal set; }
    /// <summary>Turns per minute of the wheel (negative rolling backwards).</summary>
    public float rpm { get; internal set; }
    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float steerAngle { get; internal set; }

    // ---- what the owner asks of the tyre this step ----
    /// <summary>Driving force along the rolling direction, N (negative backwards).</summary>
    internal float motorForce;
    /// <summary>Brake as a fraction of the load (0..~1): the tyre can hold the body still up to this.</summary>
    internal float brakeFraction;
    /// <summary>Scales the sideways grip this step (the hand brake loosens the rear).</summary>
    internal float gripScale = 1f;

    // ---- flat tyre ----
    /// <summary>The tyre has lost its air: a smaller rolling radius, more drag, less grip.</summary>
    public bool deflated { get; internal set; }
    public const float DeflatedRadiusScale = 0.78f;
    public const float DeflatedDrag = 22f;
    /// <summary>A flat steered tyre drags the front round to its side by about this many degrees.</summary>
    public const float DeflatedPull = 2f;
    public const float DeflatedGrip = 0.75f;

    public float effectiveRadius => deflated ? radius * DeflatedRadiusScale : radius;

    // ---- bookkeeping ----
    internal float lastCompression;
    internal float spin;
    internal bool hasRestPose;
    internal Vector3 restPosition;
    internal Quaternion restRotation = Quaternion.Identity;
    /// <summary>The partner on the other side of the axle (for the anti-roll bar).</summary>
    internal WheelCollider? axlePartner;
}
