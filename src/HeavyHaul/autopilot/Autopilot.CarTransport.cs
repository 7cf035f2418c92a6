using System.Globalization;
using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

// The car-transport jobs: the buttons of the carrier, the cars, the helicopter and the crane, and the short drives
// of a car off the route (from the carrier's ramp to a parking bay or to the cars' end point).
public sealed partial class Autopilot
{
    private CarLegs.Leg? _leg;
    private int _legPoint;
    private double _legReportAt;
    private readonly HashSet<string> _saidOnce = new();

    /// <summary>Logs a step once per run (a button that shows again is pressed again, but said once).</summary>
    private void Once(string text)
    {
        if (_saidOnce.Add(text)) Step(text);
    }

    private GamePlayManager? _levelWaitFor;
    private int _levelWaitFrames;

    /// <summary>A level start that built no level (its template is missing) ends the run at once, naming the path.</summary>
    private void WatchMissingLevel(GamePlayManager gm)
    {
        if (gm.modeID is not (0 or 1)) return;
        if (gm != _levelWaitFor) { _levelWaitFor = gm; _levelWaitFrames = 0; }
        if (++_levelWaitFrames < 3) return;
        string path = (gm.modeID == 0 ? gm.OilTankerPath : gm.carTransportPath) + gm.levelID;
        Finish(1, $"no level to play: no level template at resource path \"{path}\" (mode {gm.modeID}, level {gm.levelID})");
    }

    private bool PressCarTransportButtons(GamePlayManager gm, VehicleController? v)
    {
        WatchCarDelivery(gm);
        if (Press(gm.carPlayButton, "pressed drive: the first car is ours")) { _handedOver = true; return true; }
        if (Press(gm.heliUnLoadButton, "helicopter: cars set down, it flies off")) { _handedOver = true; return true; }
        if (Press(gm.carUnLoadBtn, "carrier: unloading the cars")) { _handedOver = true; return true; }
        if (Press(gm.carLoadButton, gm.rampTrailer ? "carrier: the ramp folds up" : "unloading bay: the ramp comes down")) return true;
        if (Press(gm.rampDownButton, "stop line: the carrier's ramp comes down")) { StopDone("stop line"); return true; }
        if (Press(gm.rampHeliButton, "helicopter pick-up: the helicopter's ramp comes down")) { StopDone("helicopter pick-up"); return true; }
        if (Press(gm.trailerPlayButton, "pressed play: on with the car")) return true;
        if (Press(nameof(GamePlayManager.TrailerAttach_fun), "carrier: the coupling view, backing under the king pin")) return true;
        if (Pressable(gm.craneButton) && (gm.isCrane || v is null || MathF.Abs(v.forwardSpeed) < 0.3f))
        {
            bool leaving = gm.isCrane;
            var at = gm.level is null || gm.carTrailer is null ? null : Content.Levels.Stations.CraneStation.Near(gm.level, gm.carTrailer.transform.position);
            Press(gm.craneButton, leaving ? "crane: all four bundles moved, back to the truck" : "crane: working the crane");
            if (leaving && at is not null) StopDone(at.ship ? "ship crane stop" : "crane delivery stop");
            return true;
        }
        // a car is not held at the toll: it pays as it reaches the barrier
        if (v is not null && v.GetComponent<Events.CarCollision>() is not null && Press(gm.tollPayButton, "toll plaza: paid from the car")) return true;
        return false;
    }

