using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Helicopter;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Helicopter;

/// <summary>
/// The gameplay scene's helicopter: the helicopter itself (hidden until a helicopter level or job shows it), its
/// key panel and engine sound, and the chase camera on the scene's helicopter camera. Where it waits at first is
/// the pad it starts from; a helicopter level moves it to its own start.
/// </summary>
public static class HelicopterRig
{
    /// <summary>Where the helicopter stands when no level has placed it: the park in the east of the city.</summary>
    public static readonly Vector3 HomeSpot = new(600f, 0.2f, -410f);

    public static void Build(Transform root, GamePlayManager gm)
    {
        var heli = HelicopterModel.Build(root);
        heli.transform.SetPositionAndRotation(HomeSpot + new Vector3(0, HelicopterModel.PadHeight, 0), Quaternion.Identity);

        var panelGo = new GameObject("heliControlPanel", heli.transform);
        panelGo.AddComponent<ControlPanel>();

        // the engine note follows the helicopter; pausing a helicopter level hides it
        var soundGo = new GameObject("heliCopterSound", heli.transform);
        soundGo.transform.localPosition = new Vector3(0, 2.5f, 0);
        var sound = soundGo.AddComponent<AudioSource>();
        sound.clip = ClipLoader.LoadSound("heli_rotor");
        sound.loop = true;
        sound.playOnAwake = true;
        sound.volume = 0.8f;
        sound.pitch = 0f;

        heli.gameObject.SetActive(false);
        gm.helicopter = heli.gameObject;
        gm.heliControlPanel = panelGo;
        gm.heliCopterSound = soundGo;
        gm.helliSound = soundGo;

        if (gm.helicopterCamera is { } cam)
        {
            var chase = cam.AddComponent<HelicopterCamera>();
            chase.target = heli.transform;
            cam.transform.position = heli.transform.position + new Vector3(0, 8f, -18f);
        }
    }
}
