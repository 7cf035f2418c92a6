/*
 * Builds the menu's canvas, top bar, main menu and the panels for settings, profile, store, daily
 * rewards, modes, levels, privacy, missing coins and loading, each as a tree of objects with its
 * starting texts and states. Canvas has to run first, because the other public methods hang their
 * trees on the canvas field. Screen supplies the hidden full-page frame for the sub-panels, and
 * LevelPanel fills one such frame per job list. Parts that change later are handed over by
 * reference, on mm, on DailyRewardsPopup or through AddLoadingScreen. Several methods append to
 * lists, so a second run on the same mm would add duplicates.
 */
using System.Numerics;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Menu;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Menu;

public static partial class MenuScene
{
    internal sealed partial class Builder
    {
        /// <summary>
        /// Null until TopBar has run; null! only quiets the compiler's nullable check.
        /// </summary>
        private GameObject topBar = null!;

        public void Canvas()
        {
            canvas = Ui.Canvas("MenuCanvas", 0);
        }

        /// <summary>A full-screen panel; sub-panels get a plain backdrop with a stripe of the accent colour.</summary>
        private GameObject Screen(string name, bool backdrop)
        {
            var go = Ui.Node(canvas, name);
            if (backdrop)
            {
                Ui.Box(go, "backdrop", Theme.Night, 0, hits: true).gameObject.Fill();
                // The width is given as 0 and the right anchor is then moved to 1, so the band
                // stretches with its parent instead of having a fixed size. The stripe below does
                // the same and starts at y = 160, where the band ends. The main menu's dark column
                // uses the trick for its height.
                Ui.Box(go, "band", Theme.Panel, 0).gameObject.At(0, 0, 0, 160).Rect().anchorMax = new Vector2(1, 0);
                var stripe = Ui.Box(go, "stripe", Theme.Orange, 0).gameObject.At(0, 0, 0, 4, 0, 160);
                stripe.Rect().anchorMax = new Vector2(1, 0);
            }
            // Every caller gets the panel already switched off and adds its content while it is
            // hidden, so building the menu does not flash half-made pages.
            go.SetActive(false);
            return go;
        }

        // ------------------------------------------------------------------ top bar

        public void TopBar()
        {
            topBar = Ui.Node(canvas, "topBar");

            // profile block: avatar frame (child 0 = avatar picture) and the player's name
            var profile = Ui.Panel(topBar, "profileImage", Theme.Panel.WithAlpha(0.92f), 42).At(0, 0, 330, 84, 20, 62);
            mm.profileImage = profile;
            var frame = Ui.Box(profile, "topAvatar", Theme.Orange, 36).gameObject.At(0, 0.5f, 72, 72, 6, 0);
            mm.topAvatar = frame;
            Ui.Picture(frame, "avatarImage", MenuArt.Avatar(0)).gameObject.Fill(4);
            var nameTag = Ui.Label(profile, "nameCaption", "DRIVER", 15, Theme.Muted, TextAnchor.LowerLeft, bold: true);
            nameTag.gameObject.At(0, 0, 230, 26, 92, 12);
            var name = Ui.Label(profile, "profileName", "GUEST", 28, Theme.Text, TextAnchor.UpperLeft, bold: true);
            name.gameObject.At(0, 0, 230, 36, 92, 38);
            mm.profileName = name;

            // The back button starts at the same spot as the profile block, and the title begins
            // at 20 + 84 + 20 = 124, which is also inside that block. Back and title are therefore
            // the alternative to the profile block, and both start hidden while the block is
            // shown.
            var back = Btn(topBar, "Back", "", KeyCode.Escape, Theme.PanelRaised, icon: MenuArt.BackArrow, radius: 42);
            back.gameObject.At(0, 0, 84, 84, 20, 62);
            back.gameObject.SetActive(false);
            mm.backButton = back.gameObject;

            var title = Ui.Label(topBar, "panelName", "", 40, Theme.Text, TextAnchor.MiddleLeft, bold: true);
            title.gameObject.At(0, 0, 560, 84, 124, 62);
            title.gameObject.SetActive(false);
            mm.panelName = title;

            // The parts of the bar share one centre line: 72 + 64 / 2 = 104 here, 68 + 72 / 2 =
            // 104 for the gear and 62 + 84 / 2 = 104 for the profile block. Changing a height
            // means shifting its y by half the difference.
            var coins = Ui.Panel(topBar, "coinBar", Theme.Panel.WithAlpha(0.92f), 32).At(1, 0, 230, 64, -112, 72);
            Ui.Picture(coins, "coinIcon", MenuArt.Coin).gameObject.At(0, 0.5f, 48, 48, 10, 0);
            var cash = Ui.Label(coins, "totalCashTxt", "0", 30, Theme.Gold, TextAnchor.MiddleRight, bold: true);
            cash.gameObject.At(1, 0.5f, 160, 56, -20, 0);
            mm.totalCashTxt = cash;

            var gear = Btn(topBar, "Setting", "", KeyCode.O, Theme.PanelRaised, icon: MenuArt.Gear, radius: 32);
            gear.gameObject.At(1, 0, 72, 72, -20, 68);
            mm.settingButton = gear.gameObject;
        }

