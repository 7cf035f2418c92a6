/*
 * Builds the menu scene in stages. Registration hands over Build, an iterator that makes one
 * Builder and calls its steps, yielding a rising fraction between groups of them. The steps share
 * state through the Builder's fields: Controller creates the MenuManager, panel steps hang UI
 * under the canvas and bind buttons to that manager by handler name, and Finish hides three roots
 * at the end. Order matters, because a step that uses mm or canvas fails if it runs before they
 * are set.
 */
using System.Numerics;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Guidance;
using HeavyHaul.Frame;
using HeavyHaul.Menu;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Menu;

/// <summary>Registers the menu scene (scene 0).</summary>
public sealed class MenuSceneModule : IContentModule
{
    public int Order => 100;
    /// <summary>
    /// Passes the method itself, so registering builds nothing.
    /// </summary>
    public void Register() => SceneManager.Register(0, "Menu", MenuScene.Build);
}

/// <summary>
/// The menu scene: the 3D garage behind a UI canvas with the main menu, its sub-panels, the garage,
/// mode and level panels, the privacy notice and the loading panel, all wired to one <see cref="MenuManager"/>.
/// Prices and web pages are set here.
/// </summary>
public static partial class MenuScene
{
    public const int Truck2Price = 2500, Truck3Price = 4000, Truck4Price = 6000;
    public const int ColorPrice = 500, RimPrice = 500;
    public const float LoadingTime = 0.8f;
    public const int OilTankerLevelCount = 13, CarTransportLevelCount = 10;

