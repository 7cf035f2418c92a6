using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Vehicles;

/// <summary>
/// The vehicle templates by resource path: the four player trucks ("Trucks/PlayerTruck0".."3", in the paint and
/// rims applied in the garage when they are built), the oil tanker ("Trailers/OilTanker") and the cars
/// ("Cars/Car0".."8": three body styles in three colours each).
/// </summary>
public sealed class VehicleContent : IContentModule
{
    public const string TruckPrefix = "Trucks/PlayerTruck";
    public const string Tanker = "Trailers/OilTanker";
    public const string CarPrefix = "Cars/Car";
    public const int CarCount = 9;

    public int Order => -10;

    public void Register()
    {
        for (int i = 0; i < VehicleFactory.TruckCount; i++)
        {
            int id = i;
            Resources.Register(TruckPrefix + id, () => VehicleFactory.CreateTruck(id, Vector3.Zero, Quaternion.Identity));
        }
        Resources.Register(Tanker, () => VehicleFactory.CreateTanker(Vector3.Zero, Quaternion.Identity));
        for (int i = 0; i < CarCount; i++)
        {
            int id = i;
            Resources.Register(CarPrefix + id, () => VehicleFactory.CreateCar(id % VehicleFactory.CarStyles, new[] { 1, 2, 7, 0, 3, 5, 4, 8, 6 }[id], Vector3.Zero, Quaternion.Identity));
        }
    }
}