        // ------------------------------------------------------------------ main menu

        public void MainMenu()
        {
            var panel = Ui.Node(canvas, "menuPanel");
            // Unlike the other full-page panels, this one is not switched off after being built,
            // so it is the page on view at the start.
            mm.menuPanel = panel;

            // a soft dark column on the left keeps the buttons readable over the garage
            Ui.Box(panel, "column", Theme.Night.WithAlpha(0.72f), 0).gameObject.At(0, 0, 520, 0).Rect().anchorMax = new Vector2(0, 1);

            var logo = Ui.Label(panel, "logoHeavy", "HEAVY", 88, Theme.Text, TextAnchor.MiddleLeft, bold: true);
            logo.gameObject.At(0, 0, 460, 92, 56, 160);
            var logo2 = Ui.Label(panel, "logoHaul", "HAUL", 88, Theme.Orange, TextAnchor.MiddleLeft, bold: true);
            logo2.gameObject.At(0, 0, 460, 92, 56, 236);
            var tag = Ui.Label(panel, "tagline", "TANKERS  -  CAR CARRIERS  -  FREE ROAM", 18, Theme.Muted, TextAnchor.MiddleLeft, bold: true);
            tag.gameObject.At(0, 0, 460, 30, 60, 326);

            // No click listener is added to the buttons made with Btn in this method. The first
            // string, such as "Modes", is what links a button to its action, so it is not a free
            // label; the garage's MODES button uses the same string to get the same action.
            var play = Btn(panel, "Modes", "PLAY", KeyCode.Return, Theme.Orange, 40, MenuArt.Play, radius: 20);
            play.gameObject.At(0, 0, 404, 84, 56, 366);

            // Two columns of 196 with a gap of 12 add up to the 404 of the PLAY button, and the
            // right column starts at 56 + 196 + 12 = 264. Rows are 76 apart. The hotkeys within
            // this panel must stay distinct.
            Btn(panel, "Avatar", "PROFILE", KeyCode.P, Theme.PanelRaised, 22, MenuArt.User).gameObject.At(0, 0, 196, 64, 56, 466);
            Btn(panel, "Store", "STORE", KeyCode.S, Theme.PanelRaised, 22, MenuArt.Cart).gameObject.At(0, 0, 196, 64, 264, 466);
            Btn(panel, "DailyRewards", "REWARDS", KeyCode.D, Theme.PanelRaised, 22, MenuArt.Gift).gameObject.At(0, 0, 196, 64, 56, 542);
            Btn(panel, "RateUS", "RATE US", KeyCode.R, Theme.PanelRaised, 22, MenuArt.Star).gameObject.At(0, 0, 196, 64, 264, 542);
            Btn(panel, "MoreGame", "MORE GAMES", KeyCode.G, Theme.PanelRaised, 20, MenuArt.Grid).gameObject.At(0, 0, 196, 56, 56, 618);
            // Esc on the main menu asks to quit too
            Btn(panel, "AskQuit", "QUIT", KeyCode.Escape, Theme.PanelRaised, 22).gameObject.At(0, 0, 196, 56, 264, 618);
        }

        // ------------------------------------------------------------------ settings

