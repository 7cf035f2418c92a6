/*
 * Drives UI controls through a simulated host with pointer, keyboard, gamepad and scripted clicks,
 * and checks what they report. The tests build their widgets, run a frame so that layout exists,
 * and only then send input. Pointer calls take effect at once, whereas held keys and scripted
 * clicks need further frames to play out. Counter tallies a button's downs, ups and clicks as
 * running totals, so later assertions in a test include earlier presses, and PointerProbe logs the
 * events that reached the object.
 */
using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

public class UiInputTests
{
    [Fact]
    public void A_pointer_click_holds_then_clicks_only_when_released_over_the_same_button()
    {
        var host = Host();
        var canvas = Canvas();
        var b = Button(canvas.transform, "Play", 0.5f, 0.5f);
        var n = new Counter(b);
        var probe = b.gameObject.AddComponent<PointerProbe>();
        host.Frame();
        var p = Centre(b);

        // No frame runs between the press and the assertion, so isHeld has to change inside the
        // PointerDown call itself.
        host.PointerDown(p);
        Assert.True(b.isHeld);
        Assert.Equal((1, 0, 0), (n.downs, n.ups, n.clicks));
        host.PointerMove(p + new Vector2(5, 0));
        host.PointerUp(p + new Vector2(5, 0));
        Assert.False(b.isHeld);
        Assert.Equal((1, 1, 1), (n.downs, n.ups, n.clicks));
        // The five-pixel move stays on the button, so it logs a drag and does not cancel the
        // click.
        Assert.Equal(new[] { "down", "drag", "up" }, probe.log);

        // dragged off before letting go: no click
        host.PointerDown(p);
        host.PointerMove(new Vector2(5, 5));
        host.PointerUp(new Vector2(5, 5));
        // The second press still gets its matching up, because the release is reported wherever it
        // happens; only the click depends on the pointer being over the button.
        Assert.Equal((2, 2, 1), (n.downs, n.ups, n.clicks));

        // pressed elsewhere and released over it: no click either
        host.PointerDown(new Vector2(5, 5));
        host.PointerUp(p);
        Assert.Equal(1, n.clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_pointer_hotkey_and_script()
    {
        var host = Host();
        var canvas = Canvas();
        var b = Button(canvas.transform, "Pay", 0.5f, 0.5f);
        b.hotkey = KeyCode.P;
        b.interactable = false;
        var n = new Counter(b);
        var probe = b.gameObject.AddComponent<PointerProbe>();
        host.Frame();

        host.PointerDown(Centre(b));
        Assert.False(b.isHeld);
        host.PointerUp(Centre(b));
        // Ten frames at 60 a second last about 0.17 s, enough for the 0.1 s key press to begin and
        // end.
        host.Hold(KeyCode.P, 0.1f);
        host.RunFrames(10);
        var a = host.ui.Click("Pay");
        Assert.Equal(UiActionStatus.NotInteractable, a.status);
        // An accepted scripted click takes two frames to finish, so a wrongly queued one would
        // show up in the counts below.
        host.RunFrames(2);
        Assert.Equal((0, 0, 0), (n.downs, n.ups, n.clicks));
        Assert.Empty(probe.log);

        // made interactable again it works; made non-interactable while held it lets go without a click
        b.interactable = true;
        host.PointerDown(Centre(b));
        Assert.True(b.isHeld);
        b.interactable = false;
        // The loss of interactability is picked up by the frame, which sends the up without a
        // click. The later PointerUp then finds no press to end, so ups stays at 1.
        host.Frame();
        Assert.False(b.isHeld);
        host.PointerUp(Centre(b));
        Assert.Equal((1, 1, 0), (n.downs, n.ups, n.clicks));
    }

    [Fact]
    public void A_pedal_stays_held_across_frames_and_is_let_go_when_hidden()
    {
        var host = Host();
        var canvas = Canvas();
        var gas = Button(canvas.transform, "Gas", 1, 1, 120, 200, -20, -20);
        var n = new Counter(gas);
        var probe = gas.gameObject.AddComponent<PointerProbe>();
        int heldFrames = 0;
        host.Frame();

        host.PointerDown(Centre(gas));
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            if (gas.isHeld) heldFrames++;
        }
        // Held state is continuous while the down is a single event: thirty frames of holding
        // still leave downs at 1.
        Assert.Equal(30, heldFrames);
        Assert.Equal(1, n.downs);

        gas.gameObject.SetActive(false); // the driving controls are hidden mid-press
        host.Frame();
        Assert.False(gas.isHeld);
        Assert.Equal(1, n.ups);
        // The pedal is shown again before the finger lifts, to prove that the interrupted press is
        // not resumed: the release over it adds neither a second up nor a click.
        gas.gameObject.SetActive(true);
        host.PointerUp(Centre(gas));
        Assert.Equal((1, 1, 0), (n.downs, n.ups, n.clicks));
        Assert.Equal(new[] { "down", "up" }, probe.log);
    }

    [Fact]
    public void Hotkeys_hold_while_the_key_is_held_click_on_key_down_and_the_topmost_button_wins()
    {
        var host = Host();
        var hud = Canvas("Hud", 0);
        var popup = Canvas("Popup", 10);
        var horn = Button(hud.transform, "Horn", 0.2f, 0.8f);
        horn.hotkey = KeyCode.Space;
        var ok = Button(popup.transform, "Ok", 0.5f, 0.5f);
        ok.hotkey = KeyCode.Space;
        var light = Button(hud.transform, "Light", 0.8f, 0.8f);
        light.hotkey = KeyCode.L;
        light.altHotkey = KeyCode.JoystickButton3;
        var nHorn = new Counter(horn);
        var nOk = new Counter(ok);
        var nLight = new Counter(light);
        var probe = ok.gameObject.AddComponent<PointerProbe>();
        host.Frame();

        // The hold lasts 0.5 s. The check after one frame and 0.3 s falls inside it, and the one a
        // further 0.3 s later, at about 0.62 s, falls after it.
        host.Hold(KeyCode.Space, 0.5f);
        host.Frame();
        Assert.True(ok.isHeld);
        // A hotkey clicks on the way down, unlike the pointer, which clicks on release, so downs
        // and clicks are both 1 while the key is still held.
        Assert.Equal((1, 1), (nOk.downs, nOk.clicks));
        host.RunSeconds(0.3f);
        Assert.True(ok.isHeld);
        Assert.Equal(1, nOk.clicks); // a held key clicks once
        host.RunSeconds(0.3f);
        Assert.False(ok.isHeld);
        Assert.Equal(1, nOk.ups);
        // Key presses reach the same handlers as the pointer but are logged with a "(key)" suffix.
        Assert.Equal(new[] { "down(key)", "up(key)" }, probe.log);
        // Horn shares Space but sits on the canvas with the lower order, so it must not see even a
        // down.
        Assert.Equal(0, nHorn.downs);

        // with the popup hidden the key reaches the button below
        popup.gameObject.SetActive(false);
        host.Hold(KeyCode.Space, 0.1f);
        host.RunFrames(10);
        Assert.Equal((1, 1, 1), (nHorn.downs, nHorn.ups, nHorn.clicks));

        // the gamepad twin works like the key
        host.Hold(KeyCode.JoystickButton3, 0.05f);
        host.RunFrames(5);
        Assert.Equal(1, nLight.clicks);

        // a hidden button's hotkey does nothing
        light.gameObject.SetActive(false);
        host.Hold(KeyCode.L, 0.05f);
        host.RunFrames(5);
        // The count is still the 1 left by the gamepad press.
        Assert.Equal(1, nLight.clicks);
    }

    /// <summary>
    /// The flag says whether the hotkey should get through, which is not always what the pointer
    /// may do: the banner canvas lets the key pass and still stops a click.
    /// </summary>
    [Theory]
    [InlineData("modal canvas", false)]
    [InlineData("later sibling", false)]
    [InlineData("banner canvas", true)]
    [InlineData("earlier sibling", true)]
    [InlineData("shade off to the side", true)]
    public void A_hotkey_acts_only_for_a_button_the_pointer_could_reach(string cover, bool reaches)
    {
        var host = Host();
        var hud = Canvas("Hud", 0);
        var horn = Button(hud.transform, "Horn", 0.5f, 0.5f);
        horn.hotkey = KeyCode.H;
        var nHorn = new Counter(horn);
        switch (cover)
        {
            case "modal canvas":
                Panel(Canvas("Notice", 5).transform, "Shade", blocks: true);
                break;
            case "later sibling":
                // Added after the button under the same canvas, the panel is drawn over it, so
                // covering works within one canvas as well as between canvases.
                Panel(hud.gameObject.transform, "Shade", blocks: true);
                break;
            case "banner canvas":
                var banner = Canvas("Banner", 5);
                // This switch frees only the keys; the strip still blocks the pointer, as the last
                // assertion checks.
                banner.blocksHotkeys = false;
                Panel(banner.transform, "Strip", blocks: true);
                break;
            case "earlier sibling":
                // a backdrop drawn before the button lies beneath it
                Panel(hud.gameObject.transform, "Backdrop", blocks: true).transform.SetSiblingIndex(0);
                break;
            case "shade off to the side":
                var side = Panel(Canvas("Notice", 5).transform, "Shade", blocks: true);
                // Shrunk to 300 by 200 in the top-left corner, the shade no longer reaches the
                // button at (640, 360), so a higher blocking canvas matters only where it
                // overlaps.
                side.GetComponent<RectTransform>()!.At(0, 0, 300, 200);
                break;
        }
        host.Frame();

        host.Hold(KeyCode.H, 0.05f);
        host.RunFrames(5);
        Assert.Equal(reaches ? (1, 1) : (0, 0), (nHorn.downs, nHorn.clicks));
        // the pointer meets the same cover, except that a banner strip does take its clicks
        var pointer = cover is "banner canvas" ? UiActionStatus.Covered : reaches ? UiActionStatus.Queued : UiActionStatus.Covered;
        // Click returns its verdict at once, so no frame is needed: Queued means the button could
        // be reached, and the click itself is never played out here.
        Assert.Equal(pointer, host.ui.Click("Horn").status);
    }

    [Fact]
    public void A_modal_keeps_a_shared_key_for_its_own_button_and_lets_it_go_when_it_closes()
    {
        var host = Host();
        var hud = Canvas("Hud", 0);
        var pause = Button(hud.transform, "Pause", 0.5f, 0.5f);
        pause.hotkey = KeyCode.Escape;
        var close = Button(hud.transform, "Close", 0.9f, 0.1f); // outside the notice's card, under its shade
        close.hotkey = KeyCode.Return;
        var notice = Canvas("Notice", 5);
        Panel(notice.transform, "Shade", blocks: true);
        var ok = Button(notice.transform, "Ok", 0.5f, 0.5f);
        ok.hotkey = KeyCode.Escape;
        // The listener hides the notice while Escape is still down, which sets up the risk that
        // the same press falls through to Pause.
        ok.onClick.AddListener(() => notice.gameObject.SetActive(false));
        var nPause = new Counter(pause);
        var nClose = new Counter(close);
        var nOk = new Counter(ok);
        host.Frame();

        host.Hold(KeyCode.Return, 0.05f);
        host.RunFrames(5);
        host.Hold(KeyCode.Escape, 0.05f);
        host.RunFrames(5);
        // Close gets nothing although no button in the notice uses Return, because the shade
        // covers it. Pause stays at 0 because the Escape press that closed the notice is not
        // handed on to the button beneath.
        Assert.Equal((0, 1, 0), (nPause.clicks, nOk.clicks, nClose.clicks));
        Assert.False(notice.gameObject.activeSelf);

        // with the notice gone the keys reach the buttons beneath
        host.Hold(KeyCode.Escape, 0.05f);
        host.RunFrames(5);
        host.Hold(KeyCode.Return, 0.05f);
        host.RunFrames(5);
        // These are running totals: Pause and Close gain one click each, and Ok keeps its single
        // click from before.
        Assert.Equal((1, 1, 1), (nPause.clicks, nOk.clicks, nClose.clicks));
    }

    [Fact]
    public void A_text_field_takes_the_keyboard_by_its_key_and_Return_submits_while_Escape_only_ends_the_edit()
    {
        var host = Host();
        var canvas = Canvas();
        var go = new GameObject("Name", canvas.transform);
        go.AddComponent<RectTransform>().At(0.5f, 0.3f, 300, 50);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.hotkey = KeyCode.N;
        var submitted = new List<string>();
        var ended = 0;
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(_ => ended++);
        var back = Button(canvas.transform, "Back", 0.1f, 0.1f);
        back.hotkey = KeyCode.Escape;
        var nBack = new Counter(back);
        host.Frame();

        // The character is sent together with the key that focuses the field, as a real keyboard
        // would do; if it leaked in, the text below would be "nKim".
        host.input.Type("n"); // the focusing key's own letter is not typed
        // A hold of zero seconds still has to register as a full key press.
        host.Hold(KeyCode.N, 0);
        host.RunFrames(2);
        Assert.True(field.isFocused);
        host.input.Type("Kim");
        host.RunFrames(2);
        Assert.Equal("Kim", field.text);
        host.Hold(KeyCode.Escape, 0);
        host.RunFrames(3);
        Assert.False(field.isFocused);
        // Back also listens for Escape, yet stays at 0 clicks: the focused field uses up the key,
        // ends the edit and submits nothing.
        Assert.Equal((1, 0, 0), (ended, submitted.Count, nBack.clicks));

        // Focusing again keeps the text, so Return can submit "Kim" without further typing. Return
        // also ends the edit, which brings ended to 2.
        host.Hold(KeyCode.N, 0);
        host.RunFrames(2);
        host.Hold(KeyCode.Return, 0);
        host.RunFrames(3);
        Assert.Equal(new[] { "Kim" }, submitted);
        Assert.Equal(2, ended);
        host.Hold(KeyCode.Escape, 0);
        host.RunFrames(3);
        // With the field no longer focused, the same Escape key now reaches Back.
        Assert.Equal(1, nBack.clicks);
    }

    [Fact]
    public void A_slider_follows_the_dragged_pointer_and_a_stepped_scroll_bar_snaps()
    {
        var host = Host();
        var canvas = Canvas();
        var go = new GameObject("Volume", canvas.transform);
        go.AddComponent<RectTransform>().At(0.5f, 0.5f, 400, 40); // (440, 340) to (840, 380)
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.maxValue = 100;
        var fill = new GameObject("Fill", go.transform);
        fill.AddComponent<RectTransform>().Stretch();
        slider.fillImage = fill.AddComponent<Image>();
        slider.fillImage.type = ImageType.Filled;
        var area = new GameObject("Handle Area", go.transform);
        area.AddComponent<RectTransform>().Stretch();
        var handle = new GameObject("Handle", area.transform);
        slider.handleRect = handle.AddComponent<RectTransform>().At(0, 0.5f, 20, 40);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        host.Frame();

        // The value is the pointer's share of the 400-pixel width: (540 - 440) / 400 gives 25 and
        // x = 740 gives 75. At x = 2000 it is clamped to 100, and the release at that same point
        // reports no further value.
        host.PointerDown(new Vector2(540, 360));
        host.PointerMove(new Vector2(740, 350));
        host.PointerMove(new Vector2(2000, 350));
        host.PointerUp(new Vector2(2000, 350));
        Assert.Equal(new[] { 25f, 75f, 100f }, seen, new FloatTolerance(0.01f));
        Assert.Equal(1f, slider.fillImage.fillAmount);
        // The handle is moved through its anchors, as a fraction of the handle area, so the
        // maximum value puts the anchor at 1.
        Assert.Equal(1f, slider.handleRect.anchorMin.X);

        // a three-position gear lever: 0 at the top, 0.5 in the middle
        var lever = new GameObject("Gear", canvas.transform);
        // This overlaps the slider at the screen centre; as the later sibling the lever lies on
        // top and receives the presses below.
        lever.AddComponent<RectTransform>().At(0.5f, 0.5f, 100, 300); // (590, 210) to (690, 510)
        lever.AddComponent<Image>();
        var bar = lever.AddComponent<Scrollbar>();
        bar.numberOfSteps = 3;
        // The handle takes a fifth of the 300-pixel height, 60 pixels, which leaves 240 for
        // travel: its centre runs from y = 240 to y = 480, with 0.5 at y = 360.
        bar.size = 0.2f;
        bar.SetValueWithoutNotify(0.5f);
        var positions = new List<float>();
        bar.onValueChanged.AddListener(positions.Add);
        host.Frame();
        host.PointerDown(new Vector2(640, 360)); // on the handle: it is grabbed where it was touched
        Assert.Empty(positions);
        // At y = 240 the handle is at the top, 0. At y = 355 the raw value is 115 / 240, about
        // 0.48, and snaps to 0.5. At y = 600 it is clamped to 1.
        host.PointerMove(new Vector2(640, 240));
        host.PointerMove(new Vector2(640, 355));
        host.PointerMove(new Vector2(640, 600));
        host.PointerUp(new Vector2(640, 600));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, positions);
    }

