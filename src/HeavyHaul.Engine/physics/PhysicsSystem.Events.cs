using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HeavyHaul.Platform;

/// <summary>
/// Trigger volumes and solid-contact callbacks.
///
/// Trigger volumes are tested by us, exactly, every physics step: oriented box against oriented box, for every
/// pair of a trigger and a solid collider where at least one side moves with a rigid body (kinematic counts).
/// Two triggers never report each other. The step a pair starts to overlap sends OnTriggerEnter, each later
/// step while it overlaps sends OnTriggerStay (sleeping bodies included), and the first step it no longer
/// overlaps sends OnTriggerExit. A collider that moves with a rigid body is counted per body: the body's
/// object and the volume hear one enter when the body's first collider overlaps, one stay per step, and one exit
/// when its last collider has left (so a truck of several boxes fills a gauge once per step); a collider on a
/// child object of the body also tells its own object, per collider. A trigger's own body object hears it too.
///
/// Solid contacts come from Jitter, one per pair of colliders: OnCollisionEnter when it begins, OnCollisionStay
/// every later step, OnCollisionExit when it ends, to the same objects as above on both sides.
/// Only enabled behaviours on active objects are called; an exception in one is logged and the rest go on.
/// </summary>
public sealed partial class PhysicsSystem
{
    // ------------------------------------------------------------------ trigger broad phase: a grid over x/z

    private const float CellSize = 24f;
    private const int MaxCellsPerTrigger = 256;
    private readonly Dictionary<long, List<Collider>> _grid = new();
    private readonly List<Collider> _bigTriggers = new();
    private int _triggerCount;
    private int _queryStamp;

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private void GridInsert(Collider c)
    {
        c.gx0 = Cell(c.box.min.X); c.gx1 = Cell(c.box.max.X);
        c.gz0 = Cell(c.box.min.Z); c.gz1 = Cell(c.box.max.Z);
        c.inGrid = true;
        _triggerCount++;
        long cells = (long)(c.gx1 - c.gx0 + 1) * (c.gz1 - c.gz0 + 1);
        if (cells > MaxCellsPerTrigger) { c.gx0 = int.MaxValue; _bigTriggers.Add(c); return; }
        for (int x = c.gx0; x <= c.gx1; x++)
            for (int z = c.gz0; z <= c.gz1; z++)
            {
                var key = CellKey(x, z);
                if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<Collider>(4);
                list.Add(c);
            }
    }

    private void GridRemove(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        _triggerCount--;
        if (c.gx0 == int.MaxValue) { _bigTriggers.Remove(c); return; }
        for (int x = c.gx0; x <= c.gx1; x++)
            for (int z = c.gz0; z <= c.gz1; z++)
                if (_grid.TryGetValue(CellKey(x, z), out var list)) list.Remove(c);
    }

    private void GridMove(Collider c)
    {
        if (c.gx0 != int.MaxValue && Cell(c.box.min.X) == c.gx0 && Cell(c.box.max.X) == c.gx1
            && Cell(c.box.min.Z) == c.gz0 && Cell(c.box.max.Z) == c.gz1) return;
        GridRemove(c);
        GridInsert(c);
    }

    // ------------------------------------------------------------------ trigger pairs

    private struct TriggerPair
    {
        public Collider trigger, other;
        public int seen;
    }

    private enum Phase : byte { Enter, Stay, Exit }

    /// <summary>A trigger volume against a whole body: a truck built of several colliders is in a volume once,
    /// from its first collider in to its last one out. Its object hears the volume once per step.</summary>
    private struct BodyPair
    {
        public Collider trigger, rep;
        public Rigidbody body;
        public int seen;
    }

    private struct BodyEvent
    {
        public Phase phase;
        public Collider trigger, rep;
        public Rigidbody body;
    }

    private readonly Dictionary<(int, Rigidbody), BodyPair> _bodyPairs = new(256);
    private readonly List<BodyEvent> _bodyEvents = new(256);
    private readonly List<(int, Rigidbody)> _bodyKeyScratch = new(64);

    private struct TriggerEvent
    {
        public Phase phase;
        public Collider trigger, other;
    }

    // sized for a busy level up front, so steady play does not grow them
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new(1024);
    private readonly List<TriggerEvent> _triggerEvents = new(1024);
    private readonly List<long> _keyScratch = new(256);
    private readonly List<IDynamicTreeProxy> _proxyScratch = new(256);

