/*
 * Builds vehicles inside a simulated world and checks both their wiring and how they stand or
 * drive. The truck test calls VehicleFactory directly and compares the result with the saved paint
 * and rim choice and with the layout table, while the template test goes through the resource
 * names that VehicleContent registers. Preferences are therefore written before a truck is
 * created, and registration comes before the first Require.
 */
using System.Numerics;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>The vehicle builders: what the trucks wear and carry, and the templates the gameplay loads.</summary>
public class VehicleFactoryTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_truck_wears_its_garage_paint_rides_on_the_models_wheels_and_names_its_parts(int truckId)
    {
        var w = Harness.VehicleWorld();
        // Paint and rim get different numbers, so a truck that mixed up the two preferences would
        // fail the checks below.
        PlayerPrefs.SetInt(PrefKeys.ColorNO(truckId), 7);
        PlayerPrefs.SetInt(PrefKeys.RimsNO(truckId), 4);
        var truck = VehicleFactory.CreateTruck(truckId, new Vector3(0, 0, 0), Quaternion.Identity);
        var look = truck.GetComponentInChildren<TruckLook>()!;
        var v = truck.GetComponent<VehicleController>()!;
        var lay = TruckModels.Layouts[truckId];
        w.Run(0.1f);

        Assert.Equal(TruckPalette.ColorAt(7), look.paintMaterial!.color);
        Assert.Equal(4, look.rimIndex);
        // Two wheels stand on each axle, so a layout of three axles must give six.
        Assert.Equal(lay.axles.Length * 2, v.wheels.wheels.Count);
        // Counts the physics wheels whose visual has one of the model's own wheels as its first
        // child; a model wheel left unattached makes the count fall short.
        Assert.Equal(look.wheels.Count, v.wheels.wheels.Count(x => look.wheels.Contains(x.visual!.GetChild(0))));
        Assert.Same(look.hitch, v.fifthWheel);
        Assert.Equal(lay.steeredAxles * 2, v.wheels.wheels.Count(x => x.steer));

        var holder = truck.GetComponent<PlayerHolder>()!;
        Assert.NotNull(holder.driver);
        Assert.True(holder.driver!.activeSelf);
        // Lamps and weather effects must exist yet start switched off, since gameplay turns them
        // on through these references.
        foreach (var lamp in new[] { holder.frontLight, holder.leftSideIndicator, holder.rightSideIndicator, holder.arrow, holder.rain, holder.snow, holder.sandStorm })
        {
            Assert.NotNull(lamp);
            Assert.False(lamp!.activeSelf);
        }
        Assert.NotNull(holder.wiper);
        Assert.Equal(5, holder.cameras.Length);
        Assert.NotNull(holder.collider);
        Assert.False(holder.collider!.enabled);
        // The tyre hangs directly under the front left wheel's visual and so moves with it.
        Assert.Same(v.WheelAt(WheelPosition.FrontLeft)!.visual, holder.frontTire!.transform.parent);
        Assert.False(holder.frontTireDeflate!.activeSelf);
        Assert.Equal(TruckPalette.RimAt(4).rim, holder.rimMaterial);

        // it stands level on its springs where it was put
        w.Run(2f);
        // The distance includes height, so a truck built too high or too low for its springs fails
        // as surely as one that rolls away.
        Assert.True(Vector3.Distance(truck.transform.position, Vector3.Zero) < 0.03f, $"settled at {truck.transform.position}");
        Assert.True(Harness.Tilt(truck.transform) < 0.8f);
    }

    [Fact]
    public void The_gameplay_templates_build_the_trucks_the_tanker_and_the_cars()
    {
        var w = Harness.VehicleWorld();
        new VehicleContent().Register();
        for (int i = 0; i < VehicleFactory.TruckCount; i++)
        {
            var t = EngineObject.Instantiate(Resources.Require(VehicleContent.TruckPrefix + i));
            Assert.NotNull(t.GetComponent<IVehicleController>());
            Assert.Equal("Player", t.tag);
        }
        var tanker = EngineObject.Instantiate(Resources.Require(VehicleContent.Tanker));
        var hitch = tanker.GetComponent<ITrailerHitch>()!;
        Assert.NotNull(hitch.legs);
        Assert.NotNull(tanker.transform.FindDeep("oilPipe"));
        Assert.NotNull(tanker.transform.FindDeep("PipePoint"));
        for (int i = 0; i < VehicleContent.CarCount; i++)
        {
            // The cars stand 5 units apart from x = 20, so car 2 is at x = 30 and none starts on
            // top of another.
            var car = EngineObject.Instantiate(Resources.Require(VehicleContent.CarPrefix + i), new Vector3(20 + i * 5, 0, 0), Quaternion.Identity);
            var cv = car.GetComponent<VehicleController>()!;
            Assert.Null(cv.fifthWheel);
            Assert.Equal(4, cv.wheels.wheels.Count);
        }
        w.Run(1f);

        // a car is quick and light on its feet
        var drive = EngineObject.Instantiate(Resources.Require(VehicleContent.CarPrefix + 0), new Vector3(0, 0, 100), Quaternion.Identity)
            .GetComponent<VehicleController>()!;
        drive.canControl = true;
        drive.SetAutopilotInput(1, 0, 0, false);
        w.Run(5f);
        Assert.True(drive.speed > 50f, $"a car at {drive.speed:0.0} km/h after 5 s");
        drive.SetAutopilotInput(0, 1, 0, false);
        // RunUntil gives false if the time runs out. Stopping from 50 km/h (13.9 m/s) within 5 s
        // needs about 2.8 m/s² of braking on average.
        Assert.True(w.RunUntil(() => drive.speed < 0.05f, 5f));
        Assert.True(Harness.Tilt(drive.transform) < 2f);
    }
}
