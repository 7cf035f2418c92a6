using System.Globalization;
using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform.Traffic;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

/// <summary>
/// Plays an oil-tanker level the way a player would: it presses the buttons the level shows when they can be
/// pressed (through the UI, like a click), and drives the truck along the level's route: steering by pure pursuit
/// on the route's centre line, speed planned for the bends ahead, the signed limits, the traffic lights, the cars
/// in front and the stations where the truck must halt. It waits whenever a station's flow has the truck (held,
/// faded out, in a cut-scene). It ends with <see cref="result"/> 0 when the completion panel shows, or 1 when the
/// time limit runs out, naming the last step it reached. One line is logged per step.
/// </summary>
public sealed partial class Autopilot : Behaviour
{
    public static Autopilot? Current { get; private set; }

    /// <summary>Game seconds before the run gives up.</summary>
    public float timeLimit = 20f * 60f;
    /// <summary>0 done, 1 failed; null while playing.</summary>
    public int? result;
    public string lastStep = "waiting for the level to load";
    public TextWriter log = Console.Out;
    /// <summary>Litres to order at the fuel station and the refinery amount to key in.</summary>
    public int fuelLitres = 30;
    public string refineryAmount = "100";
    /// <summary>Coins the run paid at the fuel station (0 when a video paid for the fuel).</summary>
    public int coinsPaid;
    /// <summary>What the last frame's driving decided (for tools): where the truck is along the route, the speed it
    /// aimed for (m/s) and the gap to the car in front (metres, or infinity).</summary>
    public float progress, targetSpeed, carGap = float.PositiveInfinity;

    /// <summary>The truck's front bumper and its rear (driven) axle from its origin, and its wheelbase, metres;
    /// measured on the truck when the drive begins.</summary>
    public float truckFront = 4.2f, rearAxle = -2.0f, wheelbase = 4.5f;
    private VehicleController? _measured;
    private float _halfWidth = 1.25f;
    private float _standAt = float.NaN;
    private double _standSince, _standReportAt;
    /// <summary>Why the truck has stood still for a while, or null while it moves.</summary>
    public string? standing;
    private float _throttle;
    private double _facingSince = -1;
    private TrafficCar? _carAhead;
    /// <summary>The standing car that faces the truck close ahead (for the log).</summary>
    private TrafficCar? _facingCar;
    /// <summary>What set the speed target this frame: "the road", a speed limit, a station, a light, a car's name.</summary>
    private string _limitBy = "the road";
    private float _boxWaitAt = -1, _boxGivenUp = -1;
    private double _boxWaitSince;
    private const float StopBraking = 2.2f, LightBraking = 2.2f;

    private HelicopterPilot? _heli;
    private double _start = -1;
    private AutopilotRoute? _route;
    private RouteTrack? _track;
    private bool[] _stopDone = Array.Empty<bool>();
    private bool[] _stopSeen = Array.Empty<bool>();
    private float _s;
    private float _nextMark = 500f;
    private UiAction? _click;
    private double _clickAt;
    private GamePlayManager? _gm;
    private double _videoAt = -1;
    private int _videoTries;
    private int _payBefore = -1;
    private bool _handedOver, _driving;
    private int _tolls;
    private double _stuckSince = -1;
    private double _reverseUntil = -1;

    public override void Awake()
    {
        Current = this;
        DontDestroyOnLoad(gameObject);
    }

    private double Now => Time.timeD - _start;

    /// <summary>Logs a step reached (one line) and, unless it is only a detail of driving, remembers it for the
    /// failure message.</summary>
    public void Step(string text, bool milestone = true)
    {
        if (milestone) lastStep = text;
        log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay {Now,7:0.0}s  {text}"));
    }

    private void Finish(int code, string text)
    {
        if (result is not null) return;
        Step(text);
        result = code;
        _heli?.Release();
        if (Vehicles.ActivePlayer is VehicleController v) v.SetAutopilotInput(0, 1, 0, false);
        GameApp.Current?.RequestExit(code);
    }

