using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>Builds small physics scenes: a fresh engine with a physics system, boxes and a ground plate.</summary>
internal static class PhysicsFixture
{
    public const float Dt = 0.02f;

    public static Engine NewEngine()
    {
        var e = Engine.Create();
        e.AddSystem(new PhysicsSystem());
        return e;
    }

    /// <summary>One frame of exactly one physics step.</summary>
    public static void Run(this Engine e, int frames = 1)
    {
        for (int i = 0; i < frames; i++) e.Step(Dt);
    }

    public static GameObject Ground(string name = "Ground")
    {
        var g = new GameObject(name);
        // The plate is 1 high, so a centre at -0.5 puts its top face at y = 0.
        g.transform.position = new Vector3(0, -0.5f, 0);
        var c = g.AddComponent<BoxCollider>();
        c.size = new Vector3(400, 1, 400);
        return g;
    }

    public static GameObject Box(string name, Vector3 position, Vector3? size = null, float mass = 0, bool trigger = false,
        bool gravity = true, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size ?? Vector3.One;
        c.isTrigger = trigger;
        // Without a positive mass the box gets no Rigidbody, and the gravity argument has no
        // effect.
        if (mass > 0)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.useGravity = gravity;
        }
        return go;
    }

    /// <summary>
    /// The ! checks nothing at run time: a box built with mass 0 has no body to return.
    /// </summary>
    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;
}

/// <summary>Writes every trigger and collision callback it gets, with the physics step it came in.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> lines = new();
    public Collision? lastCollision;
    /// <summary>
    /// Rounded, not cut: a float quotient just under 3 still counts as step 3.
    /// </summary>
    private static int StepNo => (int)MathF.Round(Time.fixedTime / PhysicsFixture.Dt);

    public override void OnTriggerEnter(Collider other) => lines.Add($"enter {other.name} @{StepNo}");
    public override void OnTriggerStay(Collider other) => lines.Add($"stay {other.name} @{StepNo}");
    public override void OnTriggerExit(Collider other) => lines.Add($"exit {other.name} @{StepNo}");

    public override void OnCollisionEnter(Collision c)
    {
        lastCollision = c;
        lines.Add($"hit {c.collider.name} @{StepNo}");
    }

    public override void OnCollisionExit(Collision c) => lines.Add($"part {c.collider.name} @{StepNo}");

    /// <summary>The lines without stays, which are checked by count.</summary>
    public List<string> Changes => lines.Where(l => !l.StartsWith("stay")).ToList();
    /// <summary>
    /// The space after the name keeps "Box" from also counting the stays of "Box2".
    /// </summary>
    public int Stays(string other) => lines.Count(l => l.StartsWith("stay " + other + " "));
}
