using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

public class PhysicsEventTests
{
    /// <summary>A truck body with its box on a child object, driving along +X at 5 m/s (0.1 m per step).</summary>
    private static (GameObject truck, GameObject cab) MovingTruck(float x0)
    {
        var truck = new GameObject("Truck");
        truck.transform.position = new Vector3(x0, 1, 0);
        // The collider sits on the child and the body on the parent, so a test can log the two
        // separately.
        var cab = Box("Cab", new Vector3(x0, 1, 0), parent: truck.transform);
        var rb = truck.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 8000;
        rb.velocity = new Vector3(5, 0, 0);
        return (truck, cab);
    }

    [Fact]
    public void A_body_driving_through_a_volume_gets_enter_then_a_stay_every_step_then_exit_on_both_sides()
    {
        var e = PhysicsWorld();
        // Centred at 5.05, its faces fall between two positions of the cab: the front is at 4.0
        // after step 35 and at 4.1 after step 36, with the face at 4.05. Rounding cannot shift the
        // step of the enter.
        var volume = Box("TollPlaza", new Vector3(5.05f, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var volumeLog = volume.AddComponent<ContactLog>();
        var (truck, cab) = MovingTruck(0);
        var truckLog = truck.AddComponent<ContactLog>();
        var cabLog = cab.AddComponent<ContactLog>();

        e.Frames(100);
        // the cab's leading face (x+0.5) reaches the volume (x 4.05..6.05) after 3.55 m, its trailing face leaves
        // after 6.55 m; position after step n is 0.1 n: first overlap at step 36, last at step 65
        Assert.Equal(new[] { "enter Cab @36", "exit Cab @66" }, volumeLog.Changes);
        // Step 36 is the enter and step 66 the exit, so the stays fill 37 to 65, which is 29.
        Assert.Equal(29, volumeLog.Stays("Cab"));
        Assert.Equal(new[] { "enter TollPlaza @36", "exit TollPlaza @66" }, cabLog.Changes);
        // the body's own object hears about its child's contacts too
        Assert.Equal(new[] { "enter TollPlaza @36", "exit TollPlaza @66" }, truckLog.Changes);
        Assert.Equal(29, truckLog.Stays("TollPlaza"));
        // stays are contiguous: one per step between the two
        var stays = volumeLog.lines.Where(l => l.StartsWith("stay")).Select(l => int.Parse(l[(l.IndexOf('@') + 1)..])).ToList();
        Assert.Equal(Enumerable.Range(37, 29), stays);
    }

    [Fact]
    public void Volumes_need_a_body_on_one_side_and_never_report_each_other()
    {
        var e = PhysicsWorld();
        var volume = Box("EndPoint", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        Box("StaticCrate", new Vector3(0, 1, 0));                               // static scenery inside: nothing
        Box("OtherVolume", new Vector3(0.5f, 1, 0), trigger: true);             // static trigger: nothing
        var sensor = Box("Sensor", new Vector3(-0.5f, 1, 0), mass: 1, trigger: true, gravity: false); // trigger on a body: nothing
        var kinematic = Box("Lift", new Vector3(0, 1, 0.8f), mass: 100);          // kinematic body: counts
        kinematic.Body().isKinematic = true;
        e.Frames(3);
        Assert.Equal(new[] { "enter Lift @1" }, log.Changes);

        // a trigger carried by a body sees static scenery and bodies alike
        var sensorLog = sensor.AddComponent<ContactLog>();
        // The sensor's log was added after three steps, so it missed the enters and its first
        // lines are the stays of step 4.
        e.Frames();
        Assert.Contains("stay StaticCrate @4", sensorLog.lines);
        Assert.Contains("stay Lift @4", sensorLog.lines);
        Assert.DoesNotContain(sensorLog.lines, l => l.Contains("Volume") || l.Contains("EndPoint"));
    }

    [Fact]
    public void Disabling_a_collider_or_hiding_it_inside_a_volume_ends_quietly_and_returns_with_a_new_enter()
    {
        var e = PhysicsWorld();
        var volume = Box("Wash", new Vector3(0, 1, 0), new Vector3(10, 2, 10), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        var car = Box("Car", new Vector3(0, 1, 0), mass: 1000, gravity: false);
        e.Frames(2);
        car.GetComponent<BoxCollider>()!.enabled = false;
        e.Frames(2);
        car.GetComponent<BoxCollider>()!.enabled = true;
        e.Frames();
        car.SetActive(false);
        e.Frames();
        car.SetActive(true);
        e.Frames();
        volume.GetComponent<BoxCollider>()!.enabled = false; // the game switches a volume off in its enter handler
        e.Frames();
        // The collider is off for steps 3 and 4 and back at 5; the car is hidden for step 6 and
        // back at 7; the volume goes off before step 8. Each return is a new enter, and none of
        // the three endings sends an exit.
        Assert.Equal(new[] { "enter Car @1", "enter Car @5", "enter Car @7" }, log.Changes);
    }

    private sealed class SwitchOff : Behaviour
    {
        public int enters;
        /// <summary>
        /// Switches its own collider off while the callbacks of the step are still being handed
        /// out.
        /// </summary>
        public override void OnTriggerEnter(Collider other)
        {
            enters++;
            GetComponent<BoxCollider>()!.enabled = false;
        }
    }

    [Fact]
    public void A_volume_switched_off_in_its_own_enter_handler_sends_no_exit_and_no_second_enter()
    {
        var e = PhysicsWorld();
        var volume = Box("StopToll", new Vector3(5.05f, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var off = volume.AddComponent<SwitchOff>();
        var (truck, _) = MovingTruck(0);
        var truckLog = truck.AddComponent<ContactLog>();
        e.Frames(100);
        Assert.Equal(1, off.enters);
        // Compares all the lines, not just the changes, so the truck must get no stay either.
        Assert.Equal(new[] { "enter StopToll @36" }, truckLog.lines);
    }

    [Fact]
    public void A_falling_box_hits_the_ground_both_sides_hear_it_and_lifting_it_away_parts_them()
    {
        var e = PhysicsWorld();
        var ground = Ground("Road");
        var groundLog = ground.AddComponent<ContactLog>();
        var cone = Box("Cone", new Vector3(0, 3, 0), mass: 5);
        cone.tag = "Cone";
        var coneLog = cone.AddComponent<ContactLog>();
        e.Frames(60);
        Assert.Single(coneLog.Changes);
        Assert.StartsWith("hit Road @", coneLog.Changes[0]);
        // Swapping the name must give the same line, so both sides hear the hit on the same step.
        Assert.Equal(new[] { coneLog.Changes[0].Replace("Road", "Cone") }, groundLog.Changes);
        // the ground came up at the falling cone: other minus this points up
        Assert.True(coneLog.lastCollision!.relativeVelocity.Y > 5f, $"{coneLog.lastCollision.relativeVelocity}");
        Assert.True(groundLog.lastCollision!.relativeVelocity.Y < -5f);
        Assert.Equal("Cone", groundLog.lastCollision.collider.tag);
        Assert.InRange(coneLog.lastCollision.contactPoint.Y, -0.2f, 0.2f);

        // Made kinematic first, so that the cone stays up at 10 instead of falling back, and the
        // contact ends.
        cone.Body().isKinematic = true;
        cone.transform.position = new Vector3(0, 10, 0);
        e.Frames(2);
        Assert.Equal(2, coneLog.Changes.Count);
        Assert.StartsWith("part Road @", coneLog.Changes[1]);
        Assert.StartsWith("part Cone @", groundLog.Changes[1]);
    }

    [Fact]
    public void A_contact_that_ends_and_begins_again_hands_a_new_collision_and_the_kept_one_stays_as_it_was()
    {
        var e = PhysicsWorld();
        Ground("Road");
        // Its top is at y 1 and it stands 30 m away, so contacts with it cannot be mistaken for
        // those at the first landing.
        var other = Box("Kerb", new Vector3(30, 0.5f, 0), new Vector3(2, 1, 2));
        var cone = Box("Cone", new Vector3(0, 3, 0), mass: 5);
        var log = cone.AddComponent<ContactLog>();
        e.Frames(60);
        var first = log.lastCollision!;
        Assert.Equal("Road", first.collider.name);
        var point = first.contactPoint;
        var velocity = first.relativeVelocity;

        // lifted away and dropped again, twice, the second time onto the kerb: each landing is a new contact
        for (int round = 0; round < 2; round++)
        {
            cone.Body().isKinematic = true;
            cone.transform.position = new Vector3(round == 0 ? 0 : 30, 10, 0);
            e.Frames(2);
            cone.Body().isKinematic = false;
            // The longer drop, 9.5 m onto the road, takes about 1.4 s or 70 steps, so 80 are
            // enough to land.
            e.Frames(80);
        }
        // Cuts off the step numbers, since only the order of the contacts matters here.
        Assert.Equal(new[] { "hit Road", "part Road", "hit Road", "part Road", "hit Kerb" }, log.Changes.Select(l => l[..l.IndexOf(" @")]));
        Assert.NotSame(first, log.lastCollision);
        Assert.Equal("Kerb", log.lastCollision!.collider.name);
        Assert.True(log.lastCollision.contactPoint.X > 28f);
        // the collision kept from the first landing was not written over by the later ones
        Assert.Equal("Road", first.collider.name);
        Assert.Equal(point, first.contactPoint);
        Assert.Equal(velocity, first.relativeVelocity);
    }

    [Fact]
    public void Switching_one_collider_of_a_body_off_and_on_leaves_its_other_contacts_going()
    {
        var e = PhysicsWorld();
        Ground("Road");
        var truck = new GameObject("Truck");
        truck.transform.position = new Vector3(0, 0, 0);
        Box("Chassis", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 6), parent: truck.transform);
        var cab = Box("Cab", new Vector3(0, 1.5f, 2), new Vector3(2, 1, 2), parent: truck.transform);
        truck.AddComponent<Rigidbody>().mass = 8000;
        var log = truck.AddComponent<ContactLog>();
        e.Frames(20);
        var landed = Assert.Single(log.Changes);
        Assert.StartsWith("hit Road", landed);
        var y = truck.transform.position.Y;

        cab.GetComponent<BoxCollider>()!.enabled = false;
        e.Frames(10);
        cab.GetComponent<BoxCollider>()!.enabled = true;
        e.Frames(10);
        // Only the chassis touches the road; the cab sits on top from y 1 to 2. Changing the
        // body's shape must neither part that contact nor report it again, and the height check
        // shows that the truck does not hop.
        Assert.Equal(new[] { landed }, log.Changes);
        Assert.Equal(y, truck.transform.position.Y, 2);
    }

    private sealed class PadCounter : Behaviour
    {
        public int stays;
        public override void OnCollisionStay(Collision c) { if (c.collider.CompareTag("HeliPad")) stays++; }
    }

    [Fact]
    public void Collision_stay_comes_every_step_of_a_resting_contact()
    {
        var e = PhysicsWorld();
        var pad = Ground("Pad");
        pad.tag = "HeliPad";
        var heli = Box("Heli", new Vector3(0, 0.5f, 0), mass: 2000);
        var counter = heli.AddComponent<PadCounter>();
        e.Frames(200); // rests (and sleeps) on the pad
        // The step that reports the hit has no stay, so 199 is the most possible, and a few steps
        // are allowed for settling. A sleeping body must go on reporting, or the count would fall
        // far short.
        Assert.InRange(counter.stays, 195, 199);
    }

    [Fact]
    public void A_body_nested_in_another_and_the_parent_do_not_collide()
    {
        var e = PhysicsWorld();
        var truck = Box("Truck", new Vector3(0, 5, 0), new Vector3(2, 1, 6), mass: 8000, gravity: false);
        var log = truck.AddComponent<ContactLog>();
        // a tanker made a child of the truck, overlapping it
        var tanker = Box("Tanker", new Vector3(0, 5.5f, 1), new Vector3(2, 1, 6), mass: 10000, gravity: false, parent: truck.transform);
        // The boxes overlap by half a metre in height, and neither has gravity. If they collided,
        // the solver would push them apart, so an empty log and an unmoved tanker together show
        // that the pair is left out.
        e.Frames(20);
        Assert.Empty(log.lines);
        Assert.Equal(new Vector3(0, 5.5f, 1), tanker.transform.position);
    }
}
