/*
 * Drives the haul's collision and trigger handlers by hand and checks what they leave on the
 * gameplay manager, the objects and the saved coins. Each test builds its own scene with
 * Harness.Level(mode, level), calls a handler or button method directly, then lets time pass with
 * f.Run in seconds or f.Frames in frames before it reads delayed results. Volumes the tests need
 * are made on the spot as tagged objects with a trigger box. Several tests assign a static
 * instance first, because the scene's holders are reached through those statics.
 */
using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>
/// The car, trailer and hook triggers in the gameplay scene with the real car carrier and the real level templates:
/// loading the cars, the stop volumes, the crane's four items a load and the hook's limits, the slow time of the
/// unloading levels, the stop line and the completion gauge.
/// </summary>
public sealed class CarTransportFlowTests
{
    /// <summary>
    /// Reads f.gm.level at the moment of the call, so call it once the wanted level is in place;
    /// the free-roam test does so only after MObileModeCar.
    /// </summary>
    private static LevelHolder Holder(Harness f) => f.gm.level!.GetComponent<LevelHolder>()!;

    /// <summary>
    /// Builds a contact that carries nothing but the other object's collider, so a handler can be
    /// called without a physics step. The object must have a BoxCollider.
    /// </summary>
    private static Collision Touch(GameObject go) => new() { collider = go.GetComponent<BoxCollider>()! };

    [Fact]
    public void The_second_car_on_the_carrier_ends_the_level_and_a_third_does_nothing_more()
    {
        using var f = Harness.Level(1, 1);
        PlayerPrefs.SetInt("CarTransport", 1);
        // A start of 100 coins makes the payout readable: 100 + 700 gives the 800 checked below.
        PlayerPrefs.SetInt("totalCoins", 100);
        var h = Holder(f);
        var trailer = f.gm.carTrailer!.GetComponent<TrailerHolder>()!;
        var car0 = h.carPark[0].GetComponent<CarCollision>()!;
        var car1 = h.carPark[1].GetComponent<CarCollision>()!;

        // The second car's collider is the first child of the first car's collider. It is fetched
        // out here because the later steps touch it too.
        var nextCollider = trailer.carloadCollider!.transform.GetChild(0).gameObject;
        f.Step("the first car drives onto the carrier", () =>
        {
            car0.OnCollisionEnter(Touch(trailer.carloadCollider!));
            Assert.Equal(1, f.gm.carLoad);
            Assert.False(trailer.carloadCollider!.GetComponent<BoxCollider>()!.enabled);
            Assert.True(Harness.Shown(nextCollider), "the next car's collider is out");
            Assert.True(Harness.Shown(h.carsOnTruck[0]) && !Harness.Shown(h.carPark[0]) && Harness.Shown(h.arrows[1]));
            Assert.True(h.carPark[0].GetComponent<Rigidbody>()!.isKinematic);
            Assert.True(Harness.Shown(f.gm.fadeScreen));
        });

        f.Step("the second car is handed over 2.5 s later", () =>
        {
            // The handover takes 2.5 s, so 2.6 s ends just after it, when the fade must be gone
            // and the second car must answer the controls.
            f.Run(2.6f);
            Assert.False(Harness.Shown(f.gm.fadeScreen));
            Assert.True(Vehicles.Of(h.carPark[1])!.canControl);
            Assert.Equal(50f, Vehicles.Of(h.carPark[1])!.maxspeed);
        });

        f.Step("the second car on the carrier ends the level", () =>
        {
            // The second car has to touch the child collider, since the first contact switched the
            // parent's box off.
            car1.OnCollisionEnter(Touch(nextCollider));
            Assert.Equal(2, f.gm.carLoad);
            f.Run(5f);
            Assert.Equal(800, PlayerPrefs.GetInt("totalCoins"));
            Assert.Equal(2, PlayerPrefs.GetInt("CarTransport"));
            Assert.Contains("CompleteLevel11", f.analytics.events);
        });

        f.Step("a third contact counts but completes nothing more", () =>
        {
            // The handler is called again after completion: carLoad still rises to 3, but a second
            // payout would turn 800 coins into 1500.
            car1.OnCollisionEnter(Touch(nextCollider));
            Assert.Equal(3, f.gm.carLoad);
            f.Run(5f);
            Assert.Equal(800, PlayerPrefs.GetInt("totalCoins"));
        });
    }