    /// <summary>Drives the car the player has along its leg, when it has one; false when the route is to be driven.</summary>
    private bool DriveLeg(GamePlayManager gm)
    {
        // a truck that waits ahead of an uncoupled carrier backs straight under its king pin
        if (gm.carTrailer is { activeInHierarchy: true } carrier && carrier.GetComponent<TrailerHitch>() is { attached: false }
            && Vehicles.ActivePlayer is VehicleController truck && truck.gameObject == gm.MobileTruck && truck.canControl
            && (truck.transform.position - carrier.transform.position).Length() < 25f)
        {
            if (Now > _reverseUntil) Once("carrier: backing up to couple");
            _reverseUntil = Now + 0.5;
        }
        if (gm.isCrane)
        {
            if (Vehicles.ActivePlayer is VehicleController held) held.SetAutopilotInput(0, 1, 0, false);
            WorkCrane(gm);
            return true;
        }
        if (Vehicles.ActivePlayer is not VehicleController v) return false;
        var legs = gm.level?.GetComponent<CarLegs>();
        var leg = legs?.For(v.gameObject);
        if (leg is null) { _leg = null; return false; }
        if (leg != _leg)
        {
            _leg = leg;
            _legPoint = 0;
            Step($"{v.name}: driving to {leg.target.name}");
        }
        var rb = v.body;
        bool hud = Shown(gm.controllerButtons) && Shown(gm.mainCanves);
        if (Now > _legReportAt)
        {
            _legReportAt = Now + 30;
            var at = v.transform.position;
            Step(string.Create(CultureInfo.InvariantCulture, $"{v.name} at ({at.X:0.0}, {at.Z:0.0}), {Flat(leg.target.position - at).Length():0.0} m from {leg.target.name}: hud {hud}, held {rb?.isKinematic}, control {v.canControl}, engine {v.engineRunning}, speed {v.forwardSpeed:0.0}, gear {v.currentGear}, in {v.appliedInput.throttle:0.00}/{v.appliedInput.brake:0.00}/{v.appliedInput.steer:0.00}, aim {_legPoint}, drag {rb?.drag:0.00} mass {rb?.mass:0} grounded {v.wheels.wheels.Count(w => w.isGrounded)}/{v.wheels.wheels.Count}, in the way: {InTheWay(v)}, fwd ({v.transform.forward.X:0.00},{v.transform.forward.Z:0.00}) y {v.transform.position.Y:0.00}, carrier fwd ({gm.carTrailer!.transform.forward.X:0.00},{gm.carTrailer.transform.forward.Z:0.00}) at ({gm.carTrailer.transform.position.X:0.0},{gm.carTrailer.transform.position.Z:0.0})"), milestone: false);
        }
        if (!hud || rb is null || rb.isKinematic || !v.canControl || !v.engineRunning)
        {
            v.SetAutopilotInput(0, 1, 0, false);
            // a car parked at its spot is done with its leg
            if (rb is { isKinematic: true } && _legPoint > 0) { leg.done = true; Once($"{v.name}: at {leg.target.name}"); }
            return true;
        }
        var points = CarLegs.Points(leg);
        var t = v.transform;
        var p = t.position;
        var final = points[^1];
        float toFinal = Flat(final - p).Length();
        if (_legPoint < points.Length - 1 && Flat(points[_legPoint] - p).Length() < 3f) _legPoint++;
        var aim = points[_legPoint];
        var local = t.InverseTransformPoint(aim);
        float angle = MathF.Atan2(local.X, MathF.Max(0.3f, local.Z)) * Mathf.Rad2Deg;
        if (local.Z < 0) angle = local.X >= 0 ? 90f : -90f;
        float steer = Math.Clamp(angle / MathF.Max(10f, v.maxSteerAngle), -1f, 1f);
        float target = MathF.Min(leg.kmh / 3.6f, MathF.Sqrt(2f * 1.2f * MathF.Max(0f, toFinal - 0.5f)));
        float speed = v.forwardSpeed;
        float err = target - speed;
        float throttle = 0, brake = 0;
        if (toFinal < 0.8f || target < 0.15f) brake = 1f;
        else if (err > 0.1f) throttle = Math.Clamp(0.25f + 0.5f * err, 0f, 0.8f);
        else if (err < -0.5f) brake = Math.Clamp(-0.4f * err, 0.1f, 1f);
        v.SetAutopilotInput(throttle, brake, steer, false);
        progress = toFinal;
        targetSpeed = target;
        if (toFinal < 0.8f && MathF.Abs(speed) < 0.2f) Once(string.Create(CultureInfo.InvariantCulture, $"{v.name}: standing at {leg.target.name}"));
        return true;
    }

    // ------------------------------------------------------------------ the crane

    private string? _cranePhase;

