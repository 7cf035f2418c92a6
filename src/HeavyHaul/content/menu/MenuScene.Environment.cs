using System.Numerics;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Guidance;
using HeavyHaul.Menu;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Menu;

public static partial class MenuScene
{
    /// <summary>Distance between the trucks' bays along X.</summary>
    public const float BaySpacing = 26f;
    public const float OrbitSpeed = 12.5f;

    internal sealed partial class Builder
    {
        public void Environment()
        {
            env = new GameObject("enviornment");
            mm.enviornment = env;
            var key = new GameObject("keyLight", env.transform);
            key.transform.rotation = Mathf.Euler(52, -35, 0);
            var sun = key.AddComponent<Light>();
            sun.type = LightType.Directional;
            sun.intensity = 0.75f;
            sun.color = new Color(1f, 0.96f, 0.9f);
            BuildRoom();
        }

        public static Vector3 BayPosition(int t) => new(t * BaySpacing, 0, 0);

        public void Truck(int t)
        {
            var bay = new GameObject("bay" + t, env.transform);
            bay.transform.position = BayPosition(t);

            var paint = new TruckMaterial("truckPaint" + t);
            var rims = new TruckMaterial("truckRims" + t);
            mm.truckMaterials.Add(paint);
            mm.rimsMaterials.Add(rims);

            var data = new MenuManager.TrucksData();
            data.truckModel = BuildTruckModel(bay, t, paint, rims);

            // orbiting view: the rig turns about the truck, its camera looks at the cab from the front corner
            var orbit = new GameObject("orbitView" + t, bay.transform);
            var spin = orbit.AddComponent<RotateObject>();
            spin.y = OrbitSpeed;
            var cam = new GameObject("camera", orbit.transform);
            cam.transform.localPosition = new Vector3(7.8f, 3.6f, 9.6f);
            cam.transform.localRotation = Mathf.LookRotation(new Vector3(0, 1.5f, 0.4f) - cam.transform.localPosition);
            var c = cam.AddComponent<Camera>();
            c.depth = 1;
            c.fieldOfView = 48;
            c.clearFlags = CameraClear.SolidColor;
            c.backgroundColor = Theme.Night;
            data.r_camera = spin;
            data.vcam_rotation = cam.transform;
            if (t != 0)
            {
                spin.enabled = false;
                orbit.SetActive(false);
            }

            // side view while a bar is open: square to the truck's right side, a little from the front
            var side = new GameObject("sideView" + t, bay.transform);
            var sideSpin = side.AddComponent<RotateObject>();
            sideSpin.enabled = false;
            var sideCam = new GameObject("camera", side.transform);
            sideCam.transform.localPosition = new Vector3(10.5f, 2.6f, 3.2f);
            sideCam.transform.localRotation = Mathf.LookRotation(new Vector3(0, 1.3f, 0.2f) - sideCam.transform.localPosition);
            var sc = sideCam.AddComponent<Camera>();
            sc.depth = 2;
            sc.fieldOfView = 46;
            sc.clearFlags = CameraClear.SolidColor;
            sc.backgroundColor = Theme.Night;
            side.SetActive(false);
            data.side_VCamera = sideSpin;

            // purchase bursts: gold and orange sparks over the truck
            for (int i = 0; i < 2; i++)
            {
                var burst = new GameObject("purchaseBurst" + i, bay.transform);
                burst.transform.localPosition = new Vector3(0, 3.5f, 0);
                var ps = burst.AddComponent<ParticleSystem>();
                ps.color = i == 0 ? Theme.Gold : Theme.Orange;
                ps.area = new Vector3(5, 3, 9);
                ps.rate = 260;
                ps.speed = 3.5f;
                ps.size = 0.09f;
                burst.AddComponent<BurstStopper>().seconds = 1.4f;
                data.particle.Add(burst);
            }
            mm.TrucksDatas.Add(data);
        }

        // TODO(merge): room and truck meshes come with the shared mesh builder
        private void BuildRoom() { }
        private GameObject BuildTruckModel(GameObject bay, int t, TruckMaterial paint, TruckMaterial rims)
            => new GameObject("truck" + t, bay.transform);

        // TODO(merge): sound manager, ad service and facade objects of the first scene
        public void Services() { }
    }

    // TODO(merge): the frame's loadingScreen goes on the loading panel
    private static void AddLoadingScreen(GameObject panel, Image bar, Text percent) { }
}