        public void Settings()
        {
            var panel = Screen("settingPanel", backdrop: true);
            mm.settingPanel = panel;
            var card = Card(panel, "settingsCard", 860, 470);

            // a volume row: its heading, the slider and the step buttons with their keys
            Slider VolumeRow(string heading, float y, string sliderName, Action changed, string steps, KeyCode down, KeyCode up)
            {
                Heading(card, heading, y, 24);
                // The offsets put slider and step buttons on one line: the slider is 22 high at y
                // + 9 and the buttons are 44 high at y - 2, so both are centred on y + 20. For the
                // MUSIC row with y = 22 that is 42.
                var slider = Ui.Slider(card, sliderName);
                slider.gameObject.At(0, 0, 376, 22, 352, y + 9);
                // The new value is dropped and changed() gets no argument, so the handler has to
                // read the slider through mm. That reference is only assigned after VolumeRow
                // returns, so giving the slider a value inside this function could call the
                // handler too early.
                slider.onValueChanged.AddListener(_ => changed());
                VolumeSteps(card, slider, steps, y - 2, down, up);
                return slider;
            }
            // Go by the headings, not the member names: soundSlider and mm.Sound belong to the
            // MUSIC row, while musicSlider and mm.Music belong to SOUND EFFECTS. Swapping either
            // pair would make a slider change the other volume.
            mm.soundSlider = VolumeRow("MUSIC", 22, "soundSlider", mm.Sound, "Music", KeyCode.Minus, KeyCode.Equals);
            mm.musicSlider = VolumeRow("SOUND EFFECTS", 80, "musicSlider", mm.Music, "Effects", KeyCode.Comma, KeyCode.Period);

            Heading(card, "CONTROLS", 146, 24);
            // The names, the icons, the number passed with each button and the assignment to the
            // mm fields after the loop all follow one order: 0 arrows, 1 wheel, 2 tilt.
            // KeyCode.Alpha1 + i relies on the digit keys being consecutive, giving the keys 1, 2
            // and 3.
            string[] controls = { "ARROWS", "WHEEL", "TILT" };
            Sprite[] controlIcons = { MenuArt.Arrows, MenuArt.Wheel, MenuArt.Tilt };
            var controlButtons = new GameObject[3];
            for (int i = 0; i < 3; i++)
            {
                var b = Btn(card, "Controls", i, controls[i], KeyCode.Alpha1 + i, Color.white, 22, controlIcons[i]);
                // Each button is 240 wide with a gap of 22, hence the step of 262. The third
                // starts at 40 + 524 = 564 and ends at 804, inside the 860-wide card; a fourth
                // would not fit.
                b.gameObject.At(0, 0, 240, 72, 40 + i * 262, 190);
                b.GetComponent<Image>()!.sprite = mm.controlImg;
                controlButtons[i] = b.gameObject;
            }
            (mm.arrowBtn, mm.steeringBtn, mm.tiltBtn) = (controlButtons[0], controlButtons[1], controlButtons[2]);
            // Made with Ui.Button and given its listener by hand, because the click goes to the
            // static ControlsPanel.Open.
            var keys = Ui.Button(card, "OpenControls", "KEYS & GAMEPAD", KeyCode.K, Theme.PanelRaised, 18, radius: 18);
            keys.gameObject.At(1, 0, 230, 40, -60, 132);
            keys.onClick.AddListener(() => ControlsPanel.Open());

            Heading(card, "GRAPHICS", 284, 24);
            string[] quality = { "LOW", "MEDIUM", "HIGH" };
            // Keys are the initials of the labels. They share the settings page with K, the digits
            // and the volume keys, so a new hotkey here must avoid all of those.
            KeyCode[] qualityKeys = { KeyCode.L, KeyCode.M, KeyCode.H };
            var qualityButtons = new GameObject[3];
            for (int i = 0; i < 3; i++)
            {
                var b = Btn(card, "Quality", i, quality[i], qualityKeys[i], Color.white, 22);
                b.gameObject.At(0, 0, 240, 72, 40 + i * 262, 328);
                b.GetComponent<Image>()!.sprite = mm.qualityImg;
                qualityButtons[i] = b.gameObject;
            }
            (mm.lowQualityBtn, mm.mediumQualityBtn, mm.highQualityBtn) = (qualityButtons[0], qualityButtons[1], qualityButtons[2]);
            // The text spells out the keys passed to VolumeRow above, since the step buttons do
            // not show theirs. Change both together.
            var note = Ui.Label(card, "qualityNote", "Keys - and = set the music, comma and period the sound effects. Every choice is saved at once.", 16, Theme.Muted, TextAnchor.MiddleLeft);
            note.gameObject.At(0, 1, 780, 30, 40, -14);
        }

