using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The cargo helicopter of the car-transport levels that it serves: it hovers over the cars it has set down,
/// and when switched on (the unload button) it climbs away — to the horizon, or to its pad down the road, where it
/// waits with its tail ramp up. Switched on again (the ramp button) it lowers the ramp. The end of the climb and
/// of the ramp give the controls back (<see cref="AnimatorHandler.RampDown"/>).
/// </summary>
internal static class CargoHelicopter
{
    public static float ClimbTime => StationTuning.Current.cargoHelicopter.climbTime;
    public static float RampTime => StationTuning.Current.cargoHelicopter.rampTime;
    /// <summary>Into the ramp's lowering at a pad, the view turns to the helicopter.</summary>
    public static float CutAwayAt => StationTuning.Current.cargoHelicopter.cutAwayAt;

    /// <param name="hover">Where it hovers at the start.</param>
    /// <param name="away">Where it flies (the pad's centre when <paramref name="padAt"/> is given).</param>
    public static GameObject Build(Transform root, Vector3 hover, Quaternion facing, Vector3 away, Transform? padAt)
    {
        var parent = Kit.Node("HelicopterHome", root, Vector3.Zero);
        var heli = Kit.WorldNode("helicopter", parent.transform, hover, facing);
        // the same helicopter the player flies, its rotors turning
        Kit.Draw(heli, Helicopter.HelicopterModel.BodyMesh);
        var rotor = Kit.Node("Rotor", heli.transform, new Vector3(0, Helicopter.HelicopterModel.MastTop, 0.1f));
        Kit.Draw(rotor, Helicopter.HelicopterModel.MainRotorMesh, shadows: false);
        var tail = Kit.Node("TailRotor", heli.transform, Helicopter.HelicopterModel.TailRotorAt);
        Kit.Draw(tail, Helicopter.HelicopterModel.TailRotorMesh, shadows: false);
        var tailSpin = tail.AddComponent<HeavyHaul.Helicopter.HeliRotorController>();
        tailSpin.RotateAxis = HeavyHaul.Helicopter.HeliRotorController.Axis.X;
        tailSpin.RotarSpeed = 1800f;
        rotor.AddComponent<RotorSpin>();
        var ramp = Kit.Node("TailRamp", heli.transform, new Vector3(0, 0.5f, -3f));
        Kit.Draw(ramp, Kit.Cached("cargo-heli-ramp", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0, -1.4f), new Vector3(2.4f, 0.12f, 2.8f), new Color(0.4f, 0.42f, 0.45f))));
        ramp.transform.localRotation = Mathf.Euler(80f, 0, 0);

        // the flight, in the home's space (the home stands at the world origin)
        var climb = new AnimationClip("heli-climb");
        var mid = Vector3.Lerp(hover, away, 0.5f) + new Vector3(0, 30f, 0);
        var landed = padAt is null ? away : away + new Vector3(0, 0.2f, 0);
        climb.Track("helicopter", AnimProperty.LocalPosition).Smooth().Key(0, hover).Key(ClimbTime * 0.5f, mid).Key(ClimbTime, landed);
        climb.Event(ClimbTime, nameof(HelicopterStops.Arrived));
        var lower = new AnimationClip("heli-ramp");
        lower.Track("helicopter", AnimProperty.LocalPosition).Key(0, landed).Key(RampTime, landed);
        lower.Track("helicopter/TailRamp", AnimProperty.LocalRotation).Smooth().Key(0, new Vector3(80f, 0, 0)).Key(RampTime, new Vector3(-12f, 0, 0));
        lower.Event(RampTime, nameof(AnimatorHandler.RampDown));
        // at a pad the car waits beside it: the view turns to the helicopter as its ramp starts down
        if (padAt is not null) lower.Event(CutAwayAt, nameof(HelicopterStops.CameraToHeli));

        parent.AddComponent<AnimatorHandler>();
        parent.AddComponent<HelicopterStops>();
        var a = parent.AddComponent<Animator>();
        a.AddState("Climb", climb, isDefault: true);
        a.AddState("Waiting", null);
        a.AddState("LowerRamp", lower);
        a.AddExitTransition("Climb", "Waiting");
        a.AddTransition("Waiting", "ramp", "LowerRamp");
        a.keepStateOnDisable = true;
        a.enabled = false;
        return parent;
    }
}

/// <summary>
/// The cargo helicopter's stops: arrived where it flew to, it gives the controls back and waits, its animator off
/// and the ramp ready to come down the next time the animator is switched on.
/// </summary>
public sealed class HelicopterStops : Behaviour
{
    /// <summary>Times the ramp has come down.</summary>
    public int rampsDown;

    /// <summary>The ramp is down: the car that waited at the pick-up (braked hard to its stop) drives on freely.</summary>
    public void RampDown()
    {
        rampsDown++;
        if (Platform.Vehicle.Vehicles.ActivePlayer?.gameObject.GetComponent<Rigidbody>() is { } rb) rb.drag = 0.01f;
    }

    /// <summary>The cut-away to the helicopter, from the car that waits for it (the car's own view change).</summary>
    public void CameraToHeli() => Platform.Vehicle.Vehicles.ActivePlayer?.gameObject.GetComponent<Events.CarCollision>()?.CameraToHeli();

    public void Arrived()
    {
        GetComponent<AnimatorHandler>()?.RampDown();
        if (GetComponent<Animator>() is { } a)
        {
            a.SetTrigger("ramp");
            a.enabled = false;
        }
    }
}

/// <summary>Turns a rotor about its axis.</summary>
public sealed class RotorSpin : Behaviour
{
    public float degreesPerSecond = 900f;

    public override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}
