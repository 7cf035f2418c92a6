/*
 * Drives the engine by hand, one Step per frame, to pin down when behaviours get their hooks, how
 * delayed calls and sequences wait, how methods are found by name and how transforms take a new
 * parent. Small behaviours record what happens to them as strings, and the tests compare those
 * lists, mostly in exact order. Probe's log is static, so its instances and the tests share it,
 * and each test begins with NewEngine to empty it; the other recorders keep a list per instance.
 */
using System.Collections;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class EngineLifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Log = new();
        /// <summary>
        /// While this is empty the entries read ".Awake" and so on; an id set after AddComponent
        /// shows only in hooks that run later.
        /// </summary>
        public string id = "";
        public override void Awake() => Log.Add(id + ".Awake");
        public override void OnEnable() => Log.Add(id + ".OnEnable");
        public override void Start() => Log.Add(id + ".Start");
        public override void Update() => Log.Add(id + ".Update");
        public override void FixedUpdate() => Log.Add(id + ".FixedUpdate");
        public override void LateUpdate() => Log.Add(id + ".LateUpdate");
        public override void OnDisable() => Log.Add(id + ".OnDisable");
        public override void OnDestroy() => Log.Add(id + ".OnDestroy");
        public void Ping() => Log.Add(id + ".Ping@" + Time.time.ToString("0.00"));
    }

    private static Engine NewEngine()
    {
        // Clearing comes after Create, so a hook that ran during Create could not leak into the
        // test's log.
        var e = Engine.Create();
        Probe.Log.Clear();
        return e;
    }

    [Fact]
    public void Hooks_fire_in_the_documented_frame_order_and_only_on_real_changes()
    {
        var e = NewEngine();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Probe.Log);
        Probe.Log.Clear();
        e.Step(0.02f);
        Assert.Equal(new[] { ".Start", ".FixedUpdate", ".Update", ".LateUpdate" }, Probe.Log);
        Probe.Log.Clear();

        go.SetActive(false);
        go.SetActive(false);
        p.enabled = false; // disabled while hidden: no hook
        go.SetActive(true); // still disabled: no OnEnable
        p.enabled = true;
        // The second SetActive(false) changes nothing, and a hook needs both flags on: the first
        // hide gives OnDisable, and only the last line, with the object shown and the behaviour
        // enabled again, gives OnEnable.
        Assert.Equal(new[] { ".OnDisable", ".OnEnable" }, Probe.Log);
        Probe.Log.Clear();

        EngineObject.Destroy(go);
        Assert.Empty(Probe.Log); // deferred to the end of the frame
        e.Step(0.02f);
        // The object marked for destruction still gets its whole frame, without a second Start,
        // and OnDisable comes before OnDestroy.
        Assert.Equal(new[] { ".FixedUpdate", ".Update", ".LateUpdate", ".OnDisable", ".OnDestroy" }, Probe.Log);
    }

    [Fact]
    public void Template_behaviours_wake_after_the_tree_is_wired_and_hidden_children_wait()
    {
        NewEngine();
        Resources.Register("test/tree", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Probe>().id = "root";
            var child = new GameObject("child", root.transform);
            child.AddComponent<Probe>().id = "child";
            child.SetActive(false);
            return root;
        });
        var inst = EngineObject.Instantiate(Resources.Require("test/tree"));
        // The ids were set after AddComponent, so "root.Awake" rather than ".Awake" shows that the
        // hook waited until the template was built. The hidden child has logged nothing yet.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable" }, Probe.Log);
        inst.transform.Find("child")!.gameObject.SetActive(true);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, Probe.Log);
    }

    private sealed class Seq : Behaviour
    {
        public readonly List<string> marks = new();
        /// <summary>
        /// Passes through a scaled wait, a real-time wait and a fixed-step wait in turn, leaving a
        /// mark after each.
        /// </summary>
        public IEnumerator Run()
        {
            marks.Add("start");
            yield return new WaitForSeconds(1f);
            marks.Add("scaled@" + Time.time.ToString("0.00"));
            yield return new WaitForSecondsRealtime(0.5f);
            marks.Add("real@" + Time.unscaledTime.ToString("0.00"));
            yield return WaitForFixedUpdate.Instance;
            marks.Add("fixed");
        }
        public void Mark() => marks.Add("invoke@" + Time.time.ToString("0.00"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void Delayed_calls_and_sequences_wait_in_scaled_time(float scale)
    {
        var e = NewEngine();
        var s = new GameObject("s").AddComponent<Seq>();
        Time.timeScale = scale;
        s.StartCoroutine(s.Run());
        s.Invoke(nameof(Seq.Mark), 0.6f);
        float dt = 1f / 60f;
        int frames = 0;
        // The frame cap keeps a sequence that never finishes from hanging the test.
        while (!s.marks.Contains("fixed") && frames < 10000) { e.Step(dt); frames++; }
        Assert.Equal("start", s.marks[0]);
        Assert.Contains("invoke@0.60", s.marks);
        // Scaled time decides both marks: at scale 0.3 a frame adds 0.005 s, so 0.60 falls at
        // frame 120 and 1.00 at frame 200, against frames 36 and 60 at scale 1.
        Assert.Contains("scaled@1.00", s.marks);
        // real time to the scaled mark is 1/scale seconds, then half a real second more
        float expectReal = 1f / scale + 0.5f;
        var real = s.marks.First(m => m.StartsWith("real@"));
        // The slice drops "real@". Scale 0.3 expects 3.33 + 0.5 = 3.83 s; each of the two waits
        // may end up to a frame late, about 0.033 s together, which the upper margin covers.
        Assert.InRange(float.Parse(real[5..]), expectReal - 0.02f, expectReal + 0.04f);
    }

    [Fact]
    public void At_time_scale_zero_only_real_time_waits_run_and_no_physics_steps_happen()
    {
        var e = NewEngine();
        var go = new GameObject("p");
        var probe = go.AddComponent<Probe>();
        var s = go.AddComponent<Seq>();
        e.Step(0.02f);
        Time.timeScale = 0f;
        s.Invoke(nameof(Seq.Mark), 0.1f);
        s.StartCoroutine(Real());
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); s.marks.Add("real"); }
        // The step taken at normal speed may have logged a FixedUpdate, which would spoil the
        // check below.
        Probe.Log.Clear();
        for (int i = 0; i < 60; i++) e.Step(1f / 60f);
        // Sixty steps make one real second, enough for the 0.5 s real wait, while the 0.1 s
        // delayed call gets no scaled time and stays pending.
        Assert.Equal(new[] { "real" }, s.marks);
        Assert.DoesNotContain(".FixedUpdate", Probe.Log);
    }

    [Fact]
    public void A_sequence_stops_when_its_object_is_hidden_but_a_delayed_call_still_runs()
    {
        var e = NewEngine();
        var s = new GameObject("s").AddComponent<Seq>();
        s.StartCoroutine(s.Run());
        s.Invoke(nameof(Seq.Mark), 0.5f);
        e.Step(0.1f);
        s.gameObject.SetActive(false);
        for (int i = 0; i < 120; i++) e.Step(1f / 60f);
        // The clock reaches 2.1 s, well past the sequence's one-second wait, so the absence of a
        // "scaled" mark shows that it stopped. The call lands at 0.1 + 24/60 = 0.50.
        Assert.Equal(new[] { "start", "invoke@0.50" }, s.marks);
        Assert.Equal(0, e.RunningSequenceCount);
    }

    private class Caller : Behaviour
    {
        public readonly List<string> calls = new();
        protected virtual void Hit() => calls.Add("base");
        private int Count() { calls.Add("count"); return calls.Count; }
        private void Fail() => throw new InvalidOperationException("from Fail");
        /// <summary>
        /// Calling an iterator runs none of its body, so "later" appears only if the resolved call
        /// starts it as a sequence and frames then pass.
        /// </summary>
        private IEnumerator Later()
        {
            yield return null;
            calls.Add("later");
        }
    }

    private sealed class Overrider : Caller
    {
        protected override void Hit() => calls.Add("override");
    }

    [Fact]
    public void Methods_called_by_name_dispatch_as_written_calls_do()
    {
        var e = NewEngine();
        var o = new GameObject("o").AddComponent<Overrider>();
        var b = new GameObject("b").AddComponent<Caller>();
        // the same name resolved on the base class and on the class that overrides it
        MethodCache.Resolve(typeof(Caller), "Hit")(b);
        MethodCache.Resolve(typeof(Overrider), "Hit")(o);
        // Resolved on the base class but called on the subclass, it must still reach the override,
        // hence two "override" entries.
        MethodCache.Resolve(typeof(Caller), "Hit")(o);
        // a private method of the base class that returns a value, reached from the subclass
        MethodCache.Resolve(typeof(Overrider), "Count")(o);
        // a sequence named is started on the behaviour
        MethodCache.Resolve(typeof(Overrider), "Later")(o);
        e.Step(0.02f);
        e.Step(0.02f);
        Assert.Equal(new[] { "base" }, b.calls);
        Assert.Equal(new[] { "override", "override", "count", "later" }, o.calls);
        // what the method throws reaches the caller as it was thrown
        var ex = Assert.Throws<InvalidOperationException>(() => MethodCache.Resolve(typeof(Overrider), "Fail")(o));
        // Assert.Throws accepts only the exact type, so a TargetInvocationException wrapped round
        // it by reflection would already have failed.
        Assert.Equal("from Fail", ex.Message);
    }

    [Fact]
    public void A_missing_method_name_fails_naming_class_and_method()
    {
        NewEngine();
        var s = new GameObject("s").AddComponent<Seq>();
        // No Step follows, so the bad name must be refused when Invoke is called, not when the
        // delay runs out.
        var ex = Assert.Throws<MissingMethodException>(() => s.Invoke("NoSuchThing", 1f));
        Assert.Contains("Seq", ex.Message);
        Assert.Contains("NoSuchThing", ex.Message);
    }

    [Fact]
    public void Transforms_keep_or_reset_world_pose_when_reparented()
    {
        NewEngine();
        var a = new GameObject("a");
        a.transform.position = new(10, 0, 0);
        a.transform.rotation = Mathf.Euler(0, 90, 0);
        var b = new GameObject("b");
        b.transform.position = new(0, 0, 5);
        b.transform.SetParent(a.transform, worldPositionStays: true);
        // With the parent at (10, 0, 0) and turned 90 degrees, keeping this world position means a
        // local position of (-5, 0, -10).
        Assert.True(System.Numerics.Vector3.Distance(new(0, 0, 5), b.transform.position) < 1e-4f);
        var c = new GameObject("c");
        c.transform.localPosition = new(0, 0, 1);
        // Here the local (0, 0, 1) is kept, so the world position moves to the parent's 10 plus 1
        // along X.
        c.transform.SetParent(a.transform, worldPositionStays: false);
        // a positive turn about Y turns forward toward right: local +Z of a points along world +X
        Assert.True(System.Numerics.Vector3.Distance(new(11, 0, 0), c.transform.position) < 1e-4f);
        // Children keep the order in which they were attached: b is 0 and c is 1.
        Assert.Same(c.transform, a.transform.GetChild(1));
        Assert.Same(c.transform, a.transform.Find("c"));
        // Three different angles, in degrees, make a swapped axis show up in the round trip.
        var e2 = Mathf.ToEuler(Mathf.Euler(30, 45, 10));
        Assert.True(Math.Abs(e2.X - 30) < 0.01 && Math.Abs(e2.Y - 45) < 0.01 && Math.Abs(e2.Z - 10) < 0.01, e2.ToString());
    }
}
