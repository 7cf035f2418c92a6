using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>
/// Steering by the keys at town speeds: a held key winds the wheel over a fraction of a second to a lock that
/// shrinks with speed, a tap is a small correction, and let go the wheel comes back to the centre without
/// swinging past it. The stick, a finger on the arrows and the autopilot keep their own, quicker steering.
/// </summary>
public class KeySteeringTests
{
    /// <summary>A truck rolling at about <paramref name="kmh"/> on the gas key, the arrow buttons on screen.</summary>
    private static (Harness w, VehicleController truck) Rolling(float kmh)
    {
        var w = Harness.VehicleWorld();
        var truck = w.AddTruck();
        var canvas = new GameObject("GameplayUI");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        DrivingControls.Create(canvas.transform);
        truck.maxspeed = kmh;
        w.input.keys.Add(KeyCode.W);
        Assert.True(w.RunUntil(() => truck.speed > kmh - 1.5f, 40f), $"only {truck.speed:0.0} km/h");
        return (w, truck);
    }

    [Theory]
    [InlineData(KeyCode.D, 8f)]
    [InlineData(KeyCode.RightArrow, 18f)] // the arrow key also holds the on-screen arrow: it counts once, as a key
    [InlineData(KeyCode.A, 15f)]
    public void A_held_key_winds_the_wheel_to_the_lock_of_its_speed_and_lets_it_back_smoothly(KeyCode key, float kmh)
    {
        var (w, truck) = Rolling(kmh);
        float side = key is KeyCode.A or KeyCode.LeftArrow ? -1f : 1f;
        w.input.keys.Add(key);
        w.Run(0.1f);
        Assert.InRange(truck.steerInput * side, 0.05f, 0.2f); // it starts to turn, it does not jump
        w.Run(1.4f);
        float held = truck.steerInput * side;
        float lockNow = KeySteering.LockAt(truck.speed);
        Assert.InRange(held, lockNow - 0.05f, lockNow + 0.05f);
        Assert.InRange(held, 0.6f, 0.95f); // at town speeds: less than full lock

        w.input.keys.Remove(key);
        float last = held;
        for (int i = 0; i < 40; i++)
        {
            w.Run(0.02f);
            float now = truck.steerInput * side;
            Assert.True(now <= last + 1e-4f && now >= -1e-4f, $"the wheel swung from {last:0.000} to {now:0.000} on its way back");
            last = now;
        }
        Assert.Equal(0f, truck.steerInput, 3);
    }

    [Fact]
    public void A_tap_is_a_small_correction_and_a_crawl_gets_the_full_lock()
    {
        var (w, truck) = Rolling(12f);
        w.input.keys.Add(KeyCode.D);
        w.Run(0.06f);
        w.input.keys.Remove(KeyCode.D);
        float peak = 0f;
        for (int i = 0; i < 20; i++) { w.Run(0.02f); peak = MathF.Max(peak, truck.steerInput); }
        Assert.InRange(peak, 0.02f, 0.12f);

        // nearly stopped at a corner the key turns the wheel all the way
        truck.maxspeed = 3f;
        w.input.keys.Remove(KeyCode.W);
        w.input.keys.Add(KeyCode.S);
        Assert.True(w.RunUntil(() => truck.speed < 3f, 20f));
        w.input.keys.Remove(KeyCode.S);
        w.input.keys.Add(KeyCode.D);
        w.Run(1f);
        Assert.True(truck.steerInput > 0.97f, $"{truck.steerInput:0.00} at {truck.speed:0.0} km/h");
    }

    [Fact]
    public void Pressing_the_other_key_brings_the_wheel_through_the_centre_to_the_other_side()
    {
        var (w, truck) = Rolling(10f);
        w.input.keys.Add(KeyCode.D);
        w.Run(1.2f);
        w.input.keys.Remove(KeyCode.D);
        w.input.keys.Add(KeyCode.A);
        w.Run(0.2f);
        Assert.True(truck.steerInput > 0f && truck.steerInput < 0.5f, $"{truck.steerInput:0.00}");
        w.Run(1.5f);
        Assert.InRange(truck.steerInput, -KeySteering.LockAt(truck.speed) - 0.05f, -0.6f);
    }

    [Fact]
    public void The_autopilot_and_the_stick_steer_at_their_own_pace()
    {
        var (w, truck) = Rolling(10f);
        truck.SetAutopilotInput(1, 0, 1, false);
        w.Run(0.5f);
        Assert.True(truck.steerInput > 0.95f, $"autopilot {truck.steerInput:0.00}");
        truck.ClearAutopilotInput();
        w.input.leftStick = new System.Numerics.Vector2(-1f, 0);
        w.Run(1f);
        Assert.True(truck.steerInput < -0.95f, $"stick {truck.steerInput:0.00}");
    }
}