        /// <summary>Quieter and louder buttons either side of a volume slider: its keyboard way.</summary>
        private static void VolumeSteps(GameObject card, Slider slider, string name, float y, KeyCode down, KeyCode up)
        {
            for (int i = 0; i < 2; i++)
            {
                // The first pass makes the minus button at x = 276 and the second the plus button
                // at x = 760. With the slider running from 352 to 728, each button keeps a gap of
                // 32 to it. The sign of step is the only difference in behaviour.
                bool louder = i == 1;
                var b = Ui.Button(card, name + (louder ? "Up" : "Down"), louder ? "+" : "-", louder ? up : down, Theme.PanelRaised, 28, radius: 22);
                b.gameObject.At(0, 0, 44, 44, louder ? 760 : 276, y);
                b.showHotkey = false; // punctuation caps are too small to read here; the note under the card names the keys
                var step = b.gameObject.AddComponent<SliderStep>();
                step.slider = slider;
                step.step = louder ? SliderStep.DefaultStep : -SliderStep.DefaultStep;
                // Each button carries its own SliderStep, so the click needs no argument. nameof
                // keeps the binding right if Nudge is renamed.
                b.onClick.Bind(step, nameof(SliderStep.Nudge));
            }
        }

        // ------------------------------------------------------------------ profile

        public void Profile()
        {
            var panel = Screen("avatarPanel", backdrop: true);
            mm.avatarPanel = panel;
            var card = Card(panel, "profileCard", 1040, 480);

            var preview = Ui.Box(card, "avatarPreview", Theme.Orange, 110).gameObject.At(0, 0, 210, 210, 65, 36);
            preview.AddComponent<AppearPop>();
            var big = Ui.Picture(preview, "selectAvatar", MenuArt.Avatar(0));
            big.gameObject.Fill(6);
            mm.selectAvatar = big;

            var nameCaption = Ui.Label(card, "nameCaption", "YOUR NAME", 20, Theme.Muted, TextAnchor.MiddleLeft, bold: true);
            nameCaption.gameObject.At(0, 0, 300, 30, 40, 268);
            var fieldGo = Ui.Node(card, "display").At(0, 0, 320, 60, 30, 300);
            var fieldFace = ContentKit.Face(fieldGo, Theme.Night, 12, hits: true);
            var field = fieldGo.AddComponent<InputField>();
            field.targetGraphic = fieldFace;
            field.characterLimit = MenuManager.NameLimit;
            var typed = Ui.Label(fieldGo, "text", "", 26, Theme.Text, TextAnchor.MiddleLeft, bold: true);
            typed.gameObject.Fill(14);
            var placeholder = Ui.Label(fieldGo, "placeholder", "Type a name", 24, Theme.Muted, TextAnchor.MiddleLeft);
            placeholder.gameObject.Fill(14);
            field.textComponent = typed;
            field.placeholder = placeholder;
            // only printable characters make it into the field
            field.onValueChanged.AddListener(v =>
            {
                // Writing the cleaned text back can raise this event again. The comparison ends
                // that: on the second round the text is already clean, so nothing is written. This
                // holds only as long as CleanName returns an already cleaned name unchanged.
                var clean = MenuManager.CleanName(v);
                if (clean != v) field.text = clean;
            });
            field.hotkey = KeyCode.Tab;                    // the keyboard way into the field
            field.onSubmit.AddListener(_ => mm.Create());   // Return in the field saves the name
            mm.display = field;
            Btn(card, "Create", "SAVE NAME", KeyCode.Return, Theme.Orange, 24).gameObject.At(0, 0, 320, 64, 30, 380);

            var pick = Ui.Label(card, "pickCaption", "CHOOSE YOUR DRIVER", 22, Theme.Orange, TextAnchor.MiddleLeft, bold: true);
            pick.gameObject.At(0, 0, 500, 30, 420, 30);
            for (int i = 0; i < MenuArt.AvatarCount; i++)
            {
                // Four avatars to a row: i = 5 gives col 1, row 1, so x = 420 + 150 = 570 and y =
                // 80 + 160 = 240. Two rows end at 372; a third would end at 532, below the
                // 480-high card, so more than eight avatars need a new layout.
                int col = i % 4, row = i / 4;
                var b = Btn(card, "SelectAvatar_fun", i, "", Digit(i), Theme.PanelRaised, radius: 70, defer: true);
                b.gameObject.At(0, 0, 132, 132, 420 + col * 150, 80 + row * 160);
                Ui.Picture(b.gameObject, "avatar", MenuArt.Avatar(i)).gameObject.Fill(8);          // child 0
                // Ring and tick share one parent, so a single switch shows or hides the whole
                // mark. Its place as the second child matters, so add further children after it.
                var mark = Ui.Node(b.gameObject, "selected");                                      // child 1
                Ui.Picture(mark, "ring", MenuArt.SelectRing).gameObject.Fill();
                Ui.Picture(mark, "tick", MenuArt.Check).gameObject.At(1, 1, 40, 40, 0, 0);
                mark.SetActive(false);
                mm.avatarButtons.Add(b.gameObject);
            }
        }

