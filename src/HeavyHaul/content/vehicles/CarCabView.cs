using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Vehicles;

/// <summary>
/// Where the cab view (camera C) sits in a car of the car-transport jobs. A car's cabin is low and short, so the
/// view is taken at the driver's side just in front of the windscreen, high enough over the bonnet that the road ahead
/// is clear and the bonnet's edge shows only at the foot of the picture. (A truck's cab point,
/// high up behind its windscreen, would sit in a car's roof.)
/// </summary>
public static class CarCabView
{
    /// <summary>Degrees the view looks down from the car's heading.</summary>
    public const float DownPitch = 1f;

    /// <summary>The cab view's point in the car's own axes for a body style (see <see cref="VehicleLooks.CarBody"/>).</summary>
    public static Vector3 Point(int style) => (Math.Abs(style) % 3) switch
    {
        // saloon: windscreen at z 0.81, bonnet top 0.9
        0 => new Vector3(-0.38f, 1.3f, 0.92f),
        // hatchback: windscreen at z 0.71, bonnet top 0.88
        1 => new Vector3(-0.38f, 1.3f, 0.82f),
        // sport utility: windscreen at z 1.06, bonnet top 1.13
        _ => new Vector3(-0.4f, 1.62f, 1.17f),
    };

    public static Quaternion Rotation => Mathf.Euler(DownPitch, 0, 0);
}
