using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JJoint = Jitter2.Dynamics.Constraints.Joint;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>
/// The coupling of a trailer's king pin in a truck's fifth wheel: the pin stays in the jaws, the trailer swings
/// freely about its pin up to <see cref="yawLimit"/> either way and rocks on the plate up to
/// <see cref="pitchLimit"/> (over a crest or into a dip), and hardly rolls against the truck. Put it on the
/// trailer with the truck's body as the connected body and the pin as the anchor. The limits count from the
/// truck's straight-ahead line, whatever the swing when the joint is made.
/// </summary>
public sealed class FifthWheelJoint : Joint
{
    public float yawLimit = 80f;
    public float pitchLimit = 10f;
    public float rollLimit = 2f;

    private sealed class Native : JJoint
    {
        public BallSocket pin = null!;
        public TwistAngle roll = null!;
        public EllipticalConeLimit swing = null!;
        public void Add(Constraint c) => Register(c);
    }

    private Native? _native;

    /// <summary>The trailer's swing about the pin (to the right of the truck's line positive) and its rock on
    /// the plate (nose down positive), degrees, as the solver sees them.</summary>
    public (float yaw, float pitch) swingAngles
    {
        get
        {
            if (_native is null || !_native.swing.IsValid) return (0, 0);
            _native.swing.GetSwing(out var along, out var across);
            return ((float)across.Degree, (float)along.Degree);
        }
    }

    internal override JJoint? MakeNative(World world, RigidBody truck, RigidBody trailer, Vector3 anchorWorld, Vector3 axisWorld)
    {
        var tq = (Quaternion)truck.Orientation;
        var rq = (Quaternion)trailer.Orientation;
        var truckFwd = Vector3.Transform(Vector3.UnitZ, tq);
        var truckUp = Vector3.Transform(Vector3.UnitY, tq);
        var trailerFwd = Vector3.Transform(Vector3.UnitZ, rq);

        var n = new Native();
        n.pin = world.CreateConstraint<BallSocket>(truck, trailer);
        n.pin.Initialize(anchorWorld);
        n.pin.Softness *= 0.1f;
        n.roll = world.CreateConstraint<TwistAngle>(truck, trailer);
        n.roll.Initialize(truckFwd, trailerFwd, new AngularLimit(JAngle.FromDegree(-rollLimit), JAngle.FromDegree(rollLimit)));
        n.roll.Softness *= 0.1f;
        n.swing = world.CreateConstraint<EllipticalConeLimit>(truck, trailer);
        n.swing.Initialize(truckFwd, trailerFwd, truckUp,
            new AngularLimit(JAngle.FromDegree(0), JAngle.FromDegree(pitchLimit)),
            new AngularLimit(JAngle.FromDegree(0), JAngle.FromDegree(yawLimit)));
        n.swing.Softness *= 0.1f;
        n.Add(n.pin);
        n.Add(n.roll);
        n.Add(n.swing);
        _native = n;
        return n;
    }
}