        // ------------------------------------------------------------------ store

        public void StorePanel()
        {
            var panel = Screen("storePanel", backdrop: true);
            mm.storePanel = panel;
            var card = Card(panel, "storeCard", 900, 440);

            Heading(card, "FREE COINS", 30, 30);
            var offer = Ui.Panel(card, "coinOffer", Theme.PanelRaised, 20).At(0, 0, 400, 300, 40, 90);
            Ui.Picture(offer, "coins", MenuArt.Coin).gameObject.At(0.5f, 0, 100, 100, 0, 18);
            // The amount is plain text, not read from the value that is paid out. The 500 and the
            // 700 on this page also appear in NotEnoughCash, so a change of reward has to be made
            // in both places.
            Ui.Label(offer, "amount", "+500 COINS", 36, Theme.Gold, TextAnchor.MiddleCenter, bold: true).gameObject.At(0.5f, 0, 360, 44, 0, 124);
            Ui.Label(offer, "how", "Watch a short video", 20, Theme.Muted).gameObject.At(0.5f, 0, 360, 30, 0, 168);
            Btn(offer, "RewardedVideo", 1, "WATCH VIDEO", KeyCode.Return, Theme.Orange, 24, MenuArt.Video).gameObject.At(0.5f, 1, 320, 64, 0, -20);

            var info = Ui.Panel(card, "earnInfo", Theme.PanelRaised, 20).At(1, 0, 400, 300, -40, 90);
            Ui.Picture(info, "trophy", MenuArt.Star).gameObject.At(0.5f, 0, 96, 96, 0, 24);
            Ui.Label(info, "jobs", "+700 COINS PER JOB", 28, Theme.Text, TextAnchor.MiddleCenter, bold: true).gameObject.At(0.5f, 0, 360, 40, 0, 136);
            Ui.Label(info, "jobsHow", "Complete oil-tanker and car-transport\njobs to earn coins for trucks,\npaint and rims.", 18, Theme.Muted)
                .gameObject.At(0.5f, 0, 360, 90, 0, 184);
        }

        // ------------------------------------------------------------------ daily rewards