    /// <summary>
    /// The two tags differ in what is left in the counter: a ShipStop ends at 0 after its second
    /// entry, while a DeliveryStop keeps the 2.
    /// </summary>
    [Theory]
    [InlineData("ShipStop", 0)]
    [InlineData("DeliveryStop", 2)]
    public void A_stop_volume_acts_on_the_second_entry(string tag, int countAfter)
    {
        using var f = Harness.Level(1, 6);
        var carrier = f.gm.carTrailer!;
        var collision = carrier.GetComponent<TrailerCollision>()!;
        var holder = carrier.GetComponent<TrailerHolder>()!;
        // The box is switched on and the crane button off beforehand, so the opposite states at
        // the end can only come from the second entry.
        holder.carGoCollider!.GetComponent<BoxCollider>()!.enabled = true;
        var volume = new GameObject("Stop") { tag = tag };
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        f.gm.craneButton!.SetActive(false);

        // The first entry must change neither the button nor the volume; only the next one acts.
        collision.OnTriggerEnter(box);
        Assert.False(Harness.Shown(f.gm.craneButton));
        Assert.True(volume.activeSelf);
        collision.OnTriggerEnter(box);
        Assert.True(Harness.Shown(f.gm.craneButton));
        Assert.False(volume.activeSelf);
        Assert.False(holder.carGoCollider.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(countAfter, collision.count);
    }

    [Fact]
    public void The_hook_moves_four_items_a_load_and_sets_the_crane_limits_at_each_step()
    {
        using var f = Harness.Level(1, 6);
        var stick = JoyStick.instance!;
        var trailer = f.gm.carTrailer!.GetComponent<TrailerHolder>()!;
        // The test sets this static, and ShipHandler.instance below, to the objects it checks,
        // before the hook handles its first item.
        TrailerHolder.instance = trailer;
        var hook = new GameObject("Hock");
        var hold = new GameObject("ItemPoint", hook.transform);
        var hookBox = hook.AddComponent<BoxCollider>();
        hookBox.isTrigger = true;
        var attacher = hook.AddComponent<HockAttacher>();
        var shipGo = new GameObject("Ship");
        var ship = shipGo.AddComponent<ShipHandler>();
        ShipHandler.instance = ship;
        var items = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            // An item gets the Metal tag, a box collider and a place in shipItems, so it enters
            // the hook as ship cargo.
            var item = new GameObject("Metal" + i, shipGo.transform) { tag = "Metal" };
            item.AddComponent<BoxCollider>();
            ship.shipItems.Add(item);
            items.Add(item);
        }
        var picker = trailer.carGoCollider!;
        var pickerBox = picker.GetComponent<BoxCollider>()!;
        f.gm.craneButton!.SetActive(false);

        // Each pass is one full trip: the hook takes an item from the ship, then touches the
        // trailer's box to set it down. The lower limit of the stick goes to 1.7 with an item
        // hanging and to 0.7 once it is down.
        for (int i = 0; i < 4; i++)
        {
            attacher.OnTriggerEnter(items[i].GetComponent<BoxCollider>()!);
            Assert.Same(hold.transform, items[i].transform.parent);
            Assert.Equal(new Vector3(0, -0.65f, 0), items[i].transform.localPosition);
            Assert.Equal(1.7f, stick._minY);
            Assert.True(pickerBox.enabled);
            // While an item hangs, the boxes of those listed on the ship are off.
            Assert.All(ship.shipItems, rest => Assert.False(rest.GetComponent<BoxCollider>()!.enabled));
            // a second item cannot be taken while one hangs on the hook
            if (i < 3) attacher.OnTriggerEnter(items[i + 1].GetComponent<BoxCollider>()!);
            // The last pass has no next item to offer, so there this checks the pickup alone.
            Assert.Equal(1, hold.transform.childCount);

            attacher.OnTriggerEnter(pickerBox);
            Assert.False(items[i].activeSelf);
            Assert.True(trailer.loadedItems[i].activeSelf);
            Assert.Equal(0.7f, stick._minY);
            // For i = 0, 1 and 2 the button must still be hidden; at i = 3 the left side is false,
            // so it must be shown.
            Assert.Equal(i < 3, !Harness.Shown(f.gm.craneButton));
        }
        // Loading resets the item counter to 0, whereas unloading below leaves it at 4.
        Assert.Equal(0, attacher.countItem);
        Assert.False(hookBox.enabled, "the fourth item on the trailer ends the loading");

        // at the destination: four items from the trailer to the delivery spot
        var spot = new GameObject("DeliveryPoint") { tag = "DeliveryPoint" };
        var spotBox = spot.AddComponent<BoxCollider>();
        spotBox.isTrigger = true;
        var unload = spot.AddComponent<UnloadItem>();
        // The placed items start inactive, so each one found active later was switched on by a
        // delivery. They are filled in order: trip i shows loadItems[i].
        unload.loadItems = Enumerable.Range(0, 4).Select(i => { var g = new GameObject("Placed" + i); g.SetActive(false); return g; }).ToArray();
        f.gm.deliveryPoint = spot;
        // The button was shown by the end of loading and is hidden again, so that the check after
        // the loop proves the unloading shows it.
        f.gm.craneButton.SetActive(false);
        // The fourth loaded item switched the hook's box off; unloading starts with it on.
        hookBox.enabled = true;
        for (int i = 0; i < 4; i++)
        {
            // Index 0 is right on every pass: a crate taken by the hook leaves loadedItems, and
            // the next one moves to the front.
            var crate = trailer.loadedItems[0];
            attacher.OnTriggerEnter(crate.GetComponent<BoxCollider>()!);
            // With a crate hanging the lower limit is -8.5; after it is set down the limit drops
            // to -11, so the hook can reach further down for the next.
            Assert.Equal(-8.5f, stick._minY);
            // The delivery spot accepts contact only while a crate hangs: its box goes on at the
            // pickup and off at the drop.
            Assert.True(spotBox.enabled);
            Assert.DoesNotContain(crate, trailer.loadedItems);
            attacher.OnTriggerEnter(spotBox);
            Assert.False(spotBox.enabled);
            Assert.True(unload.loadItems[i].activeSelf);
            Assert.Equal(-11f, stick._minY);
        }
        Assert.True(Harness.Shown(f.gm.craneButton));
        Assert.Equal(4, attacher.countItem);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void The_unloading_levels_run_slow_until_the_unload_button(int level)
    {
        using var f = Harness.Level(1, level);
        Assert.Equal(0.3f, Time.timeScale, 3);
        Assert.True(Harness.Shown(f.gm.carUnLoadBtn));
        // Time has already run during the start of the scene, so the test measures a difference
        // and not the clock itself.
        double t0 = Time.time;
        f.Frames(60);
        // Sixty frames are one second of real time, which at a time scale of 0.3 moves the game
        // clock by 0.3 s.
        Assert.Equal(0.3, Time.time - t0, 2);
        f.gm.CarUnLoad();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Harness.Shown(f.gm.carUnLoadBtn));
        Assert.True(Harness.Shown(f.gm.controllerButtons) && Harness.Shown(f.gm.mainCanves));
        // the ramp comes down and the first car rolls off the deck under its own power
        f.Run(6f);
        var car = f.gm.carParkTrailer[0];
        Assert.True(Vehicles.Of(car)!.canControl);
        Assert.False(car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True((car.transform.position - f.gm.carTrailer!.transform.position).Length() > 10f, "the car stands off the carrier");
    }

    [Fact]
    public void A_stop_line_brakes_the_car_and_the_ramp_button_shows_at_rest()
    {
        using var f = Harness.Level(1, 7);
        // The first car must have rolled off the carrier before it can meet a stop line, hence the
        // unload and the 6 s wait.
        f.gm.CarUnLoad();
        f.Run(6f);
        var car = f.gm.carParkTrailer[0];
        var cc = car.GetComponent<CarCollision>()!;
        var line = new GameObject("CarStop") { tag = "CarStop" };
        var box = line.AddComponent<BoxCollider>();
        box.isTrigger = true;
        cc.OnTriggerEnter(box);
        Assert.True(cc.brake);
        // The brake works through the body's drag: 20 while stopping, and back to 0.01 after the
        // ramp has come down at the end of this test.
        Assert.Equal(20f, car.GetComponent<Rigidbody>()!.drag);
        // By 4 s the car has come to rest: the brake is released, slow time returns and the ramp
        // button takes the place of the driving controls.
        f.Run(4f);
        Assert.False(cc.brake);
        Assert.True(Harness.Shown(f.gm.rampDownButton));
        Assert.Equal(0.3f, Time.timeScale, 3);
        Assert.False(Harness.Shown(f.gm.controllerButtons));

        // the ramp comes down again and its last frame gives the controls back at full speed
        f.gm.RampDownTrailer();
        f.Run(3f);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Harness.Shown(f.gm.controllerButtons));
        Assert.Equal(0.01f, car.GetComponent<Rigidbody>()!.drag, 3);
    }

