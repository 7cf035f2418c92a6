/*
 * Builds the phone's whole UI tree in code and wires it to a MobileFeature component, which holds
 * the behaviour; nothing here decides when a screen opens. Build makes the handset and display,
 * then calls one builder per screen and stores the returned object on the MobileFeature. The
 * builders bind buttons to MobileFeature methods by name and hand over the labels whose text
 * changes at run time, on the MobileFeature or, for the incoming call, on the GamePlayManager.
 * Each screen, and then the phone itself, is left inactive for other code to show. The pictures
 * are painted with PixelPainter when a builder first asks for them and shared after that.
 */
using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Phone;
using HeavyHaul.Platform;
using static HeavyHaul.Content.Gameplay.HudKit;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// The in-game phone: a handset picture with its screen, a status bar and the nine screens of
/// <see cref="MobileFeature"/> (home menu, contacts, cars, pets, bikes, dialler, tips, dialling, incoming call),
/// Back and Home under the screen. Every button shows its key; the dialler takes the number keys and Enter.
/// The phone root is the controller's <c>mobilePanel</c>; it also carries the incoming call's headline and call
/// line and the fork-lifter call's answer.
/// </summary>
internal static class PhoneHud
{
    /// <summary>
    /// Also the pixel size HandsetSprite is painted at, so the picture maps one to one onto the
    /// root. Changing either value moves the camera, slot and right-hand keys with it, but not the
    /// screen rectangle below, which has to be adjusted by hand.
    /// </summary>
    public const float Width = 330, Height = 620;
    // the screen inside the handset, in the handset's pixels
    private const float ScreenX = 15, ScreenY = 58, ScreenW = 300, ScreenH = 500;

    /// <summary>
    /// CallKey serves two buttons, CALL on the dialler and ANSWER on the incoming call, so those
    /// two screens should not be active together.
    /// </summary>
    public const KeyCode BackKey = KeyCode.Escape, HomeKey = KeyCode.H, CallKey = KeyCode.Return, DeleteKey = KeyCode.Backspace;
    /// <summary>
    /// The dialler's * and # sit on the two keys to the right of 0 on a US keyboard, so neither
    /// needs Shift.
    /// </summary>
    public const KeyCode StarKey = KeyCode.Minus, HashKey = KeyCode.Equals;

    /// <summary>
    /// Read inside ScreenSprite's painter, so it takes effect when the sprite is first painted and
    /// not on later reads.
    /// </summary>
    private static readonly Color ScreenTop = Color.Hex("#1d2a44");
    private static readonly Color Tile = Color.Hex("#ffffff1f");
    private static readonly Color CallGreen = Color.Hex("#2fbf5b");
    private static readonly Color HangRed = Color.Hex("#e5484d");

    /// <summary>Contacts: who, the job they give (0 helicopter, 1 oil tanker, 2 car transport), the line shown.</summary>
    public static readonly (string name, int job, string line)[] Contacts =
    {
        ("SKYLIFT DISPATCH", 0, "helicopter work"),
        ("PETRO DEPOT", 1, "tanker runs"),
        ("HARBOUR CAR YARD", 2, "car transport"),
    };