    /// <summary>
    /// Works the crane of the stop the carrier stands at, as a player does with the stick and the buttons: the hook
    /// goes up out of the way, the crane swings and the trolley runs until the hook is over the next bundle (or over
    /// the drop spot with a bundle on it), then the hook goes down (at the ship's deck it works at the top of its
    /// reach) until it takes or leaves the bundle.
    /// </summary>
    private void WorkCrane(GamePlayManager gm)
    {
        var stick = Events.JoyStick.instance;
        var station = gm.level is null || gm.carTrailer is null ? null : Content.Levels.Stations.CraneStation.Near(gm.level, gm.carTrailer.transform.position);
        if (stick is null || station?.hook is null || station.body is null || stick.hock != station.hook) { StopCrane(stick); return; }
        var hook = station.hook.transform;
        var attacher = station.hook.GetComponent<Events.HockAttacher>();
        bool carrying = hook.childCount > 0 && hook.GetChild(0).childCount > 0;
        var trailer = Events.TrailerHolder.instance;
        Vector3 aim;
        float workHeight;
        string phase;
        if (carrying)
        {
            var spot = station.ship ? trailer?.carGoCollider : gm.deliveryPoint;
            if (spot is null) { StopCrane(stick); return; }
            aim = spot.transform.position;
            workHeight = float.PositiveInfinity;
            phase = station.ship ? "crane: carrying a bundle to the carrier" : "crane: carrying a bundle to the yard";
        }
        else
        {
            var items = station.ship ? station.items.Where(i => i.activeInHierarchy && i.transform.parent != hook.GetChild(0)).ToList()
                : trailer?.loadedItems.Where(i => i.activeInHierarchy).ToList() ?? new List<GameObject>();
            var next = items.FirstOrDefault();
            if (next is null) { StopCrane(stick); return; }
            aim = next.transform.position;
            // the hook's box reaches from 1.5 m to 0.3 m under the hook: it takes a bundle by its top
            workHeight = station.ship ? float.PositiveInfinity : aim.Y + 1.2f;
            phase = station.ship ? "crane: to the next bundle on the ship" : "crane: to the next bundle on the carrier";
        }
        if (phase != _cranePhase)
        {
            _cranePhase = phase;
            Step($"{phase} ({attacher?.countItem ?? 0} of 4 placed)", milestone: false);
        }
        // the swing: the jib (the body's +x) toward the aim
        var body = station.body.transform;
        var toAim = Flat(aim - body.position);
        var jib = Flat(body.right);
        float angle = Mathf.SignedAngle(jib, toAim, Vector3.UnitY);
        float radius = toAim.Length();
        float reach = hook.localPosition.X;
        float hookY = hook.position.Y;
        bool over = MathF.Abs(angle) < 1.5f && MathF.Abs(radius - reach) < 0.5f;
        // up first while far from the aim (out of the way of the carrier and the ship's rail)
        bool lower = over && hookY > workHeight + 0.05f;
        bool raise = !over && !float.IsPositiveInfinity(workHeight) || float.IsPositiveInfinity(workHeight);
        if (Now > _legReportAt)
        {
            _legReportAt = Now + 30;
            Step(string.Create(CultureInfo.InvariantCulture, $"crane: swing {angle:0.0} deg, radius {radius:0.0} m, trolley {reach:0.0} m, hook at {hookY:0.0} m (work {workHeight:0.0}), stick minY {stick._minY:0.0} maxY {stick._maxY:0.0} origin {stick.heightOrigin:0.0}, over {over}"), milestone: false);
        }
        stick.leftPress = lower;
        stick.rightPress = !lower && raise;
        stick.horizontalInput = Math.Clamp(angle / 15f, -1f, 1f) * (MathF.Abs(angle) < 0.3f ? 0 : 1);
        var outButton = GameObject.Find("RightButton")?.GetComponent<Events.MoveHock>();
        var inButton = GameObject.Find("LeftButton")?.GetComponent<Events.MoveHock>();
        if (outButton is not null) outButton.leftPress = radius - reach > 0.2f;
        if (inButton is not null) inButton.rightPress = reach - radius > 0.2f;
    }

    private static void StopCrane(Events.JoyStick? stick)
    {
        if (stick is not null) { stick.leftPress = stick.rightPress = false; stick.horizontalInput = 0; }
        if (GameObject.Find("RightButton")?.GetComponent<Events.MoveHock>() is { } o) o.leftPress = false;
        if (GameObject.Find("LeftButton")?.GetComponent<Events.MoveHock>() is { } i) i.rightPress = false;
    }

    /// <summary>The stop of that name is over: the drive goes on past it.</summary>
    private void StopDone(string name)
    {
        if (_route is null) return;
        for (int i = 0; i < _route.stops.Count; i++)
            if (_route.stops[i].name == name) _stopDone[i] = true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
