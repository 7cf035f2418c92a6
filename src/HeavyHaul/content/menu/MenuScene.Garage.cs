/*
 * Builds the garage's controls in code: the arrows for stepping through trucks, the caption, the
 * start, buy and video buttons, the tabs and a choice bar each for paint and rims. GaragePanel
 * creates everything under the canvas and calls ChoiceBar twice to make the two bars. Whatever
 * changes later is stored on mm or on GarageCaption, so only the starting state is set here. The
 * canvas and mm must exist beforehand, and one run per menu is assumed, because ChoiceBar appends
 * to the button lists on mm.
 */
using System.Numerics;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Guidance;
using HeavyHaul.Menu;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Menu;

public static partial class MenuScene
{
    internal sealed partial class Builder
    {
        // ------------------------------------------------------------------ garage panel (UI over the 3D garage)

        public void GaragePanel()
        {
            var panel = Ui.Node(canvas, "garagePanel");
            // Hiding the parent leaves the children's own active flags alone, so those set below
            // decide what shows once the panel is activated.
            panel.SetActive(false);
            mm.garagePanel = panel;

            var prev = Btn(panel, "Previous", "", KeyCode.LeftArrow, Theme.Panel.WithAlpha(0.9f), icon: MenuArt.Chevron(false), radius: 20);
            prev.gameObject.At(0, 0.5f, 76, 132, 24, 40);
            mm.previousButton = prev.gameObject;
            var next = Btn(panel, "Next", "", KeyCode.RightArrow, Theme.Panel.WithAlpha(0.9f), icon: MenuArt.Chevron(true), radius: 20);
            next.gameObject.At(1, 0.5f, 76, 132, -24, 40);
            mm.nextButton = next.gameObject;

            // caption under the truck
            var caption = Ui.Panel(panel, "truckCaption", Theme.Panel.WithAlpha(0.92f), 20).At(0.5f, 1, 520, 92, 0, -24);
            var gc = caption.AddComponent<GarageCaption>();
            gc.truckName = Ui.Label(caption, "truckName", "", 32, Theme.Text, TextAnchor.MiddleLeft, bold: true);
            gc.truckName.gameObject.At(0, 0, 360, 44, 24, 8);
            gc.tagline = Ui.Label(caption, "tagline", "", 18, Theme.Muted, TextAnchor.MiddleLeft);
            gc.tagline.gameObject.At(0, 0, 380, 30, 24, 52);
            gc.badgeFace = Ui.Box(caption, "badge", Theme.Green, 14);
            gc.badgeFace.gameObject.At(1, 0.5f, 110, 34, -20, 0);
            gc.badge = Ui.Label(gc.badgeFace.gameObject, "text", "OWNED", 17, Theme.Text, TextAnchor.MiddleCenter, bold: true);

            // start / buy column on the right
            var start = Btn(panel, "LoadGame", "START JOB", KeyCode.Return, Theme.Orange, 30, MenuArt.Play, radius: 20);
            start.gameObject.At(1, 1, 290, 84, -24, -24);
            mm.selectButton = start.gameObject;
            // Buy has the same rectangle and the same Return key as start, so only one of the two
            // can be shown at a time. Start is the one left active here.
            var buy = Btn(panel, "UnLockTrucks", "BUY TRUCK", KeyCode.Return, Theme.Orange, 28, MenuArt.Cart, radius: 20);
            buy.gameObject.At(1, 1, 290, 84, -24, -24);
            buy.gameObject.SetActive(false);
            mm.buyButton = buy.gameObject;
            var price = Ui.Panel(panel, "priceBar", Theme.Panel.WithAlpha(0.95f), 18).At(1, 1, 290, 56, -24, -118);
            Ui.Picture(price, "coin", MenuArt.Coin).gameObject.At(0, 0.5f, 40, 40, 14, 0);
            var priceTxt = Ui.Label(price, "priceTxt", "", 26, Theme.Gold, TextAnchor.MiddleRight, bold: true);
            priceTxt.gameObject.At(1, 0.5f, 220, 50, -16, 0);
            mm.priceTxt = priceTxt;
            price.SetActive(false);
            mm.priceBar = price;
            // The number tells the RewardedVideo offers apart: 2 is this free truck, 0 the free
            // paint in ChoiceBar, 1 the 500 coins in the store and in the not-enough-coins notice.
            var watch = Btn(panel, "RewardedVideo", 2, "FREE WITH VIDEO", KeyCode.V, Theme.PanelRaised, 22, MenuArt.Video, radius: 18);
            watch.gameObject.At(1, 1, 290, 60, -24, -184);
            watch.gameObject.SetActive(false);
            mm.watchUnLockButton = watch.gameObject;

            var modes = Btn(panel, "Modes", "MODES", KeyCode.M, Theme.PanelRaised, 24, MenuArt.Grid, radius: 18);
            modes.gameObject.At(0, 1, 210, 64, 24, -24);

            // tabs
            var colorTab = Btn(panel, "Color", "PAINT", KeyCode.C, Color.white, 24, MenuArt.Paint, radius: 18);
            colorTab.gameObject.At(0, 0, 170, 62, 24, 176);
            // The white button colour leaves this sprite untinted. It is read from mm once, now,
            // so mm.colorImage has to be set before this method runs.
            colorTab.GetComponent<Image>()!.sprite = mm.colorImage;
            mm.colorButton = colorTab.gameObject;
            var rimsTab = Btn(panel, "Rims", "RIMS", KeyCode.R, Color.white, 24, MenuArt.Wheel, radius: 18);
            rimsTab.gameObject.At(0, 0, 170, 62, 24, 248);
            rimsTab.GetComponent<Image>()!.sprite = mm.colorImage;
            mm.rimsButton = rimsTab.gameObject;
            // a third tab the garage keeps in step; this garage has no decals, so it is not shown
            var textureTab = Ui.Box(panel, "textureButton", Color.white, 18, mm.colorImage).gameObject.At(0, 0, 170, 62, 24, 320);
            textureTab.SetActive(false);
            mm.textureButton = textureTab;

            mm.colorBar = ChoiceBar(panel, "colorBar", "PAINT", true);
            mm.rimsBar = ChoiceBar(panel, "rimsBar", "RIMS", false);

            var hand = Ui.Picture(panel, "handIndication", MenuArt.Hand);
            // beside the buy button, pointing at it
            hand.gameObject.At(0, 0, 60, 60, 24 + 170 + 16 + 300 + 40, 160 + 296 + 28);
            // A centred pivot makes the sums above the middle of the hand: x = 550 is 40 past the
            // bar's right edge at 510, and y = 484 is halfway down the 56-high buy button that
            // starts at 160 + 296 = 456. Redo both sums if the bar or that button moves.
            hand.gameObject.Rect().pivot = new Vector2(0.5f, 0.5f);
            hand.gameObject.Rect().rotation = 90;
            hand.gameObject.AddComponent<HighlightPulse>().amount = 0.18f;
            hand.gameObject.SetActive(false);
            mm.handIndication = hand.gameObject;
        }