    [Fact]
    public void A_text_field_takes_printable_characters_within_its_limit_and_ends_on_return_or_a_click_elsewhere()
    {
        var host = Host();
        var canvas = Canvas();
        var go = new GameObject("Name", canvas.transform);
        go.AddComponent<RectTransform>().At(0.5f, 0.3f, 300, 50);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.characterLimit = 5;
        var label = new GameObject("Text", go.transform);
        label.AddComponent<RectTransform>().Stretch();
        field.textComponent = label.AddComponent<Text>();
        var hint = new GameObject("Hint", go.transform);
        hint.AddComponent<RectTransform>().Stretch();
        field.placeholder = hint.AddComponent<Text>();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        var edit = Button(canvas.transform, "Edit", 0.5f, 0.8f);
        edit.hotkey = KeyCode.E;
        var nEdit = new Counter(edit);
        host.Frame();

        host.PointerDown(Centre(field));
        host.PointerUp(Centre(field));
        Assert.True(field.isFocused);
        // The tab, the bell character and the emoji are dropped and do not use up the limit; of
        // the letters left, "abcde" fills the five places and "fg" is cut off.
        host.input.Type("ab\tc\u0007d\U0001F600efg");
        host.Hold(KeyCode.E, 0.02f); // typing an 'e' does not press the E button
        host.Frame();
        Assert.Equal("abcde", field.text);
        Assert.Equal("abcde", field.textComponent.text);
        Assert.Equal(0, nEdit.clicks);
        // The hint disappears from the draw list once the field has text, although its object
        // stays active.
        Assert.DoesNotContain(host.ui.DrawList.ToArray(), i => i.source == field.placeholder);

        // A tap this short removes one character only, since repeating needs a longer hold.
        host.Hold(KeyCode.Backspace, 0.02f);
        host.RunFrames(3);
        Assert.Equal("abcd", field.text);
        host.Hold(KeyCode.Return, 0.02f);
        host.RunFrames(3);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "abcd" }, ended);

        // a held Backspace repeats; a click elsewhere ends the edit
        host.PointerDown(Centre(field));
        host.PointerUp(Centre(field));
        // Four characters remain, so the single press has to repeat at least three times within
        // 0.7 s to empty the field.
        host.Hold(KeyCode.Backspace, 0.7f);
        host.RunSeconds(0.8f);
        Assert.Equal("", field.text);
        host.PointerDown(new Vector2(5, 5));
        host.PointerUp(new Vector2(5, 5));
        Assert.False(field.isFocused);
        // The end-of-edit event carries the final text, and it fires for an emptied field too.
        Assert.Equal(new[] { "abcd", "" }, ended);
    }

    [Fact]
    public void A_scripted_click_holds_the_button_for_one_frame_then_clicks()
    {
        var host = Host();
        var canvas = Canvas();
        var b = Button(canvas.transform, "SelectModes(0)", 0.5f, 0.5f);
        var n = new Counter(b);
        host.Frame();

        // The name is matched literally, brackets included. The returned object is live: its
        // status goes from Queued to Done as the frames run.
        var a = host.ui.Click("SelectModes(0)");
        Assert.Equal(UiActionStatus.Queued, a.status);
        // The first frame only presses and the second releases and clicks, so code that watches
        // isHeld sees the button held for a frame.
        host.Frame();
        Assert.True(b.isHeld);
        Assert.Equal(0, n.clicks);
        host.Frame();
        Assert.False(b.isHeld);
        Assert.Equal((1, 1, 1), (n.downs, n.ups, n.clicks));
        Assert.Equal(UiActionStatus.Done, a.status);
    }

    [Theory]
    [InlineData("hidden", UiActionStatus.Hidden, "'Play' is hidden ('Menu' is switched off)")]
    [InlineData("locked", UiActionStatus.NotInteractable, "'Play' is not interactable")]
    [InlineData("covered", UiActionStatus.Covered, "'Play' is covered by 'Shade'")]
    [InlineData("missing", UiActionStatus.NotFound, "no object named 'Play'")]
    [InlineData("offscreen", UiActionStatus.Hidden, "'Play' is outside the screen")]
    public void A_scripted_click_says_why_it_cannot_happen(string setup, UiActionStatus status, string message)
    {
        var host = Host();
        var canvas = Canvas();
        var menu = Panel(canvas.transform, "Menu");
        var b = Button(menu.transform, "Play", 0.5f, 0.5f);
        switch (setup)
        {
            // The parent is switched off rather than the button, so the message has to name the
            // ancestor that hides it.
            case "hidden": menu.SetActive(false); break;
            case "locked": b.interactable = false; break;
            case "covered": Panel(Canvas("Modal", 3).transform, "Shade", blocks: true); break;
            case "missing": b.gameObject.name = "Other"; break;
            // 3000 units right of centre lies far beyond a screen 1280 units wide. The object is
            // still active, but it is reported as Hidden with a message of its own.
            case "offscreen": b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(3000, 0); break;
        }
        host.Frame();
        var a = host.ui.Click("Play");
        Assert.Equal(status, a.status);
        // Only the start is compared, so a message may go on with more detail.
        Assert.StartsWith(message, a.message);
    }
}