        public void RewardsPanel()
        {
            var panel = Screen("rewardPanel", backdrop: true);
            mm.rewardPanel = panel;
            var card = Card(panel, "rewardsCard", 1080, 450);
            var cpGo = Ui.Node(card, "CP");
            var cp = cpGo.AddComponent<DailyRewardsPopup>();
            mm.CP = cp;

            Heading(cpGo, "COLLECT A REWARD EVERY DAY", 28, 26);
            // Each pass adds one entry to each of the five lists on DailyRewardsPopup, so index d
            // means the same day in all of them: d = 0 is day 1 and d = 6 is day 7, which gets its
            // own colour. Adding to only some lists would shift marks onto the wrong card.
            for (int d = 0; d < 7; d++)
            {
                var day = Ui.Panel(cpGo, "day" + (d + 1), d == 6 ? Theme.OrangeDeep : Theme.PanelRaised, 16).At(0, 0, 134, 220, 30 + d * 148, 78);
                // The copy is needed because the lambda below may run after the loop. A for loop
                // has one shared d, which ends at 7, so using d + 1 inside the lambda would make
                // every card read day 8 when its text is composed again.
                int dayNumber = d + 1;
                Gameplay.ComposedText.Keep(Ui.Label(day, "label", "", 22, Theme.Text, TextAnchor.MiddleCenter, bold: true), () => Strings.Format("DAY {day}", ("day", dayNumber))).gameObject.At(0.5f, 0, 130, 34, 0, 10);
                Ui.Picture(day, "coin", MenuArt.Coin).gameObject.At(0.5f, 0, 70, 70, 0, 56);
                var amount = Ui.Label(day, "coins", "", 28, Theme.Gold, TextAnchor.MiddleCenter, bold: true);
                amount.gameObject.At(0.5f, 0, 130, 36, 0, 136);
                var today = Ui.Box(day, "today", Theme.Orange, 16).gameObject.At(0.5f, 1, 134, 10, 0, 0).Hidden();
                // Added after the coin and the amount so that it lies over them, and before the
                // tick, which stays clear of the shade.
                var shade = Ui.Box(day, "later", new Color(0.02f, 0.04f, 0.08f, 0.55f), 16).gameObject.Fill().Hidden();
                // the tick sits in the free space under the amount, clear of the coin and the number
                var claimed = Ui.Picture(day, "claimed", MenuArt.Check).gameObject.At(0.5f, 1, 40, 40, 0, -6).Hidden();
                cp.dayCards.Add(day);
                cp.dayCoins.Add(amount);
                cp.todayMarks.Add(today);
                cp.upcomingShades.Add(shade);
                cp.claimedMarks.Add(claimed);
            }
            var claim = Ui.Button(cpGo, "Claim", "CLAIM", KeyCode.Return, Theme.Orange, 28, MenuArt.GiftLight);
            // Bound to the popup rather than to mm, and by a string the compiler does not check,
            // so renaming the method means changing it here too.
            claim.onClick.Bind(cp, "Claim");
            claim.gameObject.At(0.5f, 1, 300, 70, 160, -28);
            cp.claimButton = claim;
            var status = Ui.Label(cpGo, "status", "", 22, Theme.Muted, TextAnchor.MiddleRight, bold: true);
            status.gameObject.At(0.5f, 1, 460, 70, -40, -28);
            // With the pivot on the right edge, the offset of -40 fixes where the text ends: it
            // spans from 500 to 40 left of the centre. Longer texts grow to the left, away from
            // the claim button.
            status.gameObject.Rect().pivot = new Vector2(1, 1);
            cp.statusText = status;
        }

        // ------------------------------------------------------------------ modes and levels

        public void ModePanel()
        {
            var panel = Screen("modePanel", backdrop: true);
            mm.modePanel = panel;
            (string title, string text, Sprite icon)[] modes =
            {
                ("OIL TANKER", "Fill up at the refinery or\nfrom a ship and deliver\nfuel across the city.", MenuArt.Fuel),
                ("CAR TRANSPORT", "Load cars on the carrier,\nhaul them safely and\npark them at the yard.", MenuArt.CarCarrier),
                ("FREE ROAM", "Drive the city freely and\ntake jobs when the\nphone rings.", MenuArt.Map),
            };
            for (int i = 0; i < 3; i++)
            {
                var b = Btn(panel, "SelectModes", i, "", KeyCode.Alpha1 + i, Theme.Panel, radius: 24, defer: true);
                // i - 1 runs through -1, 0 and 1, which puts the cards at -390, 0 and 390; at 360
                // wide they stand 30 apart. The order of the modes array decides the number passed
                // to SelectModes, so reordering the entries also changes which mode a card starts.
                b.gameObject.At(0.5f, 0.5f, 360, 420, (i - 1) * 390, 40);
                b.gameObject.Rect().pivot = new Vector2(0.5f, 0.5f);
                Ui.Box(b.gameObject, "top", i == 2 ? Theme.OrangeDeep : Theme.PanelRaised, 24).gameObject.At(0.5f, 0, 360, 190);
                Ui.Picture(b.gameObject, "icon", modes[i].icon).gameObject.At(0.5f, 0, 130, 130, 0, 30);
                Ui.Label(b.gameObject, "title", modes[i].title, 32, Theme.Text, TextAnchor.MiddleCenter, bold: true).gameObject.At(0.5f, 0, 340, 44, 0, 206);
                Ui.Label(b.gameObject, "about", modes[i].text, 19, Theme.Muted).gameObject.At(0.5f, 0, 340, 96, 0, 256);
            }
        }