    public override void Update()
    {
        if (result is not null) return;
        if (_start < 0) _start = Time.timeD;
        if (Now > timeLimit)
        {
            Finish(1, $"gave up after {timeLimit / 60f:0} minutes of game time; last step reached: {lastStep}{(standing is null ? "" : "; " + standing)}");
            return;
        }
        var gm = GamePlayManager.Instance;
        if (gm is null || !EngineObject.IsAlive(gm)) return;
        if (WorkPhone(gm)) return;
        if (gm.level is null) { WatchMissingLevel(gm); return; }
        if (gm != _gm)
        {
            _gm = gm;
            _route = null;
        }
        if (Shown(gm.completePanel))
        {
            Finish(0, $"level complete (coins {PlayerPrefs.GetInt("totalCoins")})");
            return;
        }
        if (HelicopterPilot.Flies(gm))
        {
            (_heli ??= new HelicopterPilot(this)).Fly(gm);
            return;
        }
        var route = AutopilotRoute.Current;
        if (route?.path is null) return;
        if (route != _route) Begin(route);

        WatchPayment();
        PressButtons(gm);
        if (!DriveLeg(gm)) Drive(gm);
    }

    private void Begin(AutopilotRoute route)
    {
        _route = route;
        _track = new RouteTrack(route.path!);
        _stopDone = new bool[route.stops.Count];
        _stopSeen = new bool[route.stops.Count];
        _s = route.truckStartAt;
        _nextMark = 500f;
        Step(string.Create(CultureInfo.InvariantCulture, $"level {route.level} of mode {route.mode}: route {_track.length:0} m, {route.stops.Count} stops, {_track.lights.Length} traffic lights"));
    }

    // ------------------------------------------------------------------ buttons

    private static bool Shown(GameObject? go) => go is not null && EngineObject.IsAlive(go) && go.activeInHierarchy;

    private static bool Pressable(GameObject? go)
    {
        if (!Shown(go)) return false;
        var sel = go!.GetComponent<Selectable>();
        return sel is null || sel.interactable;
    }

    /// <summary>Clicks a shown button through the UI, one click at a time.</summary>
    private bool Press(GameObject? go, string? step = null)
    {
        if (!Pressable(go)) return false;
        var ui = UiSystem.Current;
        if (ui is null) return false;
        var a = ui.Click(go!.name);
        if (!a.ok) return false;
        _click = a;
        _clickAt = Now;
        if (step is not null) Step(step);
        return true;
    }

    private bool Press(string name, string? step = null) => Press(GameObject.Find(name), step);

    private void PressButtons(GamePlayManager gm)
    {
        if (_click is not null && !_click.isDone && Now - _clickAt < 2) return;
        // leave a few frames between presses, as a hand would
        if (Now - _clickAt < 0.25) return;
        var v = Vehicles.ActivePlayer as VehicleController;

        // only an ad on screen has a close button (looking it up by name searched the whole scene every frame)
        if (HeavyHaul.Platform.AdSdk.MobileAds.adOnScreen is not null && Press("CloseAd")) { Step("closed the video", milestone: false); return; }
        if (OpeningButtons(gm)) return;
        if (_route?.mode == 1 && PressCarTransportButtons(gm, v)) return;
        if (Press(gm.truckPlayButton, "pressed play: the truck is ours")) { _handedOver = true; return; }
        if (Pressable(gm.pipeConnectShip))
        {
            Press(gm.pipeConnectShip, gm.isPump ? "ship: tanker full, pipe disconnected" : "ship: pipe connected to the tanker");
            return;
        }
        if (Pressable(gm.tollPayButton) && v?.body is { isKinematic: true })
        {
            _tolls++;
            Press(gm.tollPayButton, $"toll plaza {_tolls}: paid, barrier up");
            MarkDone(StopKind.Toll);
            return;
        }
        if (Press(gm.washButton, "truck wash: washing")) return;
        if (Press(gm.oilButton, "fuel station: attendant called"))
        {
            MarkDone(StopKind.Fuel);
            return;
        }
        if (Shown(gm.oilImage) && FuelPanel(gm)) return;
        if (Shown(gm.oilPopUp) && Keypad(gm)) return;
        if (Pressable(gm.connectButton))
        {
            Press(gm.connectButton, gm.isConnect ? "refinery: tanker full, arm raised" : "refinery: loading arm lowered");
            return;
        }
        if (Pressable(gm.connectPumpButton))
        {
            Press(gm.connectPumpButton, gm.isPump ? "delivery: tanker empty, pipe disconnected" : "delivery: pipe connected");
            return;
        }
        if (Press(gm.deAttachButton, "trailer drop: tanker uncoupled")) return;
        if (v is not null && !v.engineRunning && !v.isCranking && Press(gm.engineBtn, "engine started")) { _handedOver = true; return; }
        // drive, not reverse: shift out of reverse unless the autopilot is backing up on purpose
        if (gm.isGear && Now > _reverseUntil && Pressable(gm.gearBtn) && Shown(gm.controllerButtons))
        {
            Press(gm.gearBtn);
            Step("gear: drive", milestone: false);
            return;
        }
        if (!gm.isGear && Now < _reverseUntil && Pressable(gm.gearBtn) && Shown(gm.controllerButtons))
        {
            Press(gm.gearBtn);
            Step("gear: reverse, backing up", milestone: false);
            return;
        }
        // the opening walk can be skipped, as a player in a hurry would, if it takes too long
        if (Now > 90 && !_handedOver && Press(gm.skipButton, "skipped the walk")) _handedOver = true;
    }

