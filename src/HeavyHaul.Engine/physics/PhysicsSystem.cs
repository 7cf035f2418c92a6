using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace HeavyHaul.Platform;

/// <summary>A Jitter shape that knows the game collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider owner;

    public ColliderShape(Collider owner, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
        : base(inner, offset, JMatrix.CreateFromQuaternion(rotation))
        => this.owner = owner;
}

/// <summary>
/// Rigid bodies, solid contacts and trigger volumes over a Jitter world, stepped once per physics step.
///
/// One physics step, after the behaviours' FixedUpdate:
///  1. new and changed colliders, bodies and joints are applied;
///  2. poses moved by game code are taken over: a moved transform teleports a dynamic body, drives a kinematic
///     body (with the velocity that gets it there in one step, so it pushes) and moves static scenery;
///  3. gravity, forces and drag change the velocities of the awake dynamic bodies;
///  4. the Jitter world steps (contacts and joints solved);
///  5. body poses are written to their transforms; overloaded joints break;
///  6. trigger overlaps are tested; trigger, then collision callbacks are sent.
///
/// Masses are kept in tonnes inside the Jitter world (kilograms ÷ 1000): its joint softness is tuned for masses
/// of that size, and a trailer hitch then holds its limits. Everything the game sees is in kilograms.
/// The world is solved in its deterministic mode, single-threaded, so a headless run repeats exactly.
/// </summary>
public sealed partial class PhysicsSystem : IEngineSystem
{
    /// <summary>Kilograms to the Jitter world's mass unit.</summary>
    internal const float MassScale = 0.001f;
    /// <summary>A kinematic body asked to move farther than this in one step is placed, not swept.</summary>
    private const float KinematicTeleportDistance = 5f;
    private const float KinematicTeleportAngle = 0.8f;

    private static PhysicsSystem? _current;
    private readonly Engine? _engine;

    public readonly World world;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _bodySolids = new();
    private readonly List<Collider> _bodyTriggers = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<Joint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private int _nextColliderId = 1;
    private int _nextBodyOrder;
    private int _stepCount;

    /// <summary>The physics system of the running engine (null when none was added).</summary>
    public static PhysicsSystem? Current
    {
        get
        {
            if (_current is not null && Engine.HasCurrent && _current._engine == Engine.Current) return _current;
            if (!Engine.HasCurrent) return null;
            _current = Engine.Current.GetSystem<PhysicsSystem>();
            return _current;
        }
    }

