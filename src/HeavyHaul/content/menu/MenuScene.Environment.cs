using System.Numerics;
using HeavyHaul.Ads;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Frame;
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
            // (turned a little to the left of the truck, so the truck stands right of the menu column)
            var (spin, cam) = ViewRig(bay.transform, "orbitView" + t, new Vector3(9.6f, 4.3f, 11.8f), new Vector3(0, 1.4f, 0.4f), -9, depth: 1, fieldOfView: 48);
            spin.y = OrbitSpeed;
            data.r_camera = spin;
            data.vcam_rotation = cam;
            if (t != 0)
            {
                spin.enabled = false;
                spin.gameObject.SetActive(false);
            }

            // side view while a bar is open: square to the truck's right side, a little from the front
            // (turned left of the truck, so it stands clear of the colour and rim bars on the left of the screen)
            var (sideSpin, _) = ViewRig(bay.transform, "sideView" + t, new Vector3(13.5f, 2.8f, 2.0f), new Vector3(0, 1.3f, 0.2f), -13, depth: 2, fieldOfView: 46);
            sideSpin.enabled = false;
            sideSpin.gameObject.SetActive(false);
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

        /// <summary>The truck on its turntable, wearing what is applied to it (the starting look before the first run is written).</summary>
        private static GameObject BuildTruckModel(GameObject bay, int t, TruckMaterial paint, TruckMaterial rims)
        {
            string colorKey = "ColorNO_" + t, rimKey = "RimsNO_" + t;
            paint.color = TruckPalette.ColorAt(PlayerPrefs.HasKey(colorKey) ? PlayerPrefs.GetInt(colorKey) : FirstRun.StartColors[t]);
            rims.mainTexture = TruckPalette.RimSprite(PlayerPrefs.HasKey(rimKey) ? PlayerPrefs.GetInt(rimKey) : t);

            var table = new GameObject("turntable", bay.transform);
            Static(table, "disc", MeshBuilder.Cylinder(6.2f, 0.16f, Color.Hex("#3A4250"), 40), new Vector3(0, 0.08f, 0));
            Static(table, "rim", MeshBuilder.Cylinder(6.45f, 0.1f, Theme.Orange, 40), new Vector3(0, 0.05f, 0));
            var rings = new MeshBuilder();
            for (int k = 0; k < 24; k++)
            {
                float a = MathF.Tau * k / 24;
                rings.AddBox(new Vector3(MathF.Sin(a) * 5.6f, 0.17f, MathF.Cos(a) * 5.6f), new Vector3(0.08f, 0.02f, 0.9f), Color.Hex("#596376"), Mathf.Euler(0, a * Mathf.Rad2Deg, 0));
            }
            Static(table, "marks", rings.ToMesh("turntable-marks"), Vector3.Zero);

            var truck = TruckModels.Build(t, paint, rims, bay.transform);
            truck.transform.localPosition = new Vector3(0, 0.16f, 0);
            return truck;
        }

        private static GameObject Static(GameObject parent, string name, Mesh mesh, Vector3 at, Color? color = null)
        {
            var go = new GameObject(name, parent.transform);
            go.transform.localPosition = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.color = color ?? Color.white;
            r.isStatic = true;
            return go;
        }

        /// <summary>The showroom: a long hall with a tiled floor, blue walls with an orange band, ceiling lamps
        /// and a lamp over each bay.</summary>
        private void BuildRoom()
        {
            var room = new GameObject("garageRoom", env.transform);
            float x0 = -22, x1 = BayPosition(3).X + 22, z0 = -24, z1 = 24, height = 13;
            float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, lx = x1 - x0, lz = z1 - z0;
            var floor = new MeshBuilder();
            floor.AddBox(new Vector3(cx, -0.05f, cz), new Vector3(lx, 0.1f, lz), Color.Hex("#1B2230"));
            for (float x = x0 + 4; x < x1; x += 4) floor.AddBox(new Vector3(x, 0.005f, cz), new Vector3(0.05f, 0.01f, lz), Color.Hex("#283246"));
            for (float z = z0 + 4; z < z1; z += 4) floor.AddBox(new Vector3(cx, 0.006f, z), new Vector3(lx, 0.01f, 0.05f), Color.Hex("#283246"));
            // painted bay outlines
            for (int t = 0; t < 4; t++)
            {
                var p = BayPosition(t);
                floor.AddBox(p + new Vector3(0, 0.008f, -9), new Vector3(14, 0.01f, 0.25f), Theme.Orange);
                floor.AddBox(p + new Vector3(-7, 0.008f, -4.5f), new Vector3(0.25f, 0.01f, 9), Theme.Orange);
                floor.AddBox(p + new Vector3(7, 0.008f, -4.5f), new Vector3(0.25f, 0.01f, 9), Theme.Orange);
            }
            Static(room, "floor", floor.ToMesh("garage-floor"), Vector3.Zero);

            var walls = new MeshBuilder();
            var wall = Color.Hex("#1E3354");
            walls.AddBox(new Vector3(cx, height / 2, z1), new Vector3(lx, height, 0.4f), wall);
            walls.AddBox(new Vector3(cx, height / 2, z0), new Vector3(lx, height, 0.4f), wall);
            walls.AddBox(new Vector3(x0, height / 2, cz), new Vector3(0.4f, height, lz), wall);
            walls.AddBox(new Vector3(x1, height / 2, cz), new Vector3(0.4f, height, lz), wall);
            walls.AddBox(new Vector3(cx, height + 0.1f, cz), new Vector3(lx, 0.2f, lz), Color.Hex("#111B2C"));
            // orange band and a darker skirting round the hall
            foreach (float z in new[] { z0 + 0.25f, z1 - 0.25f })
            {
                walls.AddBox(new Vector3(cx, 3.2f, z), new Vector3(lx, 0.5f, 0.1f), Theme.Orange);
                walls.AddBox(new Vector3(cx, 0.4f, z), new Vector3(lx, 0.8f, 0.1f), Color.Hex("#111B2C"));
            }
            foreach (float x in new[] { x0 + 0.25f, x1 - 0.25f })
            {
                walls.AddBox(new Vector3(x, 3.2f, cz), new Vector3(0.1f, 0.5f, lz), Theme.Orange);
                walls.AddBox(new Vector3(x, 0.4f, cz), new Vector3(0.1f, 0.8f, lz), Color.Hex("#111B2C"));
            }
            // wall pillars and big roller doors on the far wall
            for (float x = x0 + 8; x < x1 - 4; x += 13)
            {
                walls.AddBox(new Vector3(x, height / 2, z1 - 0.5f), new Vector3(1.2f, height, 0.8f), Color.Hex("#172944"));
                walls.AddBox(new Vector3(x, height / 2, z0 + 0.5f), new Vector3(1.2f, height, 0.8f), Color.Hex("#172944"));
            }
            for (int t = 0; t < 4; t++)
            {
                var p = BayPosition(t);
                walls.AddBox(new Vector3(p.X, 3.6f, z1 - 0.3f), new Vector3(9, 7.2f, 0.12f), Color.Hex("#4A5568"));
                for (float y = 0.5f; y < 7.2f; y += 0.45f)
                    walls.AddBox(new Vector3(p.X, y, z1 - 0.37f), new Vector3(9, 0.05f, 0.02f), Color.Hex("#3A4454"));
            }
            // ceiling lamps: bright strips that read as lights
            for (float x = x0 + 6; x < x1 - 2; x += 10)
                for (float z = -12; z <= 12; z += 12)
                    walls.AddBox(new Vector3(x, height - 0.2f, z), new Vector3(4, 0.12f, 0.6f), Color.Hex("#FFF7E0"));
            Static(room, "walls", walls.ToMesh("garage-walls"), Vector3.Zero);

            for (int t = 0; t < 4; t++)
            {
                var lamp = new GameObject("bayLight" + t, room.transform);
                lamp.transform.position = BayPosition(t) + new Vector3(0, 10, 2);
                var l = lamp.AddComponent<Light>();
                l.type = LightType.Point;
                l.range = 22;
                l.intensity = 1.3f;
                l.color = new Color(1f, 0.95f, 0.85f);
            }
        }

        /// <summary>The services the first scene creates: the sound manager and the ad service survive scene
        /// changes (later copies remove themselves); the ad facade, the analytics start-up and the graphics
        /// choice belong to this scene.</summary>
        public void Services()
        {
            SoundManagerFactory.Create();
            new GameObject("AdmobAds").AddComponent<AdmobAds>();
            new GameObject("admanager").AddComponent<admanager>();
            new GameObject("AnalyticsSetup").AddComponent<AnalyticsSetup>();
            // graphics quality and render scale from the machine's memory, once per menu visit
            new GameObject("GraphicsOptimizer").AddComponent<GraphicsOptimizer>();
        }
    }

    /// <summary>A garage view: a turning rig in the bay with a camera at <paramref name="at"/> that looks at
    /// <paramref name="lookAt"/> and is then turned by <paramref name="yaw"/> degrees.</summary>
    private static (RotateObject spin, Transform camera) ViewRig(Transform bay, string name, Vector3 at, Vector3 lookAt, float yaw, float depth, float fieldOfView)
    {
        var rig = new GameObject(name, bay);
        var spin = rig.AddComponent<RotateObject>();
        var cam = new GameObject("camera", rig.transform);
        cam.transform.localPosition = at;
        cam.transform.localRotation = Mathf.LookRotation(lookAt - at) * Mathf.Euler(0, yaw, 0);
        var c = cam.AddComponent<Camera>();
        c.depth = depth;
        c.fieldOfView = fieldOfView;
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = Theme.Night;
        return (spin, cam.transform);
    }

    private static void AddLoadingScreen(GameObject panel, Image bar, Text percent)
    {
        var ls = panel.AddComponent<loadingScreen>();
        ls.LoadingBar = bar;
        ls.LoadingPercentage = percent;
        ls.LoadingTime = LoadingTime;
        // the box banner shows while the loading panel is up, where it covers nothing the player needs
        panel.AddComponent<BoxBanner>();
    }
}