        /// <summary>A 3 x 3 grid of colour swatches or rim pictures with its buy button (and, for paint, the video offer).</summary>
        private GameObject ChoiceBar(GameObject panel, string name, string title, bool paint)
        {
            // x = 24 + 170 + 16 = 210 is the tab's margin, its width and a gap. Both bars use this
            // place and the same keys, so they can only be open in turn. Paint is taller to make
            // room for the video button.
            var bar = Ui.Panel(panel, name, Theme.Panel.WithAlpha(0.94f), 22).At(0, 0, 300, paint ? 430 : 372, 24 + 170 + 16, 160);
            Ui.Label(bar, "title", title, 22, Theme.Orange, TextAnchor.MiddleLeft, bold: true).gameObject.At(0, 0, 260, 34, 22, 10);
            for (int i = 0; i < 9; i++)
            {
                // Rows fill from the left: i = 5 gives col 2, row 1, so x = 22 + 180 = 202 and y =
                // 48 + 82 = 130. The same i picks the colour or rim, goes with the button as its
                // number and is its place in the list, so TruckPalette must supply entries 0 to 8
                // in that order.
                int col = i % 3, row = i / 3;
                Button b;
                if (paint)
                {
                    // a light rim under each swatch, so the dark paints stand out from the bar
                    Ui.Box(bar, "swatchEdge" + i, Theme.PanelEdge, 40).gameObject.At(0, 0, 80, 80, 19 + col * 90, 45 + row * 82);
                    b = Btn(bar, "SetTruckColor", i, "", Digit(i), TruckPalette.Colors[i], radius: 38, defer: true);
                    mm.colorsButtons.Add(b.gameObject);
                }
                else
                {
                    b = Btn(bar, "setCarRims", i, "", Digit(i), Color.white, radius: 38, defer: true);
                    b.GetComponent<Image>()!.sprite = TruckPalette.RimSprite(i);
                    b.GetComponent<Image>()!.preserveAspect = true;
                    mm.rimsButtons.Add(b.gameObject);
                }
                b.gameObject.At(0, 0, 74, 74, 22 + col * 90, 48 + row * 82);
                // children 0 and 1: the marks of the applied item
                Ui.Picture(b.gameObject, "applied", MenuArt.SelectRing).gameObject.Fill(-6).SetActive(false);
                Ui.Picture(b.gameObject, "appliedTick", MenuArt.Check).gameObject.At(1, 1, 28, 28, 6, 6).SetActive(false);
                // child 2: the mark of the item being tried on the truck
                Ui.Picture(b.gameObject, "previewed", MenuArt.PreviewRing).gameObject.Fill(-10).SetActive(false);
            }
            int price = paint ? ColorPrice : RimPrice;
            var buy = Btn(bar, paint ? "UnlockCarColor" : "UnlockCarRims", Strings.Format("BUY  {price}", ("price", price)), KeyCode.B, Theme.Orange, 24, MenuArt.Coin, radius: 16);
            // If the button has no child called "label", this step is skipped. The lambda captures
            // price, so the text can be composed again with the same amount.
            if (buy.transform.Find("label")?.gameObject.GetComponent<Text>() is { } buyLabel) Gameplay.ComposedText.Keep(buyLabel, () => Strings.Format("BUY  {price}", ("price", price)));
            buy.gameObject.At(0, 0, 256, 56, 22, 296);
            buy.gameObject.SetActive(false);
            if (paint) mm.buyColorButton = buy.gameObject; else mm.buyRimsButton = buy.gameObject;
            if (paint)
            {
                var video = Btn(bar, "RewardedVideo", 0, "FREE WITH VIDEO", KeyCode.F, Theme.PanelRaised, 20, MenuArt.Video, radius: 16);
                // The target is a string that the compiler cannot check, so it must keep exactly
                // this spelling.
                video.onClick.Bind(mm, "UnlocokColorVideo");
                video.gameObject.At(0, 0, 256, 52, 22, 362);
            }
            bar.SetActive(false);
            return bar;
        }
    }
}