    private bool FuelPanel(GamePlayManager gm)
    {
        if (gm.refill) return false;
        // a full tank takes nothing: drive on
        if (Pressable(gm.driveOnButton)) return Press(gm.driveOnButton, "fuel station: the tank is full, driving on");
        int coins = PlayerPrefs.GetInt("totalCoins");
        if (!gm.isSelect)
        {
            // the amount asked for, else one the panel lets a finger reach (and, once a video did not come, one
            // the coins can pay for)
            foreach (int litres in FuelChoices())
            {
                if (_videoTries > 0 && Cost(litres) > coins) continue;
                if (Press($"EnterAmount({litres})", $"fuel station: {litres} L chosen")) return true;
            }
            return false;
        }
        if (Pressable(gm.watchButton) && (_videoAt < 0 || Now - _videoAt > 15))
        {
            _videoAt = Now;
            _videoTries++;
            return Press(gm.watchButton, _videoTries == 1 ? "fuel station: watching a video for the fuel" : "fuel station: asking for the video again");
        }
        // no video came: pay with coins when there are enough
        if (_videoAt >= 0 && Now - _videoAt > 8 && _payBefore < 0 && coins >= Cost(gm.totalOil) && Pressable(gm.oilPayButton))
        {
            _payBefore = coins;
            return Press(gm.oilPayButton);
        }
        return false;
    }

    private static int Cost(float litres) => (int)Math.Round(litres * GamePlayManager.FuelPricePerLitre, MidpointRounding.ToEven);

    /// <summary>Notes what the fuel cost once the coins have gone down.</summary>
    private void WatchPayment()
    {
        if (_payBefore < 0) return;
        int coins = PlayerPrefs.GetInt("totalCoins");
        if (coins < _payBefore)
        {
            coinsPaid += _payBefore - coins;
            Step(string.Create(CultureInfo.InvariantCulture, $"fuel station: paid {_payBefore - coins} coins ({coins} left)"));
            _payBefore = -1;
        }
        else if (Now - _clickAt > 2) _payBefore = -1;
    }

    private IEnumerable<int> FuelChoices()
    {
        yield return fuelLitres;
        foreach (int l in new[] { 30, 15, 50, 10, 65, 5 }) if (l != fuelLitres) yield return l;
    }

    private bool Keypad(GamePlayManager gm)
    {
        if (!Pressable(gm.enterButton)) return false;
        int n = gm.CodeLine.Count;
        if (n < refineryAmount.Length)
        {
            char c = refineryAmount[n];
            var step = n == refineryAmount.Length - 1 ? $"refinery: keyed in {refineryAmount}" : null;
            return Press($"EneterAmount({c})", step);
        }
        return Press(gm.enterButton, "refinery: filling");
    }