    [Fact]
    public void The_finish_line_fills_the_gauge_once_a_physics_step_and_completes_at_full()
    {
        using var f = Harness.Level(1, 3);
        // Starting from 0 coins, the total at the end is the payout itself, 700.
        PlayerPrefs.SetInt("totalCoins", 0);
        var car = f.gm.carParkTrailer[0];
        car.SetActive(true);
        var cc = car.GetComponent<CarCollision>()!;
        var finish = new GameObject("FinishLine") { tag = "FinishLine" };
        var box = finish.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var gauge = Harness.Named(f.gm.completeFiller, "Gauge").GetComponent<Image>()!;
        gauge.fillAmount = 0;
        // two of the car's colliders in the volume in the same step: one step of the gauge
        cc.OnTriggerStay(box);
        cc.OnTriggerStay(box);
        Assert.Equal(CarCollision.GaugeStep, gauge.fillAmount, 4);
        // The handler hides the finish line when the gauge is full, and that ends the loop. The
        // frame before each call lets a new physics step begin, without which the call would not
        // count.
        while (finish.activeSelf)
        {
            f.Frames(1);
            cc.OnTriggerStay(box);
        }
        Assert.True(gauge.fillAmount >= 1f);
        f.Run(4f);
        Assert.Equal(700, PlayerPrefs.GetInt("totalCoins"));
    }

