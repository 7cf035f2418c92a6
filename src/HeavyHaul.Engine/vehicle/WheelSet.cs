using System.Numerics;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>
/// The ray-cast wheels of one rigid body: suspension springs and dampers, tyre grip along and across the
/// rolling direction, brakes, rolling resistance and anti-roll bars, applied as forces on the body once per
/// physics step. Used by the vehicle controller (with the engine's drive) and by the trailer (brakes only).
///
/// Tyre model: a tyre can push with up to friction × load. Across its rolling direction it pushes to cancel a
/// share of the sideways slide within the step; along it, the drive pushes and the brake and rolling
/// resistance pull against the motion, never more than it takes to stop within the step, so a braked body
/// comes to rest instead of rocking. The sum is clipped to the friction circle. The tyre forces are applied
/// partway up towards the centre of mass, which keeps a tall, heavy body from rolling over in normal turns.
/// </summary>
public sealed class WheelSet
{
    public readonly Rigidbody body;
    public readonly List<WheelCollider> wheels = new();

    /// <summary>Share of the sideways slide the tyres cancel per step (1 would stop it at once).</summary>
    public float lateralStiffness = 0.55f;
    /// <summary>How much of the tyre forces' rolling lever is taken away (0 at the contact, 1 at the centre of mass).</summary>
    public float rollCompensation = 0.65f;
    /// <summary>Anti-roll bar stiffness per axle, N/m of compression difference.</summary>
    public float antiRoll;
    /// <summary>Fraction of the travel the springs sag under the body's own weight, when sized automatically.</summary>
    public float restSag = 0.45f;
    /// <summary>Layers the wheels stand on.</summary>
    public int groundMask = Physics.DefaultRaycastLayers;
    /// <summary>Load the springs are sized for on top of the body's own mass (a trailer on the fifth wheel), kg.</summary>
    public float payloadMass;

    private float _sizedForMass = -1;

    public WheelSet(Rigidbody body) => this.body = body;

    /// <summary>Collects the wheels on the body's object tree (including hidden ones) and pairs them by axle.</summary>
    public void Collect()
    {
        wheels.Clear();
        foreach (var w in body.gameObject.GetComponentsInChildren<WheelCollider>(includeInactive: true))
            if (w.transform.gameObject.GetComponentInParent<Rigidbody>() == body) wheels.Add(w);
        PairAxles();
        _sizedForMass = -1;
    }

    private void PairAxles()
    {
        var t = body.transform;
        foreach (var w in wheels) w.axlePartner = null;
        for (int i = 0; i < wheels.Count; i++)
        {
            var a = wheels[i];
            if (a.axlePartner is not null || a.skid) continue;
            var pa = t.InverseTransformPoint(a.transform.position);
            for (int j = i + 1; j < wheels.Count; j++)
            {
                var b = wheels[j];
                if (b.axlePartner is not null || b.skid) continue;
                var pb = t.InverseTransformPoint(b.transform.position);
                if (MathF.Abs(pa.Z - pb.Z) < 0.35f && MathF.Sign(pa.X) != MathF.Sign(pb.X))
                {
                    a.axlePartner = b;
                    b.axlePartner = a;
                    break;
                }
            }
        }
    }

    /// <summary>Springs and dampers left at 0 are sized so the body rests at <see cref="restSag"/> of the travel.</summary>
    private void SizeSprings()
    {
        float m = body.mass + payloadMass;
        if (m == _sizedForMass) return;
        _sizedForMass = m;
        int n = 0;
        foreach (var w in wheels) if (!w.skid) n++;
        if (n == 0) return;
        float g = MathF.Abs(Physics.gravity.Y);
        foreach (var w in wheels)
        {
            if (w.spring <= 0) w.spring = m * g / (n * MathF.Max(0.02f, w.suspensionDistance * restSag));
            if (w.damper <= 0) w.damper = 2f * 0.45f * MathF.Sqrt(w.spring * m / n);
        }
    }

    /// <summary>One physics step: rays, springs and tyre forces.</summary>
    public void Step(float dt)
    {
        if (dt <= 0 || wheels.Count == 0) return;
        if (body.isKinematic) { Carried(); return; }
        SizeSprings();
        TakeTeleport();
        var t = body.transform;
        var up = t.up;
        var bodyFwd = t.forward;
        var com = body.worldCenterOfMass;
        float g = MathF.Abs(Physics.gravity.Y);

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.enabled || w.destroyed || !w.gameObject.activeInHierarchy) { Airborne(w); continue; }
            float r = w.effectiveRadius;
            float travel = w.suspensionDistance;
            var mount = w.transform.position;
            if (!Physics.Raycast(mount, -up, out var hit, travel + r, groundMask, QueryTriggerInteraction.Ignore))
            {
                Airborne(w);
                var vAir = body.GetPointVelocity(mount);
                w.forwardSpeed = Vector3.Dot(vAir, Steered(bodyFwd, up, w.steerAngle));
                continue;
            }

            float x = travel - (hit.distance - r);
            float xdot = (x - w.lastCompression) / dt;
            w.lastCompression = x;
            float fs = w.spring * MathF.Min(x, travel) + w.damper * xdot;
            if (x > travel) fs += w.spring * 12f * (x - travel); // bump stop
            if (fs < 0) fs = 0;
            w.isGrounded = true;
            w.compression = MathF.Min(x, travel);
            w.load = fs;
            w.contactPoint = hit.point;
            w.contactNormal = hit.normal;
            w.groundCollider = hit.collider;