        public void LevelPanels()
        {
            // The two panels differ only in texts, handler, level count and target list. Each list
            // must already exist on mm, because LevelPanel adds to it and does not create it.
            mm.oilTankerPanel = LevelPanel("oilTankerPanel", "OIL TANKER JOBS", "LevelSelectionOilTanker", OilTankerLevelCount, mm.oilTankerLevels);
            mm.carTransportPanel = LevelPanel("carTransportPanel", "CAR TRANSPORT JOBS", "LevelSelectionCarTransport", CarTransportLevelCount, mm.carTransportLevels);
        }

        private GameObject LevelPanel(string name, string subtitle, string handler, int count, List<GameObject> list)
        {
            var panel = Screen(name, backdrop: true);
            var sub = Ui.Label(panel, "subtitle", subtitle, 26, Theme.Orange, TextAnchor.MiddleLeft, bold: true);
            sub.gameObject.At(0, 0, 600, 40, 60, 172);
            var how = Ui.Label(panel, "unlockHint", "Finish a job to unlock the next one", 20, Theme.Muted, TextAnchor.MiddleRight);
            how.gameObject.At(1, 0, 600, 40, -60, 172);
            const int cols = 5;
            const float w = 188, h = 118, gap = 22;
            // Half the width of a full row, negative, so the grid is centred: 5 * 188 + 4 * 22 =
            // 1028 gives -514. Button i = 7 is in col 2, row 1, so its middle is at -514 + 420 +
            // 94 = 0 and its top at 222 + 140 = 362. A short last row stays left-aligned.
            float left = -(cols * w + (cols - 1) * gap) / 2;
            for (int i = 0; i < count; i++)
            {
                int col = i % cols, row = i / cols;
                var b = Btn(panel, handler, i, "", Digit(i), Theme.PanelRaised, radius: 18, defer: true);
                b.gameObject.At(0.5f, 0, w, h, left + col * (w + gap) + w / 2, 222 + row * (h + gap));
                b.gameObject.Rect().pivot = new Vector2(0.5f, 0);
                // Every level starts locked: the button takes no clicks and the shade and lock
                // icon are visible. Unlocking has to change all three, or a level would look open
                // without reacting, or the reverse.
                b.interactable = false;
                // child 0: the number; children 1 and 2: the locked look; then the highlight ring
                var number = Ui.Node(b.gameObject, "number");
                Ui.Label(number, "level", "LEVEL", 16, Theme.Muted, TextAnchor.MiddleCenter, bold: true).gameObject.At(0.5f, 0, w, 24, 0, 14);
                Ui.Label(number, "value", (i + 1).ToString(), 48, Theme.Text, TextAnchor.MiddleCenter, bold: true).gameObject.At(0.5f, 0, w, 60, 0, 40);
                Ui.Box(b.gameObject, "lockShade", new Color(0.03f, 0.05f, 0.09f, 0.72f), 18).gameObject.Fill();
                Ui.Picture(b.gameObject, "lockIcon", MenuArt.Lock).gameObject.At(0, 0, 34, 34, 10, 8);
                var glow = Ui.Box(b.gameObject, "glow", Theme.Orange, 18).gameObject.At(0.5f, 1, w, 8, 0, 0);
                glow.SetActive(false);
                // The highlight starts fully off, with both the strip hidden and the component
                // disabled. The strip is handed over by reference, so the pulse does not depend on
                // its position among the children.
                var pulse = b.gameObject.AddComponent<HighlightPulse>();
                pulse.glow = glow;
                pulse.enabled = false;
                // List index and handler number are both i, while the player sees i + 1, so LEVEL
                // 1 is entry 0.
                list.Add(b.gameObject);
            }
            return panel;
        }

        // ------------------------------------------------------------------ privacy, not enough coins, loading

