/*
 * Keeps the native Jitter constraints in step with the engine's joint components. Adding or
 * changing a joint only raises a flag; MakeJoints later builds the constraint once the bodies it
 * needs are in the world, and DropNativeJoint undoes that. Joined bodies that should not collide
 * are entered in each other's noCollide list, and their open contacts are taken out of the contact
 * bookkeeping as well as the world. While stepping, impulses are summed per substep, then
 * CheckJointBreaks turns the sums into loads and breaks overloaded joints.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace HeavyHaul.Platform;

public sealed partial class PhysicsSystem
{
    private bool _jointsDirty;
    /// <summary>
    /// Arbiters are gathered here first because removing one from the world changes the body's
    /// Contacts, which is being enumerated at that moment.
    /// </summary>
    private readonly List<Arbiter> _arbiterScratch = new();

    internal void AddJoint(Joint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
        _jointsDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        DropNativeJoint(j, removeFromWorld: true);
        _joints.Remove(j);
    }

    /// <summary>
    /// Drops the built constraint so that the next MakeJoints builds it again from the joint's
    /// present anchor, axis, bodies and settings.
    /// </summary>
    internal void JointChanged(Joint j)
    {
        DropNativeJoint(j, removeFromWorld: true);
        _jointsDirty = true;
    }

    private void DropNativeJoint(Joint j, bool removeFromWorld)
    {
        if (j.native is not null && removeFromWorld)
        {
            var cs = j.native.Constraints;
            // The first constraint's handle stands for the whole joint: if it is no longer valid,
            // there is nothing left to remove from the world.
            bool valid = cs.Count > 0 && cs[0].IsValid;
            if (valid) j.native.Remove();
        }
        j.native = null;
        if (j.body is not null && j.joinedTo is not null)
        {
            j.body.noCollide.Remove(j.joinedTo);
            j.joinedTo.noCollide.Remove(j.body);
        }
        j.body = null;
        j.joinedTo = null;
        // A joint that is still live is queued for rebuilding. CheckJointBreaks sets broken before
        // it calls here, so a broken joint is not queued.
        if (j.live && !j.broken) _jointsDirty = true;
    }

    /// <summary>Makes the joints whose bodies are both in the world.</summary>
    private void MakeJoints()
    {
        _jointsDirty = false;
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            // Joints that already have a constraint are passed over, so calling this again builds
            // only what is missing.
            if (j.native is not null || !j.live || j.broken || j.destroyed) continue;
            var own = j.GetComponent<Rigidbody>();
            if (own is null)
            {
                if (!j.warned) Debug.LogWarning($"{j.GetType().Name} on '{j.name}' needs a Rigidbody on the same object; it joins nothing");
                j.warned = true;
                continue;
            }
            if (own.body is null) continue;
            var other = j.connectedBody;
            if (other is not null && (other.body is null || other.destroyed)) continue;
            if (other == own) continue;
            var b2 = own.body;
            // Without a connected body the joint is tied to the world's null body, and joinedTo
            // stays null.
            var b1 = other?.body ?? world.NullBody;
            var t = j.transform;
            var anchorWorld = t.TransformPoint(j.anchor);
            // An axis shorter than about 0.000001 falls back to X, since normalizing a zero vector
            // would give NaN.
            var axisWorld = Vector3.Normalize(t.TransformDirection(j.axis.LengthSquared() > 1e-12f ? j.axis : Vector3.UnitX));
            switch (j)
            {
                case HingeJoint h:
                {
                    var lim = h.useLimits ? Limit(h.limits) : AngularLimit.Full;
                    var native = new JHinge(world, b1, b2, anchorWorld, axisWorld, lim, JointDrive.None);
                    Stiffen(native.BallSocket, native.HingeAngle);
                    j.native = native;
                    break;
                }
                case FixedJoint:
                {
                    var native = new WeldJoint(world, b1, b2, anchorWorld);
                    native.BallSocket.Softness *= 0.1f;
                    native.FixedAngle.Softness *= 0.1f;
                    j.native = native;
                    break;
                }
                default:
                {
                    var made = j.MakeNative(world, b1, b2, anchorWorld, axisWorld);
                    // Null leaves the joint unbuilt, and a later call asks again.
                    if (made is null) continue;
                    j.native = made;
                    break;
                }
            }
            j.body = own;
            j.joinedTo = other;
            if (other is not null && !j.enableCollision)
            {
                if (!own.noCollide.Contains(other)) own.noCollide.Add(other);
                if (!other.noCollide.Contains(own)) other.noCollide.Add(own);
                RemoveArbitersBetween(own.body, other.body!);
            }
        }
    }

    /// <summary>
    /// Takes the limits in either order: min 30 and max -10 give a range from -10 to 30 degrees.
    /// </summary>
    private static AngularLimit Limit(JointLimits l)
    {
        float lo = MathF.Min(l.min, l.max), hi = MathF.Max(l.min, l.max);
        return new AngularLimit(JAngle.FromDegree(lo), JAngle.FromDegree(hi));
    }

    /// <summary>Stiffer than Jitter's defaults: with tonne-sized bodies a hitch shoved hard sideways then
    /// overshoots its angle limit by under two degrees (by some twelve with the defaults).</summary>
    private static void Stiffen(BallSocket socket, HingeAngle angle)
    {
        socket.Softness *= 0.1f;
        angle.Softness *= 0.1f;
        angle.LimitSoftness *= 0.01f;
    }

    /// <summary>
    /// Changes the limit on the running constraint without a rebuild. If none is built yet nothing
    /// happens here, as MakeJoints reads the limits itself.
    /// </summary>
    internal static void ApplyHingeLimits(HingeJoint h)
    {
        if (h.native is JHinge n && n.HingeAngle.IsValid)
            n.HingeAngle.Limit = h.useLimits ? Limit(h.limits) : AngularLimit.Full;
    }

    /// <summary>Contacts already open between two bodies that are being joined are dropped quietly.</summary>
    private void RemoveArbitersBetween(RigidBody a, RigidBody b)
    {
        _arbiterScratch.Clear();
        foreach (var arb in a.Contacts)
            if (arb.Body1 == b || arb.Body2 == b) _arbiterScratch.Add(arb);
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            ref var cd = ref _arbiterScratch[i].Handle.Data;
            // The keys are read while the arbiter still exists. With the pair dropped first, an
            // end record for the same keys finds no pair in DispatchContacts and sends no exit.
            DropContactPair(cd.Key.Key1, cd.Key.Key2);
            world.Remove(_arbiterScratch[i]);
        }
        _arbiterScratch.Clear();
    }

    /// <summary>Sums the joints' impulses over the substeps of a step.</summary>
    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            switch (j.native)
            {
                case JHinge h: j.linearImpulse += h.BallSocket.Impulse; j.angularImpulse += h.HingeAngle.Impulse; break;
                case WeldJoint w: j.linearImpulse += w.BallSocket.Impulse; j.angularImpulse += w.FixedAngle.Impulse; break;
            }
        }
    }

    /// <summary>A body made kinematic no longer touches static or kinematic bodies: those contacts end (with
    /// OnCollisionExit at the next step), as Jitter would not revisit them.</summary>
    private void EndContactsWithoutDynamicBody(RigidBody b)
    {
        _arbiterScratch.Clear();
        foreach (var arb in b.Contacts)
        {
            var other = arb.Body1 == b ? arb.Body2 : arb.Body1;
            if (other.MotionType != MotionType.Dynamic) _arbiterScratch.Add(arb);
        }
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            ref var cd = ref _arbiterScratch[i].Handle.Data;
            // Queues an end by hand, which DispatchContacts turns into the exit event. A second
            // end for the same keys would find the pair gone and do nothing.
            _raw.Add(new RawContact { begin = false, key1 = cd.Key.Key1, key2 = cd.Key.Key2 });
            world.Remove(_arbiterScratch[i]);
        }
        _arbiterScratch.Clear();
    }

    /// <summary>Joints whose load passed their limit break (and their component is destroyed at frame end).</summary>
    private void CheckJointBreaks(float dt)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var linear = j.linearImpulse;
            var angular = j.angularImpulse;
            // Cleared even when no constraint exists, so old impulses never count towards one
            // built later.
            j.linearImpulse = j.angularImpulse = Vector3.Zero;
            if (j.native is null) continue;
            // The impulses cover all substeps, so dt must be the whole step: a sum of 10 over 0.02
            // s is 500, then divided by MassScale. A load exactly at the limit still holds.
            var f = linear / (dt * MassScale);
            var tq = angular / (dt * MassScale);
            j.currentForce = f;
            j.currentTorque = tq;
            if (f.Length() > j.breakForce || tq.Length() > j.breakTorque)
            {
                j.broken = true;
                DropNativeJoint(j, removeFromWorld: true);
                EngineObject.Destroy(j);
            }
        }
    }
}