    /// <summary>
    /// Call once per HUD: every call makes a new phone and another PopUpMobile, and overwrites the
    /// manager's references to the panel and the two call labels. The screens must be built before
    /// the phone is handed over, because their builders fill in the controller's label fields as a
    /// side effect.
    /// </summary>
    public static GameObject Build(Transform ui, GamePlayManager gm)
    {
        // Anchored to the centre of the parent, then moved 330 right and 18 down; offsets in this
        // layout grow to the right and downwards. The 330 here is a position and only happens to
        // equal Width.
        var phoneGo = Node("mobilePanel", ui, r => r.At(0.5f, 0.5f, Width, Height, 330, 18));
        var body = phoneGo.AddComponent<Image>();
        body.sprite = HandsetSprite.Value;
        // The handset catches the pointer, so a click on its frame does not fall through to what
        // lies behind it. The display picture and the icons turn this off, leaving the buttons and
        // the handset to receive clicks.
        body.raycastTarget = true;
        var phone = phoneGo.AddComponent<MobileFeature>();
        // The controller sits on the same object it holds as FullPhone, so switching that object
        // off takes the controller and all screens with it.
        phone.FullPhone = phoneGo;
        var t = phoneGo.transform;

        // With a 330 by 620 handset this leaves 15 pixels on either side (15 + 300 + 15) and 62
        // below (620 - 58 - 500), which is the strip Back and Home stand in.
        var screen = Node("Screen", t, r => r.At(0, 0, ScreenW, ScreenH, ScreenX, ScreenY));
        var screenImg = screen.AddComponent<Image>();
        screenImg.sprite = ScreenSprite.Value;
        screenImg.raycastTarget = false;
        StatusBar(screen.transform);

        // the screens fill the display below the status bar
        var s = Node("Screens", screen.transform, r => r.At(0, 0, ScreenW, ScreenH - 28, 0, 28)).transform;
        // All nine screens share the parent s and fill the same area, 300 by 472 (500 less the 28
        // of the status bar), so they overlap and are meant to be shown one at a time.
        phone.PhoneMenuPanel = HomeMenu(s, phone);
        phone.ContactsPanel = ContactsScreen(s, phone);
        // The ids run on from cars (1 to 4) to bikes (5 to 7) because both lists call
        // directspawncar with them; a new entry needs an id that neither list uses.
        phone.CarsPanel = ListScreen(s, phone, "CarsPanel", "CARS", new[] { ("PICKUP", 1), ("SEDAN", 2), ("SPORTS COUPE", 3), ("VAN", 4) }, CarIcon.Value);
        phone.BikesPanel = ListScreen(s, phone, "BikesPanel", "BIKES", new[] { ("SCOOTER", 5), ("TOURER", 6), ("DIRT BIKE", 7) }, BikeIcon.Value);
        phone.petsPanel = PetsScreen(s, phone);
        phone.DialerPanel = Dialer(s, phone);
        phone.TipsPanel = Tips(s, phone);
        phone.DialingNumberScreen = Dialling(s, phone);
        // Built last, so it is the last sibling and lies over the other screens; its opaque
        // background then hides whatever is open beneath it.
        phone.incomingCallPanel = IncomingCall(s, phone, gm);

        // under the screen: Back and Home
        var back = Button(t, nameof(MobileFeature.BackButton), "BACK", 0, 1, 120, 40, 28, -16, BackKey, fontSize: 16, face: Color.Hex("#2a2f3a"));
        // The nameof strings tie the button to the method by name, so renaming the method with the
        // editor keeps the link, while a hand-typed string would compile and fail only at run
        // time.
        back.onClick.Bind(phone, nameof(MobileFeature.BackButton));
        var home = Button(t, nameof(MobileFeature.HomeButton), "HOME", 1, 1, 120, 40, -28, -16, HomeKey, fontSize: 16, face: Color.Hex("#2a2f3a"));
        home.onClick.Bind(phone, nameof(MobileFeature.HomeButton));

        // Hidden only after everything is attached, so the phone is complete before anyone can
        // switch it on through mobilePanel.
        phoneGo.SetActive(false);
        gm.mobilePanel = phoneGo;
        // the free-roam countdown that pops the phone up
        new GameObject("PopUpMobile", ui).AddComponent<PopUpMobile>();
        return phoneGo;
    }

    // ------------------------------------------------------------------ parts