    [Fact]
    public void The_autopilot_stops_at_once_naming_the_path_when_the_level_has_no_template()
    {
        // The path is changed before the level starts. The level number is appended to it, so
        // level 4 looks for "Missing/CarTransport4", the name both messages must quote.
        using var f = Harness.Level(1, 4, beforeStart: gm => gm.carTransportPath = "Missing/CarTransport");
        var bot = HeavyHaul.Autopilot.LevelLaunch.Attach(TextWriter.Null);
        f.Frames(5);
        Assert.Equal(1, bot.result);
        Assert.Contains("\"Missing/CarTransport4\"", bot.lastStep);
        Assert.Contains(Debug.Lines, l => l.Contains("no level template at resource path \"Missing/CarTransport4\""));
        EngineObject.Destroy(bot.gameObject);
    }

    [Fact]
    public void The_phone_job_of_level_2_starts_the_haul_inside_a_running_free_roam_scene()
    {
        using var f = Harness.Level(2, 0);
        f.Run(1f);
        // This switches the running scene from mode 2 to mode 1, level 2, with no new Harness, so
        // the level is read only afterwards.
        f.gm.MObileModeCar();
        f.Run(1f);
        Assert.Equal((1, 2), (f.gm.modeID, f.gm.levelID));
        var h = Holder(f);
        // Instantiate adds "(Clone)" to the name of a copy, so it is stripped before comparing
        // with the template's name.
        Assert.Equal("CarTransportPath2", f.gm.level!.name.Replace("(Clone)", ""));
        Assert.True(Harness.Shown(f.gm.carTrailer) && Harness.Shown(f.Truck));
        // The 1.5 m tolerance leaves room for movement during the second that has run since the
        // placing.
        Assert.True((f.Truck.transform.position - h.truckPosition!.transform.position).Length() < 1.5f, "the truck stands at the job's start");
        Assert.True((f.gm.carTrailer!.transform.position - h.trailerPostion!.transform.position).Length() < 1.5f, "the carrier stands behind it");
        Assert.All(f.gm.carLoadTrailer, slot => Assert.True(slot.activeSelf, "the carrier is loaded"));
        Assert.Same(f.gm.carTrailer, h.truckTrailer);
    }

