using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The cargo helicopter's hold on its pad: a lit loading bay over the foot of its tail ramp with the "CarLoadHeli"
/// volume in it. A car driven up to the hold and held there fills the completion gauge as it is loaded; when the
/// gauge is full the bay goes out (the car's trigger hides the volume's parent). Shown once the ramp is down.
/// </summary>
internal static class HeliHold
{
    /// <summary>Where the bay's middle lies behind the helicopter's middle (metres along its tail), and its size.</summary>
    public const float Behind = 4.8f;
    public static readonly Vector3 Size = new(2.6f, 3f, 3f);

    /// <param name="heliAt">Where the helicopter stands on its pad and which way it faces.</param>
    public static GameObject Build(Transform root, Vector3 heliAt, Quaternion facing)
    {
        var bay = Kit.Hidden(Kit.WorldNode("HeliHold", root, heliAt, facing));
        Kit.Draw(Kit.Node("Marking", bay.transform, new Vector3(0, 0.14f, -Behind)), Kit.Cached("heli-hold-bay", () => new MeshBuilder()
            .AddBox(Vector3.Zero, new Vector3(Size.X, 0.02f, Size.Z), new Color(0.2f, 0.9f, 0.35f, 0.5f))
            .AddWedge(new Vector3(0, 2.8f, 0), new Vector3(0.9f, 0.9f, 0.2f), new Color(0.1f, 1f, 0.3f), Mathf.Euler(0, 0, 180))), shadows: false);
        Kit.Volume("CarLoadHeli", "CarLoadHeli", bay.transform, new Vector3(0, Size.Y * 0.5f, -Behind), Size);
        return bay;
    }
}