    private static long PairKey(Collider trigger, Collider other) => ((long)trigger.id << 32) | (uint)other.id;

    private void DetectTriggers()
    {
        int step = _stepCount;
        bool anyTriggers = _triggerCount > 0 || _bodyTriggers.Count > 0;
        if (!anyTriggers && _triggerPairs.Count == 0) return;

        // bodies' solid colliders against the static trigger volumes
        if (_triggerCount > 0)
        {
            for (int i = 0; i < _bodySolids.Count; i++)
            {
                var s = _bodySolids[i];
                int stamp = ++_queryStamp;
                int x0 = Cell(s.box.min.X), x1 = Cell(s.box.max.X), z0 = Cell(s.box.min.Z), z1 = Cell(s.box.max.Z);
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_grid.TryGetValue(CellKey(x, z), out var list)) continue;
                        for (int k = 0; k < list.Count; k++)
                        {
                            var t = list[k];
                            if (t.queryStamp == stamp) continue;
                            t.queryStamp = stamp;
                            if (t.box.AabbOverlaps(s.box) && Obb.Overlap(t.box, s.box)) Touch(t, s, step);
                        }
                    }
                for (int k = 0; k < _bigTriggers.Count; k++)
                {
                    var t = _bigTriggers[k];
                    if (t.box.AabbOverlaps(s.box) && Obb.Overlap(t.box, s.box)) Touch(t, s, step);
                }
            }
        }

        // triggers carried by bodies against other bodies' solid colliders and static scenery
        for (int i = 0; i < _bodyTriggers.Count; i++)
        {
            var t = _bodyTriggers[i];
            for (int k = 0; k < _bodySolids.Count; k++)
            {
                var s = _bodySolids[k];
                if (s.owner == t.owner) continue;
                if (t.box.AabbOverlaps(s.box) && Obb.Overlap(t.box, s.box)) Touch(t, s, step);
            }
            _proxyScratch.Clear();
            var sink = new ProxySink(_proxyScratch);
            var aabb = new JBoundingBox(t.box.min, t.box.max);
            world.DynamicTree.Query(ref sink, in aabb);
            for (int k = 0; k < _proxyScratch.Count; k++)
            {
                if (_proxyScratch[k] is not ColliderShape cs) continue;
                var s = cs.owner;
                if (s.owner is not null || s.id == 0) continue; // bodies were done above
                if (t.box.AabbOverlaps(s.box) && Obb.Overlap(t.box, s.box)) Touch(t, s, step);
            }
        }

        // pairs not seen this step have ended
        if (_triggerPairs.Count > 0)
        {
            _keyScratch.Clear();
            foreach (var kv in _triggerPairs)
            {
                if (kv.Value.seen == step) continue;
                _keyScratch.Add(kv.Key);
                _triggerEvents.Add(new TriggerEvent { phase = Phase.Exit, trigger = kv.Value.trigger, other = kv.Value.other });
            }
            for (int i = 0; i < _keyScratch.Count; i++) _triggerPairs.Remove(_keyScratch[i]);
            _keyScratch.Clear();
        }

        // the same pairs seen per body
        foreach (var kv in _triggerPairs)
        {
            var pair = kv.Value;
            var body = pair.other.owner;
            if (body is null) continue;
            ref var bp = ref CollectionsMarshal.GetValueRefOrAddDefault(_bodyPairs, (pair.trigger.id, body), out bool had);
            if (had && bp.seen == step) continue;
            if (!had) { bp.trigger = pair.trigger; bp.rep = pair.other; bp.body = body; }
            bp.seen = step;
            _bodyEvents.Add(new BodyEvent { phase = had ? Phase.Stay : Phase.Enter, trigger = bp.trigger, rep = bp.rep, body = body });
        }
        if (_bodyPairs.Count > 0)
        {
            _bodyKeyScratch.Clear();
            foreach (var kv in _bodyPairs)
            {
                if (kv.Value.seen == step) continue;
                _bodyKeyScratch.Add(kv.Key);
                _bodyEvents.Add(new BodyEvent { phase = Phase.Exit, trigger = kv.Value.trigger, rep = kv.Value.rep, body = kv.Value.body });
            }
            for (int i = 0; i < _bodyKeyScratch.Count; i++) _bodyPairs.Remove(_bodyKeyScratch[i]);
            _bodyKeyScratch.Clear();
        }
    }

    private void Touch(Collider trigger, Collider other, int step)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, PairKey(trigger, other), out bool exists);
        if (exists && p.seen == step) return;
        p.trigger = trigger;
        p.other = other;
        p.seen = step;
        _triggerEvents.Add(new TriggerEvent { phase = exists ? Phase.Stay : Phase.Enter, trigger = trigger, other = other });
    }

    private void DropTriggerPairs(Collider c)
    {
        if (_triggerPairs.Count == 0) return;
        _keyScratch.Clear();
        foreach (var kv in _triggerPairs)
            if (kv.Value.trigger == c || kv.Value.other == c) _keyScratch.Add(kv.Key);
        for (int i = 0; i < _keyScratch.Count; i++) _triggerPairs.Remove(_keyScratch[i]);
        _keyScratch.Clear();
        if (_bodyPairs.Count == 0) return;
        // a volume switched off, or a body's last collider in a volume switched off, ends quietly too
        _bodyKeyScratch.Clear();
        foreach (var kv in _bodyPairs)
        {
            var bp = kv.Value;
            if (bp.trigger == c) { _bodyKeyScratch.Add(kv.Key); continue; }
            if (bp.body != c.owner) continue;
            Collider? still = null;
            foreach (var tp in _triggerPairs)
                if (tp.Value.trigger == bp.trigger && tp.Value.other.owner == bp.body) { still = tp.Value.other; break; }
            if (still is null) _bodyKeyScratch.Add(kv.Key);
            else if (bp.rep == c) _repScratch.Add((kv.Key, still));
        }
        for (int i = 0; i < _bodyKeyScratch.Count; i++) _bodyPairs.Remove(_bodyKeyScratch[i]);
        _bodyKeyScratch.Clear();
        for (int i = 0; i < _repScratch.Count; i++)
            CollectionsMarshal.GetValueRefOrNullRef(_bodyPairs, _repScratch[i].key).rep = _repScratch[i].rep;
        _repScratch.Clear();
    }

    private readonly List<((int, Rigidbody) key, Collider rep)> _repScratch = new(8);

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;
        public ProxySink(List<IDynamicTreeProxy> list) => _list = list;
        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }

    private void DispatchTriggers()
    {
        if (_triggerEvents.Count == 0 && _bodyEvents.Count == 0) return;
        // exits first, so a body passing from one volume into the next leaves before it arrives
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _triggerEvents.Count; i++)
            {
                var e = _triggerEvents[i];
                if ((e.phase == Phase.Exit) != (pass == 0)) continue;
                if (e.trigger.destroyed || e.other.destroyed) continue;
                var tgo = e.trigger.gameObject;
                var ogo = e.other.gameObject;
                var tb = e.trigger.owner?.gameObject;
                var ob = e.other.owner?.gameObject;
                // a body's own object and the volume hear a body once (below); a collider's own child object hears it
                if (ob is null) SendTrigger(tgo, e.phase, e.other);
                if (ogo != ob) SendTrigger(ogo, e.phase, e.trigger);
                if (tb is not null && tb != tgo) SendTrigger(tb, e.phase, e.other);
            }
            for (int i = 0; i < _bodyEvents.Count; i++)
            {
                var e = _bodyEvents[i];
                if ((e.phase == Phase.Exit) != (pass == 0)) continue;
                if (e.trigger.destroyed || e.body.destroyed) continue;
                SendTrigger(e.trigger.gameObject, e.phase, e.rep);
                SendTrigger(e.body.gameObject, e.phase, e.trigger);
            }
        }
        _triggerEvents.Clear();
        _bodyEvents.Clear();
    }

    private readonly List<Behaviour> _receivers = new(16);

    private void Gather(GameObject go, bool trigger)
    {
        _receivers.Clear();
        if (!go.activeInHierarchy) return;
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Behaviour b && (trigger ? b.hooks.trigger : b.hooks.collision) && b.isActiveAndEnabled) _receivers.Add(b);
    }

    private void SendTrigger(GameObject go, Phase phase, Collider other) => Send(go, trigger: true, phase, other, null);

    /// <summary>Hands one contact event to every live receiver on <paramref name="go"/>: a trigger event with the
    /// other collider, or a solid contact with its collision. A receiver that throws is logged and the rest go on.</summary>
    private void Send(GameObject go, bool trigger, Phase phase, Collider? other, Collision? info)
    {
        Gather(go, trigger);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!b.isActiveAndEnabled) continue;
            try
            {
                long probeAt = Engine.allocProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                switch (phase)
                {
                    case Phase.Enter: if (trigger) b.OnTriggerEnter(other!); else b.OnCollisionEnter(info!); break;
                    case Phase.Stay: if (trigger) b.OnTriggerStay(other!); else b.OnCollisionStay(info!); break;
                    default: if (trigger) b.OnTriggerExit(other!); else b.OnCollisionExit(info!); break;
                }
                if (Engine.allocProbe is not null) Engine.Probed(b.GetType(), probeAt);
            }
            catch (Exception ex) { Debug.LogError($"{b.GetType().Name} on '{b.name}': {ex}"); }
        }
        _receivers.Clear();
    }

    // ------------------------------------------------------------------ solid contacts

    /// <summary>One solid contact between two colliders. The collisions handed to OnCollisionEnter stay as they
    /// were (a timed sequence may keep one); stays and the exit share a second pair that is updated each step.</summary>
    private sealed class ContactPair
    {
        public Collider a = null!, b = null!;
        public Collision enterA = new(), enterB = new();
        public readonly Collision liveA = new(), liveB = new();
        private bool _live;
        public int begun;
        public bool ended;

        /// <summary>Makes a pair from the pool new: fresh enter collisions (the old ones may still be held).</summary>
        public void Reuse()
        {
            enterA = new Collision();
            enterB = new Collision();
            _live = false;
            ended = false;
        }

        public void Refresh(Vector3 va, Vector3 vb)
        {
            if (!_live)
            {
                Copy(enterA, liveA);
                Copy(enterB, liveB);
                _live = true;
            }
            liveA.relativeVelocity = vb - va;
            liveB.relativeVelocity = va - vb;
        }

        private static void Copy(Collision from, Collision to)
        {
            to.collider = from.collider;
            to.contactPoint = from.contactPoint;
            to.normal = from.normal;
            to.relativeVelocity = from.relativeVelocity;
        }
    }

    private struct RawContact
    {
        public bool begin;
        public ulong key1, key2;
        public Vector3 point, normal, v1, v2;
    }

    private struct ContactEvent
    {
        public Phase phase;
        public ContactPair pair;
    }

    private readonly Dictionary<(ulong, ulong), ContactPair> _contactPairs = new(1024);
    private readonly List<RawContact> _raw = new(256);
    private readonly List<ContactEvent> _contactEvents = new(1024);
    private readonly List<(ulong, ulong)> _pairKeyScratch = new();
    // pairs that ended go back to the pool once their events are sent (a contact that begins and ends over and
    // over, a wheel on a kerb, then costs no new pair each time)
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _pairsEnded = new();

    private void Subscribe(RigidBody b)
    {
        b.BeginCollide += a => OnContact(b, a, begin: true);
        b.EndCollide += a => OnContact(b, a, begin: false);
    }

    /// <summary>Jitter raises each contact on both bodies; we take it once, from its first body.</summary>
    private void OnContact(RigidBody me, Arbiter a, bool begin)
    {
        if (a.Body1 != me) return;
        ref var cd = ref a.Handle.Data;
        var raw = new RawContact { begin = begin, key1 = cd.Key.Key1, key2 = cd.Key.Key2 };
        if (begin)
        {
            var b1 = a.Body1; var b2 = a.Body2;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0)
            {
                raw.point = (Vector3)b1.Position + (Vector3)cd.Contact0.RelativePosition1;
                raw.normal = cd.Contact0.Normal;
            }
            else
            {
                raw.point = ((Vector3)b1.Position + (Vector3)b2.Position) * 0.5f;
                raw.normal = Vector3.Normalize((Vector3)b2.Position - (Vector3)b1.Position);
            }
            raw.v1 = b1.MotionType == MotionType.Static ? Vector3.Zero : b1.Velocity;
            raw.v2 = b2.MotionType == MotionType.Static ? Vector3.Zero : b2.Velocity;
        }
        _raw.Add(raw);
    }

    private void DispatchContacts()
    {
        int step = _stepCount;
        for (int i = 0; i < _raw.Count; i++)
        {
            var r = _raw[i];
            var key = (r.key1, r.key2);
            if (r.begin)
            {
                if (_contactPairs.ContainsKey(key)) continue;
                if (!_shapeOwners.TryGetValue(r.key1, out var c1) || !_shapeOwners.TryGetValue(r.key2, out var c2)) continue;
                ContactPair p;
                if (_pairPool.Count > 0) { p = _pairPool.Pop(); p.Reuse(); }
                else p = new ContactPair();
                p.a = c1; p.b = c2; p.begun = step;
                p.enterA.collider = c2; p.enterB.collider = c1;
                p.enterA.relativeVelocity = r.v2 - r.v1;
                p.enterB.relativeVelocity = r.v1 - r.v2;
                p.enterA.contactPoint = p.enterB.contactPoint = r.point;
                p.enterA.normal = -r.normal;
                p.enterB.normal = r.normal;
                _contactPairs[key] = p;
                _contactEvents.Add(new ContactEvent { phase = Phase.Enter, pair = p });
            }
            else if (_contactPairs.Remove(key, out var p))
            {
                p.ended = true;
                _pairsEnded.Add(p);
                p.Refresh(Velocity(p.a), Velocity(p.b));
                _contactEvents.Add(new ContactEvent { phase = Phase.Exit, pair = p });
            }
        }
        _raw.Clear();

        // pairs that go on
        foreach (var kv in _contactPairs)
        {
            var p = kv.Value;
            if (p.begun == step) continue;
            p.Refresh(Velocity(p.a), Velocity(p.b));
            _contactEvents.Add(new ContactEvent { phase = Phase.Stay, pair = p });
        }

        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            var p = e.pair;
            if (p.a.destroyed || p.b.destroyed) continue;
            if (e.phase == Phase.Stay && (p.ended || p.a.id == 0 || p.b.id == 0)) continue;
            bool enter = e.phase == Phase.Enter;
            SendCollision(p.a, e.phase, enter ? p.enterA : p.liveA);
            SendCollision(p.b, e.phase, enter ? p.enterB : p.liveB);
        }
        _contactEvents.Clear();
        for (int i = 0; i < _pairsEnded.Count; i++) _pairPool.Push(_pairsEnded[i]);
        _pairsEnded.Clear();
    }

    private static Vector3 Velocity(Collider c)
    {
        var rb = c.owner;
        return rb?.body is not null ? (Vector3)rb.body.Velocity : Vector3.Zero;
    }

    private void SendCollision(Collider self, Phase phase, Collision info)
    {
        var go = self.gameObject;
        SendCollisionTo(go, phase, info);
        var bo = self.owner?.gameObject;
        if (bo is not null && bo != go) SendCollisionTo(bo, phase, info);
    }

    private void SendCollisionTo(GameObject go, Phase phase, Collision info) => Send(go, trigger: false, phase, null, info);

    /// <summary>Contacts of a collider that leaves the world end quietly (no OnCollisionExit).</summary>
    private void DropContactPairs(Collider c)
    {
        if (_contactPairs.Count == 0) return;
        _pairKeyScratch.Clear();
        foreach (var kv in _contactPairs)
            if (kv.Value.a == c || kv.Value.b == c) _pairKeyScratch.Add(kv.Key);
        ReleaseScratchPairs();
    }

    private void DropContactPairs(ulong shapeId)
    {
        if (_contactPairs.Count == 0) return;
        _pairKeyScratch.Clear();
        foreach (var kv in _contactPairs)
            if (kv.Key.Item1 == shapeId || kv.Key.Item2 == shapeId) _pairKeyScratch.Add(kv.Key);
        ReleaseScratchPairs();
    }

    private void DropContactPair(ulong k1, ulong k2)
    {
        if (_contactPairs.Remove((k1, k2), out var p)) { p.ended = true; _pairsEnded.Add(p); }
    }

    private void ReleaseScratchPairs()
    {
        for (int i = 0; i < _pairKeyScratch.Count; i++)
            if (_contactPairs.Remove(_pairKeyScratch[i], out var p)) { p.ended = true; _pairsEnded.Add(p); }
        _pairKeyScratch.Clear();
    }
}
