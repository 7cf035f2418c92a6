using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Characters;

/// <summary>
/// The slow celebration orbit at the end of a level: each frame, after the scene has moved, the camera looks
/// at <see cref="target"/> and turns about the vertical line through it by <see cref="rotationSpeed"/> degrees
/// per second of scaled time (so it stands still, still looking, while the game is paused). The completion
/// flows enable it and give it its target.
/// </summary>
public sealed class CameraRotateAround : Behaviour
{
    public Transform? target;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 5f;

    public override void LateUpdate() => Orbit.Step(transform, target, rotationSpeed);
}

/// <summary>The same orbit, aimed at the vehicle the player drives, taken when it starts.</summary>
public sealed class CameraRotate : Behaviour
{
    public Transform? target;
    public float rotationSpeed = 5f;

    public override void Start() => target = Vehicles.ActivePlayer?.transform;

    public override void LateUpdate() => Orbit.Step(transform, target, rotationSpeed);
}

internal static class Orbit
{
    public static void Step(Transform cam, Transform? target, float degreesPerSecond)
    {
        if (target is null || !EngineObject.IsAlive(target)) return;
        var centre = target.position;
        cam.LookAt(centre);
        cam.RotateAround(centre, Vector3.UnitY, degreesPerSecond * Time.deltaTime);
    }
}