    private void MarkDone(StopKind kind)
    {
        if (_route is null) return;
        float front = _s + truckFront;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < _route.stops.Count; i++)
        {
            var st = _route.stops[i];
            if (st.kind != kind || _stopDone[i]) continue;
            float d = MathF.Abs(st.slowFrom - front);
            if (d < bestD) { bestD = d; best = i; }
        }
        if (best >= 0) _stopDone[best] = true;
    }

    // ------------------------------------------------------------------ driving

    private void Drive(GamePlayManager gm)
    {
        if (Vehicles.ActivePlayer is not VehicleController v || _track is null || _route is null) return;
        var rb = v.body;
        var t = v.transform;
        var track = _track;
        if (v != _measured) Measure(v);

        // where the truck is along the route (a window ahead of the last place: station flows move it forward)
        float s = track.Project(t.position, _s - 15f, _s + 60f, out float off);
        if (off > 12f) s = track.Project(t.position, 0, track.length, out off);
        _s = s;
        float front = s + truckFront;
        if (front >= _nextMark)
        {
            Step(string.Create(CultureInfo.InvariantCulture, $"drive: {_nextMark:0} m of {track.length:0}"));
            _nextMark += 500f;
        }
        for (int i = 0; i < _route.stops.Count; i++)
        {
            var st = _route.stops[i];
            if (!_stopSeen[i] && st.slowFrom > 0 && front >= st.slowFrom)
            {
                _stopSeen[i] = true;
                Step($"approaching the {st.name}");
            }
        }

        bool hud = Shown(gm.controllerButtons) && Shown(gm.mainCanves);
        bool held = rb is null || rb.isKinematic;
        WatchStanding(v, s, hud, held);
        if (!hud || held || !v.canControl || !v.engineRunning || gm.isGear != (Now < _reverseUntil))
        {
            v.SetAutopilotInput(0, 1, 0, false);
            _stuckSince = -1;
            if (_driving && hud && !held && v.canControl && v.engineRunning) { }
            return;
        }
        if (!_driving)
        {
            _driving = true;
            Step("driving");
        }

        float speed = v.forwardSpeed;
        float kmh = MathF.Abs(speed) * 3.6f;
        float target = TargetSpeed(gm, v, front, MathF.Max(0, speed));
        progress = s;
        targetSpeed = target;

        // backing up a little when the truck is stuck against something
        bool reversing = Now < _reverseUntil;
        if (reversing) target = 1.5f;

        // steering: pure pursuit from the rear axle to a point ahead on the lane
        // never aim closer than the truck can turn: a long truck starts its turns earlier and swings less wide
        float turnRadius = wheelbase / MathF.Tan(MathF.Max(10f, v.maxSteerAngle) * Mathf.Deg2Rad);
        float look = Math.Clamp(5f + 0.55f * MathF.Abs(speed), MathF.Max(7f, 1.2f * turnRadius), 20f);
        var rear = t.TransformPoint(new Vector3(0, 0, rearAxle));
        var aim = track.PointAt(s + rearAxle + look);
        var local = t.InverseTransformPoint(aim);
        local.Y = 0;
        float alpha = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z));
        float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / look) * Mathf.Rad2Deg;
        float steer = Math.Clamp(delta / MathF.Max(1f, v.SteerLockAt(kmh)), -1f, 1f);
        if (reversing) steer = 0;
        _ = rear;

        float throttle = 0, brake = 0;
        float moving = reversing ? -speed : speed;
        float err = target - moving;
        if (target < 0.2f && moving < 0.6f) brake = 1f;
        else if (err > 0.1f) throttle = Math.Clamp(0.22f + 0.45f * err, 0f, 1f);
        else if (err < -0.6f) brake = Math.Clamp(-0.28f * err, 0.05f, 1f);
        else throttle = Math.Clamp(0.12f + 0.3f * err, 0f, 0.3f);
        v.SetAutopilotInput(throttle, brake, steer, false);
        _throttle = throttle;

        // a truck that pushes and does not move is stuck: back up for a moment, then try again
        if (!reversing && throttle > 0.6f && MathF.Abs(speed) < 0.3f)
        {
            if (_stuckSince < 0) _stuckSince = Now;
            else if (Now - _stuckSince > 6)
            {
                _reverseUntil = Now + 3;
                _stuckSince = -1;
                Step("stuck: backing up", milestone: false);
            }
        }
        else _stuckSince = -1;
    }

    /// <summary>After half a minute without getting along the route, and each minute after that, says why the
    /// truck is not getting on (in the log and in the failure message), so that a level that cannot be finished
    /// names what holds it up.</summary>
    private void WatchStanding(VehicleController v, float s, bool hud, bool held)
    {
        if (!(s <= _standAt + 2f)) { _standAt = s; _standSince = Now; _standReportAt = Now + 30; standing = null; return; }
        if (Now < _standReportAt) return;
        _standReportAt += 60;
        float kmh = v.forwardSpeed * 3.6f;
        string why = !hud ? "the driving controls are hidden"
            : held ? "the truck is held by a station"
            : !v.canControl ? "the truck cannot be controlled"
            : !v.engineRunning ? "the engine is off"
            : targetSpeed < 0.2f ? (_carAhead is { } car && _limitBy == car.name ? string.Create(CultureInfo.InvariantCulture, $"waiting for {car.name} {carGap:0.0} m ahead (at {car.speed * 3.6f:0} km/h, standing {car.standingTime:0} s behind {car.waitingFor ?? (car.nextLane is null ? "the end of its lane" : "nothing")}, heading {Vector3.Dot(car.transform.forward, v.transform.forward):0.00} of the truck's)") : $"waiting for {_limitBy}")
            : Now < _reverseUntil ? $"backing up, after pushing against {InTheWay(v)}"
            : MathF.Abs(kmh) > 3f ? string.Create(CultureInfo.InvariantCulture, $"driving at {kmh:0} km/h but off the route")
            : string.Create(CultureInfo.InvariantCulture, $"pushing against {InTheWay(v)} (aiming for {targetSpeed * 3.6f:0} km/h, throttle {_throttle:0.00})");
        var p = v.transform.position;
        standing = string.Create(CultureInfo.InvariantCulture, $"stuck near {s:0} m of the route for {Now - _standSince:0} s at ({p.X:0}, {p.Z:0}): {why}");
        Step(standing, milestone: false);
    }

    /// <summary>Lowers the speed target to <paramref name="value"/> if that is lower, noting what asked for it.</summary>
    private void Limit(ref float target, float value, string by)
    {
        if (value >= target) return;
        target = value;
        _limitBy = by;
    }

    /// <summary>Names the solid things just in front of the truck's bumper (its own parts left out).</summary>
    private string InTheWay(VehicleController v)
    {
        var t = v.transform;
        var centre = t.TransformPoint(new Vector3(0, 1.2f, truckFront + 1.5f));
        var names = new List<string>();
        foreach (var c in Physics.OverlapBox(centre, new Vector3(_halfWidth + 0.6f, 1.2f, 2f), t.rotation))
        {
            if (c.isTrigger || c.transform.IsChildOf(t) || c.attachedRigidbody == v.body) continue;
            if (!names.Contains(c.gameObject.name)) names.Add(c.gameObject.name);
        }
        return names.Count == 0 ? "nothing solid (a kerb or a slope?)" : string.Join(", ", names);
    }

    /// <summary>A car coming the other way, about to cross the junction a left turn goes through.</summary>
    private static bool Oncoming(TrafficSystem traffic, RouteTrack.Light light)
    {
        var node = light.intersection.node;
        var cars = traffic.vehicles;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car is null || !car.isActiveAndEnabled || car.speed < 0.5f) continue;
            var f = car.transform.forward;
            if (Vector3.Dot(f, light.heading) > -0.6f) continue;
            var toNode = node.position - car.transform.position;
            toNode.Y = 0;
            float dist = toNode.Length();
            if (dist > 55f || dist < 1f) continue;
            if (Vector3.Dot(toNode, f) > 0f) return true; // still on its way in
        }
        return false;
    }

    /// <summary>No car stands or crawls inside a junction's box (cars driving through it are leaving).</summary>
    private static bool BoxClear(TrafficSystem traffic, Platform.Roads.RoadNode node)
    {
        float r = node.radius + 2f;
        var cars = traffic.vehicles;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car is null || !car.isActiveAndEnabled) continue;
            var d = car.transform.position - node.position;
            d.Y = 0;
            if (d.LengthSquared() < r * r && car.speed < 3f) return false;
        }
        return true;
    }

    /// <summary>The speed that keeps a safe gap to a car ahead going at <paramref name="carSpeed"/>.</summary>
    private static float Follow(float gap, float carSpeed, float speed)
    {
        float want = 6f + 1.3f * speed;
        float follow = MathF.Max(0f, carSpeed) + 0.35f * (gap - want);
        float brakeCap = MathF.Sqrt(2f * 3f * MathF.Max(0f, gap - 4f));
        return MathF.Max(0f, MathF.Min(follow, brakeCap));
    }

    /// <summary>Reads the truck's size from its colliders and wheels: where its front is, where the axles are.</summary>
    private void Measure(VehicleController v)
    {
        _measured = v;
        float front = float.MinValue;
        foreach (var c in v.gameObject.GetComponents<BoxCollider>())
            if (!c.isTrigger) front = MathF.Max(front, c.center.Z + c.size.Z * 0.5f);
        if (front > float.MinValue) truckFront = front;
        float half = 0;
        foreach (var c in v.gameObject.GetComponents<BoxCollider>())
            if (!c.isTrigger) half = MathF.Max(half, MathF.Abs(c.center.X) + c.size.X * 0.5f);
        if (half > 0) _halfWidth = half;
        float rear = 0, steer = 0;
        int nr = 0, ns = 0;
        foreach (var w in v.wheels.wheels)
        {
            float z = v.transform.InverseTransformPoint(w.transform.position).Z;
            if (w.steer) { steer += z; ns++; }
            else if (w.motor) { rear += z; nr++; }
        }
        if (nr > 0 && ns > 0)
        {
            rearAxle = rear / nr;
            wheelbase = MathF.Max(2f, steer / ns - rearAxle);
        }
        Step(string.Create(CultureInfo.InvariantCulture, $"truck: front {truckFront:0.0} m ahead of its middle, wheelbase {wheelbase:0.0} m"));
    }

    /// <summary>The speed to drive at now, m/s: the road's, the stations', the signs', the lights' and the traffic's.</summary>
    private float TargetSpeed(GamePlayManager gm, VehicleController v, float front, float speed)
    {
        var track = _track!;
        var route = _route!;
        float target = MathF.Min(track.SpeedAt(front - truckFront), track.SpeedAt(front));
        _limitBy = "the road";

        foreach (var lim in route.limits)
        {
            float l = lim.kmh / 3.6f;
            if (front >= lim.from - 40f && front <= lim.to) Limit(ref target, front < lim.from ? MathF.Sqrt(l * l + 2f * RouteTrack.PlanBraking * (lim.from - front)) : l, "a speed limit");
        }

        for (int i = 0; i < route.stops.Count; i++)
        {
            var st = route.stops[i];
            if (front > st.passedAt || st.slowFrom < 0) continue;
            float a = st.approachKmh / 3.6f;
            Limit(ref target, front >= st.slowFrom ? a : MathF.Sqrt(a * a + 2f * RouteTrack.PlanBraking * (st.slowFrom - front)), st.name);
            if (!float.IsNaN(st.frontStopAt) && !_stopDone[i])
                Limit(ref target, MathF.Sqrt(2f * StopBraking * MathF.Max(0f, st.frontStopAt - front)), st.name);
        }

        // traffic lights: stop at red and amber when there is room to; on green, go in only when the junction's
        // box is clear (a truck that stops in the box blocks everybody, and cars still in it block the truck)
        var traffic = TrafficSystem.Instance;
        foreach (var light in track.lights)
        {
            float gap = light.stopAt - 1.5f - front;
            if (gap < -1f || gap > 120f) continue;
            bool go = light.intersection.StateOf(light.road) == Platform.Roads.SignalState.Green;
            string why = go ? "a busy junction" : "a traffic light";
            if (go && gap < 40f && traffic is not null && light.stopAt != _boxGivenUp
                && (!BoxClear(traffic, light.intersection.node) || light.turn < 0 && Oncoming(traffic, light)))
            {
                // wait a few metres back, out of the way of the cars turning in front of the truck
                gap -= 10f;
                // a car that waits in the box for the truck would wait for ever: after a while, go in slowly
                if (_boxWaitAt != light.stopAt) { _boxWaitAt = light.stopAt; _boxWaitSince = Now; }
                else if (Now - _boxWaitSince > 6) _boxGivenUp = light.stopAt;
                go = false;
            }
            if (go) continue;
            float need = speed * speed / (2f * 3.5f);
            if (gap < need - 1f) continue; // too late to stop: go on through
            Limit(ref target, MathF.Sqrt(2f * LightBraking * MathF.Max(0f, gap)), why);
        }

        // the car in front
        carGap = float.PositiveInfinity;
        _carAhead = null;
        bool blockedByFacing = false;
        _facingCar = null;
        if (traffic is not null)
        {
            int lane = track.LaneIndexAt(front);
            var cars = traffic.vehicles;
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                if (car is null || car.lane is null || !car.isActiveAndEnabled) continue;
                float d = track.DistanceOf(car.lane, car.distance, lane, 5);
                if (d < 0) continue;
                float gap = d - car.length * 0.5f - front;
                if (gap < -2f || gap > 80f) continue;
                if (gap < carGap) { carGap = gap; _carAhead = car; }
                Limit(ref target, Follow(gap, car.speed, speed), car.name);
            }
            // and whatever stands across the truck's way: cars turning, waiting half out of their lane
            var t = v.transform;
            float reach = _halfWidth + 0.4f;
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                if (car is null || !car.isActiveAndEnabled) continue;
                var local = t.InverseTransformPoint(car.transform.position);
                if (local.Z < 0 || local.Z > 45f) continue;
                if (MathF.Abs(local.X) > reach + car.width * 0.5f + 0.2f) continue;
                // oncoming cars keep to their own side; one that stands in the way still counts
                bool facing = Vector3.Dot(car.transform.forward, t.forward) < -0.3f;
                if (facing && car.speed > 0.5f) continue;
                float gap = local.Z - truckFront - car.length * 0.5f;
                // in a turn the truck's nose points across the corner: a car it points at there is in the way only
                // when it stands on the route ahead (one waiting at the side road's stop line is not), or so
                // close that the truck cannot steer away from it
                if (gap > 3f)
                {
                    track.Project(car.transform.position, front - 2f, front + 47f, out float offRoute);
                    if (offRoute > reach + MathF.Max(car.width, car.length) * 0.5f) continue;
                }
                if (gap < carGap) { carGap = gap; _carAhead = car; }
                // a car that faces the truck and stands is waiting for the truck to get out of its way, as the
                // truck waits for it: after a while the truck backs off to let it through
                // (one held by its red light does not wait for the truck: backing off would not let it go)
                if (facing && gap < 12f && car.waitingFor != TrafficCar.RedLight) { blockedByFacing = true; _facingCar = car; }
                Limit(ref target, Follow(gap, 0f, speed), car.name);
            }
        }
        if (!blockedByFacing || speed > 0.3f) _facingSince = -1;
        else if (_facingSince < 0) _facingSince = Now;
        else if (Now - _facingSince > 8 && Now > _reverseUntil)
        {
            _facingSince = -1;
            _reverseUntil = Now + 4;
            var fc = _facingCar;
            Step(fc is null ? "a car facing the truck waits for it: backing off to let it by"
                : string.Create(CultureInfo.InvariantCulture, $"a car facing the truck waits for it: backing off to let it by ({fc.name} at ({fc.transform.position.X:0}, {fc.transform.position.Z:0}) waits for {fc.waitingFor ?? "nothing"}{(fc.isPassing ? ", passing" : "")})"), milestone: false);
        }
        return MathF.Max(0f, target);
    }
}
