using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

internal sealed partial class Harness
{
    /// <summary>A small physics world: a fresh engine with only a physics system, one physics step a frame;
    /// build it with <see cref="Box"/> and <see cref="Ground"/>.</summary>
    public static Harness PhysicsWorld()
    {
        var e = new Harness(PhysicsStep, roundFrames: true);
        e._engine = Engine.Create();
        e._physics = new PhysicsSystem();
        e._engine.AddSystem(e._physics);
        return e;
    }

    public static GameObject Ground(string name = "Ground")
    {
        var g = new GameObject(name);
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
        if (mass > 0)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.useGravity = gravity;
        }
        return go;
    }
}

internal static class PhysicsLookups
{
    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;
}

/// <summary>Writes every trigger and collision callback it gets, with the physics step it came in.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> lines = new();
    public Collision? lastCollision;
    private static int StepNo => (int)MathF.Round(Time.fixedTime / Harness.PhysicsStep);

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
    public int Stays(string other) => lines.Count(l => l.StartsWith("stay " + other + " "));
}