        public void PrivacyNotice()
        {
            var panel = Ui.Shade(canvas, "privacyPolicy");
            // Replaces the shade's own colour with the one used behind the sub-panels, so the
            // notice reads as a page of its own. NotEnoughCash keeps the normal shade.
            panel.GetComponent<Image>()!.color = Theme.Night;
            mm.privacyPolicy = panel;
            var card = Card(panel, "privacyCard", 820, 470, 0);
            Heading(card, "WELCOME, DRIVER", 36, 34);
            // These lines tell the player what is recorded and where progress is kept, so they
            // have to be updated whenever that behaviour changes. The line breaks are set by hand
            // to suit the 740-wide label.
            Ui.Label(card, "body",
                "Before you hit the road: HeavyHaul shows ads to stay\n" +
                "free and records which menus and levels you play\n" +
                "(no names, no contacts). Your progress and settings\n" +
                "are saved on this computer only.\n\n" +
                "Read the full policy for the details.",
                25, Theme.Text, TextAnchor.UpperLeft).gameObject.At(0, 0, 740, 220, 40, 96);
            Btn(card, "Policy", "READ POLICY", KeyCode.P, Theme.PanelRaised, 24).gameObject.At(0, 1, 340, 70, 40, -36);
            Btn(card, "Accept", "ACCEPT", KeyCode.Return, Theme.Orange, 28).gameObject.At(1, 1, 340, 70, -40, -36);
            panel.SetActive(false);
        }

        public void NotEnoughCash()
        {
            var panel = Ui.Shade(canvas, "notEnoughCashPanel");
            mm.notEnoughCashPanel = panel;
            var card = Card(panel, "cashCard", 640, 360, 0);
            Ui.Picture(card, "coin", MenuArt.Coin).gameObject.At(0.5f, 0, 88, 88, 0, 26);
            Ui.Label(card, "title", "NOT ENOUGH COINS", 34, Theme.Text, TextAnchor.MiddleCenter, bold: true).gameObject.At(0.5f, 0, 600, 44, 0, 124);
            // Repeats the 700 and 500 shown on the store page. The video button below passes the
            // same number, 1, as the store's.
            Ui.Label(card, "body", "Finish jobs for 700 coins each,\nor watch a video for 500.", 21, Theme.Muted).gameObject.At(0.5f, 0, 600, 64, 0, 172);
            var ok = Btn(card, "HideNotEnoughCash", "OK", KeyCode.Space, Theme.PanelRaised, 26);
            ok.altHotkey = KeyCode.Escape; // Escape closes the notice rather than the garage behind it
            ok.gameObject.At(0, 1, 250, 64, 40, -28);
            Btn(card, "RewardedVideo", 1, "+500 VIDEO", KeyCode.G, Theme.Orange, 24, MenuArt.Video).gameObject.At(1, 1, 270, 64, -40, -28);
            panel.SetActive(false);
        }

        public void LoadingPanel()
        {
            var panel = Ui.Node(canvas, "loadingPanel");
            Ui.Box(panel, "backdrop", Theme.Night, 0, hits: true).gameObject.Fill();
            Ui.Label(panel, "logoHeavy", "HEAVY", 96, Theme.Text, TextAnchor.MiddleRight, bold: true).gameObject.At(0.5f, 0.5f, 400, 110, -210, -120);
            Ui.Label(panel, "logoHaul", "HAUL", 96, Theme.Orange, TextAnchor.MiddleLeft, bold: true).gameObject.At(0.5f, 0.5f, 400, 110, 210, -120);
            Ui.Label(panel, "loadingCaption", "LOADING", 26, Theme.Muted, TextAnchor.MiddleCenter, bold: true).gameObject.At(0.5f, 0.5f, 400, 40, 0, 14);
            var track = Ui.Box(panel, "barTrack", Theme.Panel, 14).gameObject.At(0.5f, 0.5f, 720, 28, 0, 60);
            var bar = Ui.Box(track, "LoadingBar", Theme.Orange, 14);
            bar.gameObject.Fill(3);
            // The fill method and fillAmount only count for a Filled image. fillAmount runs from 0
            // to 1, so 0.25 shows a quarter of the bar; the bar itself keeps its size inside the
            // track.
            bar.type = ImageType.Filled;
            bar.fillMethod = FillMethod.Horizontal;
            bar.fillAmount = 0;
            var percent = Ui.Label(panel, "LoadingPercentage", "0 %", 28, Theme.Text, TextAnchor.MiddleCenter, bold: true);
            percent.gameObject.At(0.5f, 0.5f, 300, 40, 0, 110);
            Ui.Label(panel, "hint", "Tip: stop fully inside the toll lane before you pay.", 20, Theme.Muted).gameObject.At(0.5f, 1, 900, 40, 0, -40);
            panel.SetActive(false);
            // The bar and the percentage label are separate objects, so both are handed over along
            // with the panel and have to be updated together during loading.
            AddLoadingScreen(panel, bar, percent);
            mm.loadingPanel = panel;
        }
    }
}