    [Fact]
    public void The_ramp_button_folds_the_carrier_ramp_up_and_its_last_frame_gives_the_truck_back()
    {
        using var f = Harness.Level(1, 6);
        Assert.True(Harness.Shown(f.gm.carLoadButton));
        var ramp = f.gm.carTrailer!.GetComponent<TrailerHolder>()!.ramp!.GetComponent<Animator>()!;
        Assert.True(ramp.IsInState("Lowered"));
        f.gm.RampUpDown_fun();
        Assert.False(Harness.Shown(f.gm.carLoadButton));
        Assert.True(Harness.Shown(f.gm.cameraCarTransport), "the car-transport camera watches the ramp");
        // The fold is finished within 2.5 s; the camera, the truck's controls and the chase
        // distance are all checked after its last frame.
        f.Run(2.5f);
        Assert.True(ramp.IsInState("Raised"));
        Assert.False(Harness.Shown(f.gm.cameraCarTransport));
        Assert.True(Vehicles.Of(f.gm.player)!.canControl);
        Assert.Equal(33.67f, f.Follow.tpsDistance, 2);
        Assert.True(Harness.Shown(f.gm.carsOnTruck[2]));
    }

    [Fact]
    public void The_metal_cargo_truck_waits_ahead_of_the_carrier_and_the_attach_button_shows_the_coupling()
    {
        using var f = Harness.Level(1, 6);
        var h = Holder(f);
        // The button's object is named after the method it calls, so renaming the method changes
        // the name searched for here. Inactive objects are included, so a hidden button fails the
        // next check and not this one.
        var button = GameObject.FindIncludingInactive(nameof(GamePlayManager.TrailerAttach_fun))!;
        Assert.True(Harness.Shown(button));
        float gap = (f.Truck.transform.position - h.truckPosition!.transform.position).Length();
        // The truck stands UncoupledGap away from its usual start, compared to one decimal place.
        Assert.Equal(Content.Levels.CarTransportDirector.UncoupledGap, gap, 1);
        Assert.False(f.gm.carTrailer!.GetComponent<TrailerHitch>()!.attached);
        // The coupling view is one of the truck's own cameras, index 4, so the static holder is
        // pointed at this truck before the button's method runs.
        PlayerHolder.instance = f.Truck.GetComponent<PlayerHolder>();
        f.gm.TrailerAttach_fun();
        f.Frames(2);
        Assert.False(Harness.Shown(f.gm.mainCamera));
        Assert.True(Harness.Shown(PlayerHolder.instance!.cameras[4]));
        Assert.False(Harness.Shown(button));
    }
}