            // the tyre's rolling and sideways directions on the ground
            var n = hit.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.normal) : up;
            var fwd = Steered(bodyFwd, up, w.steerAngle);
            fwd -= n * Vector3.Dot(fwd, n);
            if (fwd.LengthSquared() < 1e-8f) fwd = bodyFwd;
            fwd = Vector3.Normalize(fwd);
            var side = Vector3.Cross(n, fwd);

            var ground = hit.rigidbody;
            bool groundMoves = ground is not null && ground != body && !ground.isKinematic;
            var v = body.GetPointVelocity(hit.point);
            if (ground is not null && ground != body) v -= ground.GetPointVelocity(hit.point);
            float vLong = Vector3.Dot(v, fwd);
            float vLat = Vector3.Dot(v, side);
            w.forwardSpeed = vLong;
            w.sidewaysSpeed = vLat;

            float share = fs / g; // the mass this tyre carries
            float grip = (w.deflated ? WheelCollider.DeflatedGrip : 1f);
            float maxF = fs * grip;

            // across: cancel part of the slide
            float lat = -vLat * share / dt * lateralStiffness * w.gripScale;
            float latMax = maxF * w.sidewaysFriction * w.gripScale;

            // along: drive, then the brake and rolling resistance against the motion
            float lon = w.skid ? 0f : w.motorForce;
            float resist = fs * (w.rollingResistance * (w.deflated ? WheelCollider.DeflatedDrag : 1f) + w.brakeFraction);
            if (w.skid) resist = maxF * w.forwardFriction;
            float vAfterDrive = vLong + lon / MathF.Max(share, 1f) * dt;
            float stop = MathF.Abs(vAfterDrive) * share / dt;
            lon -= MathF.Sign(vAfterDrive) * MathF.Min(resist, stop);
            float lonMax = maxF * w.forwardFriction;
            if (MathF.Abs(lon) > lonMax) lon = MathF.Sign(lon) * lonMax;

            // friction circle (ellipse when the two frictions differ)
            float ex = latMax > 0 ? lat / latMax : 0, ey = lonMax > 0 ? lon / lonMax : 0;
            float e = MathF.Sqrt(ex * ex + ey * ey);
            if (e > 1f) { lat /= e; lon /= e; }

            var tyre = fwd * lon + side * lat;
            float lever = Vector3.Dot(com - hit.point, up);
            var at = hit.point + up * (lever * rollCompensation);
            body.AddForceAtPosition(up * fs, mount);
            body.AddForceAtPosition(tyre, at);
            if (groundMoves) ground!.AddForceAtPosition(-(up * fs + tyre), hit.point);
        }

        if (antiRoll > 0) AntiRoll(up);
    }

    private void AntiRoll(Vector3 up)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var a = wheels[i];
            var b = a.axlePartner;
            if (b is null || wheels.IndexOf(b) < i) continue;
            if (!a.isGrounded && !b.isGrounded) continue;
            float f = (a.compression - b.compression) * antiRoll;
            if (a.isGrounded) body.AddForceAtPosition(up * f, a.transform.position);
            if (b.isGrounded) body.AddForceAtPosition(-up * f, b.transform.position);
        }
    }

    /// <summary>A transform moved by game code reaches the body only at the physics step; the tyre forces
    /// are worked out from the transform, so take the new pose over now (else a torque arm spans the jump).</summary>
    private void TakeTeleport()
    {
        var t = body.transform;
        var p = t.position;
        var r = t.rotation;
        if (Vector3.DistanceSquared(p, body.position) < 1e-8f && MathF.Abs(Quaternion.Dot(r, body.rotation)) > 0.9999995f) return;
        body.rotation = r;
        body.position = p;
    }

    /// <summary>A kinematic body (moved by a cut-scene or held by a crane): the wheels turn with its motion and
    /// rest at ride height, and nothing pushes it.</summary>
    private void Carried()
    {
        var t = body.transform;
        var v = body.velocity;
        foreach (var w in wheels)
        {
            w.isGrounded = false;
            w.load = 0;
            w.compression = w.suspensionDistance * restSag;
            w.lastCompression = w.compression;
            w.forwardSpeed = Vector3.Dot(v, Steered(t.forward, t.up, w.steerAngle));
        }
    }

    private static void Airborne(WheelCollider w)
    {
        w.isGrounded = false;
        w.compression = 0;
        w.lastCompression = 0;
        w.load = 0;
        w.groundCollider = null;
        w.sidewaysSpeed = 0;
    }

    private static Vector3 Steered(Vector3 fwd, Vector3 up, float degrees)
        => degrees == 0 ? fwd : Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, degrees * Mathf.Deg2Rad));

    /// <summary>Places, steers and spins the visual wheels (once per frame, after the physics).</summary>
    public void UpdateVisuals(float dt)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            float r = w.effectiveRadius;
            if (r > 1e-4f) w.spin += w.forwardSpeed / r * dt;
            if (w.spin > MathF.Tau) w.spin -= MathF.Tau * MathF.Floor(w.spin / MathF.Tau);
            else if (w.spin < 0) w.spin += MathF.Tau * MathF.Ceiling(-w.spin / MathF.Tau);
            w.rpm = r > 1e-4f ? w.forwardSpeed / (MathF.Tau * r) * 60f : 0;
            var vis = w.visual;
            if (vis is null || w.skid) continue;
            if (!w.hasRestPose)
            {
                w.restPosition = vis.localPosition;
                w.restRotation = vis.localRotation;
                w.hasRestPose = true;
            }
            float hang = w.suspensionDistance - w.compression;
            var pos = w.restPosition + new Vector3(0, -hang, 0);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * Mathf.Deg2Rad)
                      * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spin)
                      * w.restRotation;
            vis.SetLocalPositionAndRotation(pos, rot);
        }
    }
}