    private static void StatusBar(Transform screen)
    {
        // The clock, carrier and charge are fixed decoration: the text is set here once and no
        // reference is handed to the controller.
        Label(screen, "Clock", "09:41", 14, TextAnchor.MiddleLeft, TextMain, bold: true, layout: r => r.At(0, 0, 80, 26, 16, 2));
        Label(screen, "Carrier", "HAULNET", 12, TextAnchor.MiddleCenter, TextSoft, layout: r => r.At(0.5f, 0, 100, 26, 0, 2));
        var bat = Node("Battery", screen, r => r.At(1, 0, 40, 18, -14, 6));
        var img = bat.AddComponent<Image>();
        img.sprite = BatterySprite.Value;
        img.raycastTarget = false;
    }

    /// <summary>
    /// Shared frame for the screens with a title: a stretched node, the title in the top 40 pixels
    /// and a rule at 42 to 44. Callers therefore start their own content at about 50 or lower. The
    /// node comes back inactive, and children added to it afterwards stay hidden until it is
    /// switched on.
    /// </summary>
    private static GameObject Screen(Transform s, string name, string title)
    {
        var go = Node(name, s, r => r.Stretch());
        Label(go.transform, "Title", title, 20, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.At(0.5f, 0, ScreenW, 36, 0, 4));
        var line = Node("Rule", go.transform, r => r.At(0.5f, 0, ScreenW - 40, 2, 0, 42));
        Box(line, Accent, 1);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Pictures never take the pointer, so an icon laid over a button leaves the click to the
    /// button.
    /// </summary>
    private static Image Picture(Transform parent, string name, Sprite sprite, Action<RectTransform> layout)
    {
        var go = Node(name, parent, layout);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// The method name does double duty as the button's object name and as the bound target, so the
    /// table is the one place to add an app. Keys follow the row order: CONTACTS is 1 and TIPS is
    /// 6.
    /// </summary>
    private static GameObject HomeMenu(Transform s, MobileFeature phone)
    {
        var go = Screen(s, "PhoneMenuPanel", "HOME");
        var apps = new (string caption, string method, Sprite icon)[]
        {
            ("CONTACTS", nameof(MobileFeature.OpenContactsPanel), ContactsIcon.Value),
            ("DIALER", nameof(MobileFeature.OpenDialerPanel), DialerIcon.Value),
            ("CARS", nameof(MobileFeature.OpenCarsPanel), CarIcon.Value),
            ("PETS", nameof(MobileFeature.OpenPetsPanel), PawIcon.Value),
            ("BIKES", nameof(MobileFeature.OpenBikesPanel), BikeIcon.Value),
            ("TIPS", nameof(MobileFeature.OpenTipsPanel), TipsIcon.Value),
        };
        for (int i = 0; i < apps.Length; i++)
        {
            var (caption, method, icon) = apps[i];
            // Two columns, filled row by row. For i = 3 (PETS) the column is 1 and the row is 1,
            // giving x = 22 + 134 = 156 and y = 60 + 128 = 188; each tile is 122 by 116, which
            // leaves gaps of 12.
            float x = 22 + (i % 2) * 134, y = 60 + (i / 2) * 128;
            var b = Button(go.transform, method, "", 0, 0, 122, 116, x, y, KeyCode.Alpha1 + i, face: Tile);
            Picture(b.transform, "Icon", icon, r => r.At(0.5f, 0, 60, 60, 0, 12));
            Label(b.transform, "Name", caption, 15, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.At(0.5f, 1, 120, 26, 0, -10));
            // Called after the icon and caption are added, so that the key cap ends up behind
            // neither; buttons here that get no extra children do not need the call.
            KeyCapLast(b.gameObject);
            b.onClick.Bind(phone, method);
        }
        return go;
    }

    /// <summary>
    /// One button per row of Contacts, so adding a contact there is enough as long as it still
    /// fits: rows start at 84, 172 and 260, and a fourth would end at 424 of 472.
    /// </summary>
    private static GameObject ContactsScreen(Transform s, MobileFeature phone)
    {
        var go = Screen(s, "ContactsPanel", "CONTACTS");
        Label(go.transform, "Hint", "Call a contact for your next job", 14, TextAnchor.MiddleCenter, TextSoft, layout: r => r.At(0.5f, 0, ScreenW, 24, 0, 50));
        for (int i = 0; i < Contacts.Length; i++)
        {
            var (name, job, line) = Contacts[i];
            var b = Button(go.transform, $"directcalltoDealer({job})", "", 0.5f, 0, 270, 76, 0, 84 + i * 88, KeyCode.Alpha1 + i, face: Tile);
            Picture(b.transform, "Avatar", AvatarSprite.Value, r => r.At(0, 0.5f, 52, 52, 12, 0));
            Label(b.transform, "Name", name, 16, TextAnchor.MiddleLeft, TextMain, bold: true, layout: r => r.At(0, 0, 190, 30, 74, 10));
            Label(b.transform, "Line", line, 14, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 1, 190, 26, 74, -10));
            KeyCapLast(b.gameObject);
            // Three listeners per button, added in this order: the caller's name, the request
            // itself, then the dialling screen. Keep the order, so that the name and request are
            // in place before the screen opens.
            b.onClick.Bind(phone, nameof(MobileFeature.ShowCaller), name);
            b.onClick.Bind(phone, nameof(MobileFeature.directcalltoDealer), job);
            b.onClick.Bind(phone, nameof(MobileFeature.OpenDialingPanel));
        }
        return go;
    }

    /// <summary>
    /// Serves both cars and bikes; only the title, items and icon differ. Rows are 80 apart from
    /// 56, so four items end at 366 and a fifth still fits, ending at 446 of the 472 available.
    /// </summary>
    private static GameObject ListScreen(Transform s, MobileFeature phone, string name, string title, (string item, int id)[] items, Sprite icon)
    {
        var go = Screen(s, name, title);
        for (int i = 0; i < items.Length; i++)
        {
            var (item, id) = items[i];
            var b = Button(go.transform, $"directspawncar({id})", "", 0.5f, 0, 270, 70, 0, 56 + i * 80, KeyCode.Alpha1 + i, face: Tile);
            Picture(b.transform, "Icon", icon, r => r.At(0, 0.5f, 48, 48, 14, 0));
            Label(b.transform, "Name", item, 17, TextAnchor.MiddleLeft, TextMain, bold: true, layout: r => r.At(0, 0.5f, 180, 30, 76, 0));
            KeyCapLast(b.gameObject);
            b.onClick.Bind(phone, nameof(MobileFeature.ShowCaller), item + " DEALER");
            b.onClick.Bind(phone, nameof(MobileFeature.directspawncar), id);
            b.onClick.Bind(phone, nameof(MobileFeature.OpenDialingPanel));
        }
        return go;
    }

    /// <summary>
    /// Laid out like ListScreen but separate from it, because SpawnDirectPet is bound with a string
    /// argument while ListScreen's items carry an int id for directspawncar.
    /// </summary>
    private static GameObject PetsScreen(Transform s, MobileFeature phone)
    {
        var go = Screen(s, "petsPanel", "PETS");
        var pets = new[] { ("PARROT", "0"), ("BEAGLE", "1"), ("TABBY CAT", "2") };
        for (int i = 0; i < pets.Length; i++)
        {
            var (pet, arg) = pets[i];
            var b = Button(go.transform, $"SpawnDirectPet({arg})", "", 0.5f, 0, 270, 70, 0, 56 + i * 80, KeyCode.Alpha1 + i, face: Tile);
            Picture(b.transform, "Icon", PawIcon.Value, r => r.At(0, 0.5f, 48, 48, 14, 0));
            Label(b.transform, "Name", pet, 17, TextAnchor.MiddleLeft, TextMain, bold: true, layout: r => r.At(0, 0.5f, 180, 30, 76, 0));
            KeyCapLast(b.gameObject);
            b.onClick.Bind(phone, nameof(MobileFeature.ShowCaller), pet + " SITTER");
            b.onClick.Bind(phone, nameof(MobileFeature.SpawnDirectPet), arg);
            b.onClick.Bind(phone, nameof(MobileFeature.OpenDialingPanel));
        }
        return go;
    }

    /// <summary>
    /// Fills in DisplayCode and ErrorCode on the controller, both empty at first. The buttons only
    /// report presses; the typed code itself is not kept here.
    /// </summary>
    private static GameObject Dialer(Transform s, MobileFeature phone)
    {
        var go = Screen(s, "DialerPanel", "DIALER");
        var display = Panel("Display", go.transform, 0.5f, 0, 264, 52, 0, 52, Color.Hex("#00000066"), 12);
        phone.DisplayCode = Label(display.transform, "DisplayCode", "", 30, TextAnchor.MiddleCenter, TextMain, bold: true);
        phone.ErrorCode = Label(go.transform, "ErrorCode", "", 12, TextAnchor.MiddleCenter, Bad, layout: r => r.At(0.5f, 0, 260, 18, 0, 106));

        string[] labels = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "*", "0", "#" };
        // Runs parallel to labels, index by index, so both arrays must change together. * and #
        // have no digit and are passed as 10 and 11; 0 comes between them because of its place on
        // the keypad.
        int[] values = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 0, 11 };
        for (int i = 0; i < labels.Length; i++)
        {
            // Digits map by offset from Alpha0, which relies on the digit key codes being
            // consecutive: 7 gives Alpha0 + 7. The first arm must stay limited to 9, or 10 and 11
            // would run past the digit keys.
            var key = values[i] switch { <= 9 => KeyCode.Alpha0 + values[i], 10 => StarKey, _ => HashKey };
            // Three columns, four rows. The 0 is at index 10, so column 1 and row 3: x = 22 + 90 =
            // 112 and y = 126 + 180 = 306. The last row ends at 358, above DEL and CALL at the
            // bottom.
            var b = Button(go.transform, $"EnterCode({values[i]})", labels[i], 0, 0, 76, 52, 22 + (i % 3) * 90, 126 + (i / 3) * 60, key, fontSize: 26, face: Tile);
            b.onClick.Bind(phone, nameof(MobileFeature.EnterCode), values[i]);
        }
        var del = Button(go.transform, nameof(MobileFeature.delOneDigit), "DEL", 1, 1, 76, 50, -22, -14, DeleteKey, fontSize: 16, face: Tile);
        del.onClick.Bind(phone, nameof(MobileFeature.delOneDigit));
        var call = Button(go.transform, nameof(MobileFeature.spawntheCar), "", 0.5f, 1, 120, 50, 0, -14, CallKey, face: CallGreen);
        Picture(call.transform, "Handset", HandsetIcon.Value, r => r.At(0.5f, 0.5f, 34, 34));
        KeyCapLast(call.gameObject);
        call.onClick.Bind(phone, nameof(MobileFeature.spawntheCar));
        return go;
    }

    /// <summary>
    /// Plain text, one label per line since the breaks are made by hand; an empty string still uses
    /// up a 30 pixel row and serves as spacing.
    /// </summary>
    private static GameObject Tips(Transform s, MobileFeature phone)
    {
        var go = Screen(s, "TipsPanel", "TIPS");
        string[] tips =
        {
            "Call a contact: after a short",
            "wait the job comes to you.",
            "",
            "Or dial a job code and CALL:",
            "0000  helicopter lift",
            "1111  oil tanker run",
            "2222  car transport",
            "",
            "Put the phone away and it",
            "rings again in three minutes.",
        };
        // Rows 4 to 6 are the job codes and are picked out by index, so inserting or removing a
        // line above them means changing these numbers in both places.
        for (int i = 0; i < tips.Length; i++)
            Label(go.transform, "Tip" + i, tips[i], 15, TextAnchor.MiddleLeft, i is 4 or 5 or 6 ? Accent : TextMain, bold: i is 4 or 5 or 6,
                layout: r => r.At(0, 0, 270, 26, 22, 56 + i * 30));
        return go;
    }

    private static GameObject Dialling(Transform s, MobileFeature phone)
    {
        var go = Screen(s, "DialingNumberScreen", "CALLING");
        Picture(go.transform, "Avatar", AvatarSprite.Value, r => r.At(0.5f, 0, 120, 120, 0, 70));
        // callerName and the code label below start empty and are handed to the controller, which
        // needs both to show who or what is being called.
        phone.callerName = Label(go.transform, "callerName", "", 18, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.At(0.5f, 0, 280, 30, 0, 206));
        phone.codeDisplayOnDialingScreen = Label(go.transform, "codeDisplayOnDialingScreen", "", 26, TextAnchor.MiddleCenter, Accent, bold: true, layout: r => r.At(0.5f, 0, 280, 36, 0, 240));
        Label(go.transform, "Status", Strings.Text("connecting..."), 15, TextAnchor.MiddleCenter, TextSoft, layout: r => r.At(0.5f, 0, 280, 26, 0, 284));
        var hang = Node("HangUp", go.transform, r => r.At(0.5f, 1, 72, 72, 0, -30));
        // A radius of 36 is half of the 72 pixel side, which turns the box into a circle.
        Box(hang, HangRed, 36);
        Picture(hang.transform, "Handset", HandsetIcon.Value, r => r.At(0.5f, 0.5f, 38, 38));
        return go;
    }

    /// <summary>
    /// Does not go through Screen: it has no title or rule, brings its own full background, and so
    /// must switch itself off at the end.
    /// </summary>
    private static GameObject IncomingCall(Transform s, MobileFeature phone, GamePlayManager gm)
    {
        var go = Node("incomingCallPanel", s, r => r.Stretch());
        var back = go.AddComponent<Image>();
        back.color = Color.Hex("#0f1a2eff");
        // Takes the pointer so that clicks beside ANSWER do not reach a screen lying underneath.
        back.raycastTarget = true;
        Label(go.transform, "Incoming", "INCOMING CALL", 15, TextAnchor.MiddleCenter, TextSoft, bold: true, layout: r => r.At(0.5f, 0, 280, 26, 0, 26));
        Picture(go.transform, "Avatar", AvatarSprite.Value, r => r.At(0.5f, 0, 130, 130, 0, 64));
        // These two labels go to the GamePlayManager and not to the phone controller, so the
        // manager can set the text of a call; the strings here are what shows until it does.
        gm.headlineText = Label(go.transform, "headlineText", "DISPATCH", 22, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.At(0.5f, 0, 290, 34, 0, 212));
        gm.callText = Label(go.transform, "callText", "new job offers", 16, TextAnchor.MiddleCenter, Accent, layout: r => r.At(0.5f, 0, 280, 28, 0, 250));
        var answer = Button(go.transform, nameof(MobileFeature.AnswerCall), "", 0.5f, 1, 150, 70, 0, -40, CallKey, KeyCode.JoystickButton0, face: CallGreen);
        // Half the button's height of 70, giving fully rounded ends. The null-forgiving mark
        // relies on Button putting an Image on the object it returns.
        answer.GetComponent<Image>()!.cornerRadius = 35;
        Picture(answer.transform, "Handset", HandsetIcon.Value, r => r.At(0.5f, 0.5f, 40, 40));
        Label(go.transform, "AnswerText", "ANSWER", 15, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.At(0.5f, 1, 200, 24, 0, -12));
        KeyCapLast(answer.gameObject);
        answer.onClick.Bind(phone, nameof(MobileFeature.AnswerCall));
        go.SetActive(false);
        return go;
    }

    // ------------------------------------------------------------------ drawn art (painted once per run)

    private static readonly Lazy<Sprite> HandsetSprite = new(() =>
    {
        // Layers are painted back to front: rim, outline, face, then the details, so the order of
        // calls matters.
        var p = new PixelPainter((int)Width, (int)Height);
        p.RoundRect(0, 0, Width, Height, 46, Color.Hex("#0c0e12"));
        p.RoundRectOutline(1, 1, Width - 2, Height - 2, 45, 3, Color.Hex("#5b6372"));
        p.RoundRect(8, 8, Width - 16, Height - 16, 40, Color.Hex("#15181e"));
        // speaker slot and front camera
        p.RoundRect(Width / 2 - 34, 26, 68, 8, 4, Color.Hex("#2b303a"));
        p.Circle(Width / 2 + 54, 30, 6, Color.Hex("#1f2a3c"));
        p.Circle(Width / 2 + 54, 30, 2.5f, Color.Hex("#4a78c0"));
        // side keys
        p.RoundRect(0, 140, 4, 60, 2, Color.Hex("#3a404c"));
        p.RoundRect(0, 214, 4, 40, 2, Color.Hex("#3a404c"));
        p.RoundRect(Width - 4, 170, 4, 80, 2, Color.Hex("#3a404c"));
        return p.ToSprite("phone handset");
    });

    /// <summary>
    /// Lazy runs the painter on the first read of Value and keeps the sprite, so building the phone
    /// again does not paint again.
    /// </summary>
    private static readonly Lazy<Sprite> ScreenSprite = new(() =>
    {
        int w = (int)ScreenW, h = (int)ScreenH;
        var p = new PixelPainter(w, h);
        p.RoundRect(0, 0, w, h, 22, ScreenTop);
        // a soft glow low on the wallpaper
        p.Shape(Sd.Ellipse(w * 0.5f, h * 0.95f, w * 0.9f, h * 0.45f), Color.Hex("#2e4b7a80"), 60f);
        p.Shape(Sd.Ellipse(w * 0.2f, h * 0.1f, w * 0.5f, h * 0.2f), Color.Hex("#3b2a5a55"), 60f);
        return p.ToSprite("phone screen");
    });

    /// <summary>
    /// The nub at 35 to 39 stands clear of the outline, which ends at 34. The green fill has a
    /// fixed width of 22 and does not follow any charge.
    /// </summary>
    private static readonly Lazy<Sprite> BatterySprite = new(() =>
    {
        var p = new PixelPainter(40, 18);
        p.RoundRectOutline(1, 1, 33, 16, 4, 2, Color.Hex("#d8dde6"));
        p.RoundRect(35, 6, 4, 6, 1, Color.Hex("#d8dde6"));
        p.RoundRect(4, 4, 22, 10, 2, Color.Hex("#3ccf6e"));
        return p.ToSprite("phone battery");
    });

    /// <summary>
    /// Starts an app icon with its rounded tile and returns the painter, so calls can be chained on
    /// it. Each call makes a new painter, so icons never draw into one another.
    /// </summary>
    private static PixelPainter Icon(Color back)
    {
        var p = new PixelPainter(64, 64);
        p.RoundRect(0, 0, 64, 64, 16, back);
        return p;
    }

    private static readonly Lazy<Sprite> ContactsIcon = new(() =>
        Icon(Color.Hex("#f29b38")).Circle(32, 24, 11, Color.white).Ellipse(32, 52, 20, 13, Color.white).ToSprite("app contacts"));

    private static readonly Lazy<Sprite> DialerIcon = new(() =>
    {
        var p = Icon(Color.Hex("#2fbf5b"));
        // Dots at x 18, 32, 46 and y 16, 29, 42; the single one below at y 55 continues the step
        // of 13 as the keypad's 0.
        for (int r = 0; r < 3; r++) for (int c = 0; c < 3; c++) p.Circle(18 + c * 14, 16 + r * 13, 4.5f, Color.white);
        p.Circle(32, 55, 4.5f, Color.white);
        return p.ToSprite("app dialer");
    });

    private static readonly Lazy<Sprite> CarIcon = new(() =>
    {
        var p = Icon(Color.Hex("#3b82f6"));
        p.RoundRect(8, 30, 48, 16, 6, Color.white);
        p.Polygon(Color.white, new Vector2(17, 31), new Vector2(24, 18), new Vector2(42, 18), new Vector2(50, 31));
        // The windows are painted in the tile's own blue over the white cabin, so they look cut
        // out; change all three blues together.
        p.Polygon(Color.Hex("#3b82f6"), new Vector2(22, 30), new Vector2(27, 22), new Vector2(31, 22), new Vector2(31, 30));
        p.Polygon(Color.Hex("#3b82f6"), new Vector2(35, 30), new Vector2(35, 22), new Vector2(40, 22), new Vector2(45, 30));
        p.Circle(19, 46, 6, Color.Hex("#1b1b1b")).Circle(45, 46, 6, Color.Hex("#1b1b1b"));
        return p.ToSprite("app cars");
    });

    private static readonly Lazy<Sprite> PawIcon = new(() =>
        Icon(Color.Hex("#a855f7")).Ellipse(32, 42, 13, 11, Color.white).Circle(18, 27, 6, Color.white).Circle(27, 18, 6, Color.white)
            .Circle(37, 18, 6, Color.white).Circle(46, 27, 6, Color.white).ToSprite("app pets"));

    private static readonly Lazy<Sprite> BikeIcon = new(() =>
    {
        var p = Icon(Color.Hex("#ef4444"));
        // The frame lines below start and end at the wheel centres (17, 42) and (47, 42), so
        // moving a wheel means moving its lines too.
        p.Ring(17, 42, 9, 3, Color.white).Ring(47, 42, 9, 3, Color.white);
        p.Line(17, 42, 28, 26, 3, Color.white).Line(28, 26, 42, 26, 3, Color.white).Line(42, 26, 47, 42, 3, Color.white);
        p.Line(28, 26, 32, 42, 3, Color.white).Line(32, 42, 17, 42, 3, Color.white).Line(40, 20, 46, 20, 3, Color.white);
        return p.ToSprite("app bikes");
    });

    private static readonly Lazy<Sprite> TipsIcon = new(() =>
        Icon(Color.Hex("#eab308")).Circle(32, 26, 13, Color.white).RoundRect(25, 38, 14, 8, 2, Color.white)
            .RoundRect(27, 48, 10, 4, 2, Color.white).ToSprite("app tips"));

    private static readonly Lazy<Sprite> AvatarSprite = new(() =>
    {
        var p = new PixelPainter(96, 96);
        p.Circle(48, 48, 47, Color.Hex("#3a4a66"));
        p.Circle(48, 38, 17, Color.Hex("#e8c39e"));
        // The shoulders' ellipse reaches down to y = 92 + 30 = 122, beyond the 96 pixel picture,
        // so it is intersected with the backing circle to keep it from spilling past the round
        // edge.
        p.Shape(Sd.Intersect(Sd.Ellipse(48, 92, 34, 30), Sd.Circle(48, 48, 47)), Color.Hex("#ff8a1f"));
        p.RoundRect(30, 18, 36, 10, 5, Color.Hex("#2b2b2b"));
        return p.ToSprite("phone avatar");
    });

    /// <summary>
    /// Has no tile behind it, unlike the app icons, so the white shape sits directly on the green
    /// or red of the button that carries it.
    /// </summary>
    private static readonly Lazy<Sprite> HandsetIcon = new(() =>
    {
        // a telephone receiver: ear and mouth pieces joined by a curved grip
        var p = new PixelPainter(48, 48);
        var white = Color.white;
        p.Arc(30, 16, 16, 7, 90, 180, white);
        p.Shape(Sd.RoundRect(5, 5, 13, 17, 5), white);
        p.Shape(Sd.RoundRect(26, 28, 17, 13, 5), white);
        return p.ToSprite("handset icon");
    });
}