    public PhysicsSystem()
    {
        _engine = Engine.HasCurrent ? Engine.Current : null;
        // the world of an engine that was replaced is no longer stepped: give its native memory back
        if (_current is not null && _current._engine != _engine && !_current.world.IsDisposed) _current.world.Dispose();
        _current = this;
        Physics.gravity = Physics.DefaultGravity;
        Physics.queriesHitTriggers = true;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            // gravity is applied with the forces, before the drag, so drag has its game meaning
            Gravity = JVector.Zero,
        };
        world.BroadPhaseFilter = new PairFilter();
        world.PostSubStep += OnPostSubStep;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The running engine's physics system, added on first use when the host did not add one.</summary>
    internal static PhysicsSystem For()
    {
        var s = Current;
        if (s is not null) return s;
        s = new PhysicsSystem();
        Engine.Current.AddSystem(s);
        return s;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _shapeOwners.Count + _bodyTriggers.Count + _triggerCount;

    // ------------------------------------------------------------------ registration

    internal void ColliderStateChanged(Collider c)
    {
        if (c.id != 0) Unregister(c);
        if (c.live && c.enabled && !c.destroyed) _pendingColliders.Add(c);
    }

    internal void ColliderGeometryChanged(Collider c)
    {
        if (c.owner is not null)
        {
            c.seenVersion = int.MinValue;
            MarkDirty(c.owner);
        }
        else c.seenVersion = int.MinValue; // refreshed with the static poses
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (!rb.shapesDirty) rb.shapesDirty = true;
        if (!_dirtyBodies.Contains(rb)) _dirtyBodies.Add(rb);
    }

    internal void BodyLive(Rigidbody rb)
    {
        if (rb.live) return;
        rb.live = true;
        rb.order = _nextBodyOrder++;
        var t = rb.transform;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0f, 0f);
        b.AffectedByGravity = false;
        b.Position = t.position;
        b.Orientation = t.rotation;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = ToMotionAxes(rb.constraints);
        b.SetMassInertia(rb.mass * MassScale);
        Subscribe(b);
        rb.body = b;
        rb.comFrame = Vector3.Zero;
        rb.seenVersion = t.version;
        rb.kinematicMoving = false;
        rb.ClearPending();
        if (!rb.isKinematic)
        {
            b.Velocity = rb.StoredVelocity;
            b.AngularVelocity = rb.StoredAngularVelocity;
        }
        _bodies.Add(rb);
        MarkDirty(rb);
        ClaimColliders(rb.gameObject, rb);
        // joints that wait for this body
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].native is null) _jointsDirty = true;
    }

    /// <summary>Queues the colliders of a subtree that now belong to <paramref name="rb"/>.</summary>
    private void ClaimColliders(GameObject go, Rigidbody rb)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is Rigidbody other && other != rb && !other.destroyed) return; // a nested body keeps its own
        }
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Collider c && c.live && c.enabled && !c.destroyed && c.owner != rb)
            {
                if (c.id != 0) Unregister(c);
                if (!_pendingColliders.Contains(c)) _pendingColliders.Add(c);
            }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) ClaimColliders(ch[i].gameObject, rb);
    }

    internal void BodyUnlive(Rigidbody rb)
    {
        if (!rb.live) return;
        rb.live = false;
        var b = rb.body!;
        rb.StoreVelocity(Vector3.Zero, Vector3.Zero);
        // the joints on or to this body go with the Jitter body; they are made again when it comes back
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.body == rb || j.joinedTo == rb) DropNativeJoint(j, removeFromWorld: true);
        }
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            Unregister(c, bodyGone: true);
            // colliders that stay live find their new owner (a parent body, or none) at the next step
            if (c.live && c.enabled && !c.destroyed) _pendingColliders.Add(c);
        }
        rb.colliders.Clear();
        foreach (var s in b.Shapes) _shapeOwners.Remove(s.ShapeId);
        world.Remove(b);
        rb.body = null;
        _bodies.Remove(rb);
        _dirtyBodies.Remove(rb);
        rb.shapesDirty = false;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].noCollide.Remove(rb);
        rb.noCollide.Clear();
    }

    private void Register(Collider c)
    {
        var owner = c.FindOwner();
        if (owner is not null && !owner.live) return; // claimed when its body goes live
        c.id = _nextColliderId++;
        c.owner = owner;
        c.WorldPose(out var wc, out var wr, out var h);
        c.half = h;
        c.seenVersion = c.transform.version;
        if (owner is null)
        {
            c.box.Set(wc, wr, h);
            _statics.Add(c);
            if (c.isTrigger) GridInsert(c);
            else
            {
                var b = world.CreateRigidBody();
                b.Position = wc;
                b.Orientation = wr;
                var s = new ColliderShape(c, c.MakeShape(h), Vector3.Zero, Quaternion.Identity);
                b.AddShape(s);
                b.MotionType = MotionType.Static;
                Subscribe(b);
                c.staticBody = b;
                c.shape = s;
                _shapeOwners[s.ShapeId] = c;
            }
        }
        else
        {
            owner.colliders.Add(c);
            if (c.isTrigger) _bodyTriggers.Add(c);
            else _bodySolids.Add(c);
            if (owner.shapesDirty || owner.body!.Shapes.Count == 0) MarkDirty(owner);
            else AddToBuiltBody(owner, c);
        }
    }

    /// <summary>A collider switched on (or added) on a body already in motion joins it where it sits; the
    /// centre of mass stays, so the body's other contacts go on undisturbed.</summary>
    private void AddToBuiltBody(Rigidbody rb, Collider c)
    {
        var t = rb.transform;
        var inv = Quaternion.Inverse(t.rotation);
        c.WorldPose(out var wc, out var wr, out var h);
        c.relPos = Vector3.Transform(wc - t.position, inv);
        c.relRot = Quaternion.Normalize(inv * wr);
        c.half = h;
        c.seenVersion = c.transform.version;
        ReplaceShape(rb, c);
        if (!c.isTrigger) ApplyMass(rb);
        var b = rb.body!;
        var r = (Quaternion)b.Orientation;
        c.box.Set((Vector3)b.Position + Vector3.Transform(c.shapeOffset, r), r * c.relRot, c.half);
    }

    private void Unregister(Collider c, bool bodyGone = false)
    {
        if (c.id == 0) return;
        DropTriggerPairs(c);
        DropContactPairs(c);
        if (c.owner is null)
        {
            _statics.Remove(c);
            if (c.isTrigger || c.inGrid) GridRemove(c);
            if (c.staticBody is not null)
            {
                _shapeOwners.Remove(c.shape!.ShapeId);
                world.Remove(c.staticBody);
            }
        }
        else
        {
            var owner = c.owner;
            if (!bodyGone)
            {
                owner.colliders.Remove(c);
                if (c.shape is not null && owner.body is not null)
                {
                    _shapeOwners.Remove(c.shape.ShapeId);
                    owner.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                    // the rest of the body keeps its layout and contacts; only mass and inertia follow
                    if (!owner.shapesDirty) ApplyMass(owner);
                }
            }
            else if (c.shape is not null) _shapeOwners.Remove(c.shape.ShapeId);
            _bodyTriggers.Remove(c);
            _bodySolids.Remove(c);
        }
        c.id = 0;
        c.owner = null;
        c.staticBody = null;
        c.shape = null;
    }

    /// <summary>Applies queued registrations, body rebuilds and joints. Runs before each step and each query.</summary>
    internal void Flush()
    {
        if (_pendingColliders.Count > 0)
        {
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                if (c.id != 0 || !c.live || !c.enabled || c.destroyed) continue;
                Register(c);
            }
            _pendingColliders.Clear();
        }
        if (_dirtyBodies.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                if (rb.body is not null && rb.shapesDirty) RebuildShapes(rb);
                rb.shapesDirty = false;
            }
            _dirtyBodies.Clear();
        }
        if (_jointsDirty) MakeJoints();
    }

    /// <summary>Lays the body's solid colliders out around its centre of mass and sets mass and inertia.</summary>
    private void RebuildShapes(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.transform;
        var pivot = t.position;
        var rot = t.rotation;
        var inv = Quaternion.Inverse(rot);

        // poses of all colliders in the body frame
        float vol = 0; Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            c.WorldPose(out var wc, out var wr, out var h);
            c.relPos = Vector3.Transform(wc - pivot, inv);
            c.relRot = Quaternion.Normalize(inv * wr);
            c.half = h;
            c.seenVersion = c.transform.version;
            if (!c.isTrigger) { float v = MathF.Max(c.Volume, 1e-9f); vol += v; weighted += c.relPos * v; }
        }
        var com = rb.ExplicitCenterOfMass
            ? Vector3.Transform(t.TransformPoint(rb.centerOfMass) - pivot, inv)
            : vol > 0 ? weighted / vol : Vector3.Zero;
        rb.comFrame = com;

        for (int i = b.Shapes.Count - 1; i >= 0; i--)
        {
            var s = b.Shapes[i];
            _shapeOwners.Remove(s.ShapeId);
            DropContactPairs(s.ShapeId);
            b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            c.shapeOffset = c.relPos - com;
            if (c.isTrigger) { c.shape = null; continue; }
            var s = new ColliderShape(c, c.MakeShape(c.half), c.shapeOffset, c.relRot);
            c.shape = s;
            b.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
        b.Position = pivot + Vector3.Transform(com, rot);
        b.Orientation = rot;
        ApplyMass(rb);
        UpdateBoxes(rb);
        rb.seenVersion = t.version;
    }

    /// <summary>Replaces one collider's shape after it moved on its body (a ramp that folds, a re-sized box).</summary>
    private void ReplaceShape(Rigidbody rb, Collider c)
    {
        var b = rb.body!;
        c.shapeOffset = c.relPos - rb.comFrame;
        if (c.isTrigger) return;
        if (c.shape is not null)
        {
            _shapeOwners.Remove(c.shape.ShapeId);
            DropContactPairs(c.shape.ShapeId);
            b.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        }
        var s = new ColliderShape(c, c.MakeShape(c.half), c.shapeOffset, c.relRot);
        c.shape = s;
        b.AddShape(s, MassInertiaUpdateMode.Preserve);
        _shapeOwners[s.ShapeId] = c;
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var b = rb.body!;
        b.SetMassInertia(rb.mass * MassScale);
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var b = rb.body!;
        if (rb.isKinematic) EndContactsWithoutDynamicBody(b);
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // a body that is made kinematic stops; one that is let go starts from rest
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        rb.kinematicMoving = false;
        rb.ClearPending();
        rb.seenVersion = rb.transform.version;
        if (!rb.isKinematic) b.SetActivationState(true);
    }

    internal void TeleportFromTransform(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.transform;
        var rot = t.rotation;
        b.Position = t.position + Vector3.Transform(rb.comFrame, rot);
        b.Orientation = rot;
        rb.seenVersion = t.version;
        UpdateBoxes(rb);
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ------------------------------------------------------------------ the step

    /// <summary>For the benchmark's allocation probe: adds the bytes allocated since <paramref name="at"/> to a
    /// named part of the step and returns the new mark.</summary>
    private static long Probe(string part, long at)
    {
        if (Engine.allocProbe is not { } probe) return 0;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now > at) Engine.allocParts[part] = Engine.allocParts.GetValueOrDefault(part) + (now - at);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    public void FixedStep(float dt)
    {
        if (dt <= 0) return;
        _stepCount++;
        long at = Engine.allocProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        Flush();
        SyncStatics();
        SyncBodies(dt);
        at = Probe("physics: set-up", at);
        world.Step(dt, false);
        at = Probe("physics: world step", at);
        AfterWorldStep(dt);
        CheckJointBreaks(dt);
        DetectTriggers();
        at = Probe("physics: triggers", at);
        DispatchTriggers();
        at = Probe("physics: trigger events", at);
        DispatchContacts();
        Probe("physics: contact events", at);
    }

    public void SceneUnloaded(Scene scene) => Flush();

    /// <summary>Static scenery whose transform was moved by game code follows it.</summary>
    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.transform;
            if (t.version == c.seenVersion) continue;
            if (c.FindOwner() is not null)
            {
                // re-parented under a body: it joins that body at the next step
                ColliderStateChanged(c);
                i--;
                continue;
            }
            c.WorldPose(out var wc, out var wr, out var h);
            c.seenVersion = t.version;
            bool resized = Vector3.DistanceSquared(h, c.half) > 1e-10f;
            c.half = h;
            c.box.Set(wc, wr, h);
            if (c.isTrigger) { GridMove(c); continue; }
            var b = c.staticBody!;
            if (resized)
            {
                _shapeOwners.Remove(c.shape!.ShapeId);
                DropContactPairs(c.shape.ShapeId);
                b.RemoveShape(c.shape);
                var s = new ColliderShape(c, c.MakeShape(h), Vector3.Zero, Quaternion.Identity);
                c.shape = s;
                b.AddShape(s);
                _shapeOwners[s.ShapeId] = c;
            }
            b.Position = wc;
            b.Orientation = wr;
        }
        if (_pendingColliders.Count > 0) Flush();
    }

    private void SyncBodies(float dt)
    {
        var g = Physics.gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            var t = rb.transform;

            // colliders on child objects that moved on the body
            for (int k = 0; k < rb.colliders.Count; k++)
            {
                var c = rb.colliders[k];
                if (c.gameObject == rb.gameObject) continue;
                var ct = c.transform;
                if (ct.version == c.seenVersion) continue;
                if (c.FindOwner() != rb) { ColliderStateChanged(c); k--; continue; }
                c.WorldPose(out var wc, out var wr, out var h);
                c.seenVersion = ct.version;
                var inv = Quaternion.Inverse(t.rotation);
                var rp = Vector3.Transform(wc - t.position, inv);
                var rr = Quaternion.Normalize(inv * wr);
                if (Vector3.DistanceSquared(rp, c.relPos) > 1e-8f || MathF.Abs(Quaternion.Dot(rr, c.relRot)) < 0.999999f
                    || Vector3.DistanceSquared(h, c.half) > 1e-10f)
                {
                    c.relPos = rp; c.relRot = rr; c.half = h;
                    ReplaceShape(rb, c);
                }
            }

            if (rb.isKinematic)
            {
                Vector3 pivot; Quaternion rot; bool moved = false;
                if (rb.hasMoveTarget)
                {
                    pivot = rb.movePosition; rot = rb.moveRotation; moved = true;
                    rb.hasMoveTarget = false;
                    t.SetPositionAndRotation(pivot, rot);
                    _ = t.position;
                    rb.seenVersion = t.version;
                }
                else if (t.version != rb.seenVersion)
                {
                    pivot = t.position; rot = t.rotation; moved = true;
                    rb.seenVersion = t.version;
                }
                else { pivot = default; rot = default; }

                if (moved)
                {
                    var target = pivot + Vector3.Transform(rb.comFrame, rot);
                    var cur = (Vector3)b.Position;
                    var curRot = (Quaternion)b.Orientation;
                    var dq = Quaternion.Normalize(rot * Quaternion.Inverse(curRot));
                    if (dq.W < 0) dq = -dq;
                    float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    var delta = target - cur;
                    if (delta.Length() > KinematicTeleportDistance || angle > KinematicTeleportAngle)
                    {
                        b.Position = target;
                        b.Orientation = rot;
                        b.Velocity = JVector.Zero;
                        b.AngularVelocity = JVector.Zero;
                        rb.kinematicMoving = false;
                        UpdateBoxes(rb);
                    }
                    else
                    {
                        var axis = new Vector3(dq.X, dq.Y, dq.Z);
                        float s = axis.Length();
                        var w = s > 1e-7f ? axis / s * (angle / dt) : Vector3.Zero;
                        b.Velocity = delta / dt;
                        b.AngularVelocity = w;
                        rb.kinematicMoving = true;
                        rb.kinTargetPos = target;
                        rb.kinTargetRot = rot;
                    }
                }
                else if (rb.kinematicMoving)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                    rb.kinematicMoving = false;
                }
                rb.ClearPending();
                continue;
            }

            // dynamic
            if (rb.hasMoveTarget)
            {
                rb.hasMoveTarget = false;
                t.SetPositionAndRotation(rb.movePosition, rb.moveRotation);
            }
            if (t.version != rb.seenVersion)
            {
                var rot = t.rotation;
                b.Position = t.position + Vector3.Transform(rb.comFrame, rot);
                b.Orientation = rot;
                rb.seenVersion = t.version;
                UpdateBoxes(rb);
            }

            if (!b.IsActive)
            {
                if (!rb.hasPending) continue;
                b.SetActivationState(true);
            }

            var v = (Vector3)b.Velocity;
            var av = (Vector3)b.AngularVelocity;
            if (rb.useGravity) v += g * dt;
            if (rb.hasPending)
            {
                v += rb.forceAccum * (dt / rb.mass) + rb.velocityChange;
                var torque = rb.torqueAccum * dt;
                if (torque != Vector3.Zero) av += WorldInverseInertia(b, torque) * MassScale;
                av += rb.angularVelocityChange;
                rb.ClearPending();
            }
            v /= 1f + rb.drag * dt;
            av /= 1f + rb.angularDrag * dt;
            b.Velocity = v;
            b.AngularVelocity = av;
        }
    }

    /// <summary>I⁻¹·L in world axes for an angular impulse L (Jitter mass units).</summary>
    private static Vector3 WorldInverseInertia(RigidBody b, Vector3 l)
    {
        var q = (Quaternion)b.Orientation;
        var local = Vector3.Transform(l, Quaternion.Conjugate(q));
        var ii = b.InverseInertia;
        var r = new Vector3(
            ii.M11 * local.X + ii.M12 * local.Y + ii.M13 * local.Z,
            ii.M12 * local.X + ii.M22 * local.Y + ii.M23 * local.Z,
            ii.M13 * local.X + ii.M23 * local.Y + ii.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    private void AfterWorldStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.isKinematic)
            {
                if (!rb.kinematicMoving) continue;
                // land exactly on the pose the game asked for
                if (Vector3.DistanceSquared(b.Position, rb.kinTargetPos) > 1e-8f) b.Position = rb.kinTargetPos;
                if (MathF.Abs(Quaternion.Dot(b.Orientation, rb.kinTargetRot)) < 0.9999999f) b.Orientation = rb.kinTargetRot;
                UpdateBoxes(rb);
                continue;
            }
            if (!b.IsActive) continue;
            var rot = (Quaternion)b.Orientation;
            var pivot = (Vector3)b.Position - Vector3.Transform(rb.comFrame, rot);
            var t = rb.transform;
            t.SetPositionAndRotation(pivot, rot);
            _ = t.position; // refresh, so later changes above it are seen
            rb.seenVersion = t.version;
            UpdateBoxes(rb);
        }
    }

    /// <summary>World boxes of a body's colliders from the body pose.</summary>
    private static void UpdateBoxes(Rigidbody rb)
    {
        var b = rb.body!;
        var p = (Vector3)b.Position;
        var r = (Quaternion)b.Orientation;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            c.box.Set(p + Vector3.Transform(c.shapeOffset, r), r * c.relRot, c.half);
        }
    }

    // ------------------------------------------------------------------ contact filtering

    /// <summary>Pairs Jitter should not even test: static with static, two non-dynamic bodies, bodies of one
    /// object tree (a body nested in another) and bodies joined by a joint.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
            var ra = sa.owner.owner;
            var rb = sb.owner.owner;
            if (ra is null && rb is null) return false;
            if (ra == rb) return false;
            bool da = ra is not null && !ra.isKinematic;
            bool db = rb is not null && !rb.isKinematic;
            if (!da && !db) return false;
            if (ra is not null && rb is not null)
            {
                if (ra.noCollide.Count > 0 && ra.noCollide.Contains(rb)) return false;
                var ta = ra.transform; var tb = rb.transform;
                if (ta.IsChildOf(tb) || tb.IsChildOf(ta)) return false;
            }
            return true;
        }
    }
}