    /// <summary>
    /// Being an iterator, it runs no code until it is advanced, and then only as far as the next
    /// yield. Keep the yielded values rising when adding a stage.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        var b = new Builder();
        b.Look();
        // the services wake first, so the controller finds the ad facade when it is enabled
        b.Services();
        b.Controller();
        yield return 0.05f;
        b.Environment();
        yield return 0.15f;
        // One pass for each entry in TruckModels.Layouts. The yields are 0.25, 0.35, 0.45 and
        // 0.55, just under the 0.6 that follows; a fifth pass would give 0.65 and make progress
        // step back.
        for (int t = 0; t < 4; t++)
        {
            b.Truck(t);
            yield return 0.15f + 0.1f * (t + 1);
        }
        StartupClock.Mark("menu garage built");
        b.Canvas();
        b.MainMenu();
        StartupClock.Mark("menu main panel built");
        yield return 0.6f;
        b.Settings();
        b.Profile();
        b.StorePanel();
        b.RewardsPanel();
        yield return 0.7f;
        b.GaragePanel();
        b.ModePanel();
        b.LevelPanels();
        b.TopBar();
        yield return 0.85f;
        b.PrivacyNotice();
        b.NotEnoughCash();
        b.QuitNotice();
        b.LoadingPanel();
        b.Finish();
        yield return 0.9f;
    }

    internal sealed partial class Builder
    {
        private MenuManager mm = null!;
        private GameObject canvas = null!;
        private GameObject env = null!;

        public void Look()
        {
            RenderSettings.ambientLight = new Color(0.42f, 0.46f, 0.55f);
            RenderSettings.fog = false;
            RenderSettings.skyColor = Theme.Night;
            var backdrop = new GameObject("backdropCamera");
            var cam = backdrop.AddComponent<Camera>();
            // A low depth draws this camera first, so its solid colour lies behind what later
            // cameras render.
            cam.depth = -10;
            cam.clearFlags = CameraClear.SolidColor;
            cam.backgroundColor = Theme.Night;
            backdrop.transform.position = new Vector3(0, 3, -12);
        }

        public void Controller()
        {
            var go = new GameObject("MenuManager");
            mm = go.AddComponent<MenuManager>();
            mm.truck2UnlockPrice = Truck2Price;
            mm.truck3UnlockPrice = Truck3Price;
            mm.truck4UnlockPrice = Truck4Price;
            mm.colorPrice = ColorPrice;
            mm.rimPrice = RimPrice;
            mm.currentID = 0;
            mm.controlSelected = MenuArt.ChoiceLook(true);
            mm.controlImg = MenuArt.ChoiceLook(false);
            mm.qualitySelected = MenuArt.ChoiceLook(true);
            mm.qualityImg = MenuArt.ChoiceLook(false);
            mm.colorSelected = MenuArt.ChoiceLook(true);
            mm.colorImage = MenuArt.ChoiceLook(false);
            // Both lists keep the palette's order, so an index here means the same colour or rim
            // as in TruckPalette.
            for (int i = 0; i < TruckPalette.ColorCount; i++) mm.truckColors.Add(TruckPalette.Colors[i]);
            for (int i = 0; i < TruckPalette.RimCount; i++) mm.rimsTextures.Add(TruckPalette.RimSprite(i));
        }

        // ------------------------------------------------------------------ buttons

        private Button Btn(GameObject parent, string handler, string label, KeyCode key, Color face,
            float fontSize = 24, Sprite? icon = null, Color? labelColor = null, float radius = 14, bool defer = false)
        {
            var b = Ui.Button(parent, handler, label, key, face, fontSize, icon, labelColor, radius, defer);
            // The handler string is both the object's name and the method bound on mm, so renaming
            // that method means changing the string too; the compiler does not check it.
            b.onClick.Bind(mm, handler);
            return b;
        }

        private Button Btn(GameObject parent, string handler, int arg, string label, KeyCode key, Color face,
            float fontSize = 24, Sprite? icon = null, Color? labelColor = null, float radius = 14, bool defer = false)
        {
            // The argument goes into the name to tell sibling buttons apart: handler "X" with 2
            // gives "X(2)".
            var b = Ui.Button(parent, handler + "(" + arg + ")", label, key, face, fontSize, icon, labelColor, radius, defer);
            b.onClick.Bind(mm, handler, arg);
            return b;
        }

        /// <summary>Digit keys 1..9 then 0 for the first ten entries of a list.</summary>
        internal static KeyCode Digit(int index) => index switch
        {
            >= 0 and < 9 => KeyCode.Alpha1 + index,
            9 => KeyCode.Alpha0,
            _ => KeyCode.None,
        };

        /// <summary>
        /// Returns the inner face, so callers place children from the card's own corners. The edge
        /// is its parent, and that is the object to move or hide for the whole card.
        /// </summary>
        private GameObject Card(GameObject parent, string name, float w, float h, float dy = 72)
        {
            // a thin light edge under the card face
            var edge = Ui.Panel(parent, name, Theme.PanelEdge, 26);
            edge.At(0.5f, 0.5f, w + 4, h + 4, 0, dy);
            // The inset of 2 per side undoes the 4 added above: a 560 by 260 card gets a 564 by
            // 264 edge and a 560 by 260 face.
            var face = Ui.Box(edge, "face", Theme.Panel, 24).gameObject.Fill(2);
            return face;
        }

        private static Text Heading(GameObject parent, string text, float y, float size = 30, Color? color = null)
        {
            var t = Ui.Label(parent, "heading", text, size, color ?? Theme.Orange, TextAnchor.MiddleLeft, bold: true);
            t.gameObject.At(0, 0, 0, 40, 40, y);
            t.gameObject.Rect().anchorMax = new Vector2(1, 0);
            // With the anchors now spanning the parent's width, -80 means 80 less than the parent:
            // 480 on a 560 card. This must follow At, which set the width to 0.
            t.gameObject.Rect().sizeDelta = new Vector2(-80, 40);
            return t;
        }

        /// <summary>
        /// Call it after the panel steps, since it reads objects they must have stored in mm. Other
        /// panels have to hide themselves, as QuitNotice does.
        /// </summary>
        public void Finish()
        {
            // every panel starts hidden; the controller shows the right one when the scene goes live
            SceneObjects.SetShown(mm.menuPanel, false);
            SceneObjects.SetShown(mm.privacyPolicy, false);
            SceneObjects.SetShown(mm.enviornment, false);
        }
    }
}
