using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>
/// Presses and releases that arrive as events between two frames (a touchpad tap, a synthetic click, a key
/// struck and let go at once) count once, as the desktop's keyboard and mouse deliver them.
/// </summary>
public class QuickTapTests
{
    /// <summary>A device fed with events, as the desktop device is: it plays them through a tap queue.</summary>
    private sealed class EventDevice : IInputDevice
    {
        private readonly TapQueue _keys = new(InputState.KeyCount);
        private readonly TapQueue _mouse = new(3);
        private readonly bool[] _keyHeld = new bool[InputState.KeyCount];
        private bool _mouseHeld;

        public void KeyPress(KeyCode k) { _keys.Press((int)k); _keyHeld[(int)k] = true; }
        public void KeyRelease(KeyCode k) { _keys.Release((int)k); _keyHeld[(int)k] = false; }
        public void MousePress() { _mouse.Press(0); _mouseHeld = true; }
        public void MouseRelease() { _mouse.Release(0); _mouseHeld = false; }

        public void Poll(InputState s)
        {
            for (int i = 0; i < InputState.KeyCount; i++) s.keys[i] |= _keys.Frame(i, _keyHeld[i]);
            s.mouseButtons[0] |= _mouse.Frame(0, _mouseHeld);
            s.keys[(int)KeyCode.Mouse0] |= s.mouseButtons[0];
        }
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_is_one_click()
    {
        var host = Host();
        var dev = new EventDevice();
        host.app.input.devices.Add(dev);
        var b = Button(Canvas().transform, "Play", 0.5f, 0.5f);
        var n = new Counter(b);
        host.Frame();
        host.input.MoveMouse(Centre(b));
        host.Frame();

        dev.MousePress(); dev.MouseRelease();
        host.RunFrames(3);
        Assert.Equal((1, 1, 1), (n.downs, n.ups, n.clicks));

        // two quick clicks in one frame are two clicks, one after the other
        dev.MousePress(); dev.MouseRelease(); dev.MousePress(); dev.MouseRelease();
        host.RunFrames(6);
        Assert.Equal(3, n.clicks);
    }

    [Theory]
    [InlineData(false)] // struck and let go between two frames
    [InlineData(true)]  // let go and struck again between two frames while held
    public void A_key_tap_between_frames_is_one_key_press(bool heldBefore)
    {
        var host = Host();
        var dev = new EventDevice();
        host.app.input.devices.Add(dev);
        host.Frame();
        if (heldBefore) { dev.KeyPress(KeyCode.Minus); host.RunFrames(3); }
        int downs = 0;
        var counter = new GameObject("Counter").AddComponent<KeyDownCounter>();
        counter.onDown = () => downs++;

        if (heldBefore) { dev.KeyRelease(KeyCode.Minus); dev.KeyPress(KeyCode.Minus); dev.KeyRelease(KeyCode.Minus); }
        else { dev.KeyPress(KeyCode.Minus); dev.KeyRelease(KeyCode.Minus); }
        host.RunFrames(4);
        Assert.Equal(1, downs);
        Assert.False(Input.GetKey(KeyCode.Minus));
    }

    [Fact]
    public void A_held_key_stays_held_and_a_button_hotkey_tap_clicks_once()
    {
        var host = Host();
        var dev = new EventDevice();
        host.app.input.devices.Add(dev);
        var b = Button(Canvas().transform, "Gear", 0.5f, 0.5f);
        b.hotkey = KeyCode.G;
        var n = new Counter(b);
        host.Frame();

        dev.KeyPress(KeyCode.G); dev.KeyRelease(KeyCode.G);
        host.RunFrames(3);
        Assert.Equal(1, n.clicks);

        dev.KeyPress(KeyCode.W);
        host.RunFrames(5);
        Assert.True(Input.GetKey(KeyCode.W));
        dev.KeyRelease(KeyCode.W);
        host.Frame();
        Assert.False(Input.GetKey(KeyCode.W));
    }

    /// <summary>
    /// Delivered presses against a sampled state one frame at a time: "d" a press delivered in that frame, "s"
    /// the sample is held, "." neither. The result lists the missed clicks per frame.
    /// </summary>
    [Theory]
    [InlineData(new[] { "d", ".", "." }, new[] { 0, 1, 0 })]         // a tap the samples never saw
    [InlineData(new[] { "ds", "s", "." }, new[] { 0, 0, 0 })]        // a press seen by both
    [InlineData(new[] { "d", "s", "s", "." }, new[] { 0, 0, 0, 0 })] // the sample a frame late
    [InlineData(new[] { "s", "ds", "." }, new[] { 0, 0, 0 })]        // the delivered press a frame late
    [InlineData(new[] { "dd", ".", "." }, new[] { 0, 2, 0 })]        // two taps in one frame
    [InlineData(new[] { "ds", "d", "." }, new[] { 0, 0, 1 })]        // held, then let go and tapped again
    public void Missed_clicks_are_the_delivered_presses_no_sampled_rise_matched(string[] frames, int[] expected)
    {
        var m = new MissedClicks();
        var got = new int[frames.Length];
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (var c in frames[f]) if (c == 'd') m.Delivered();
            got[f] = m.Missed(frames[f].Contains('s'));
        }
        Assert.Equal(expected, got);
    }
}

public sealed class KeyDownCounter : Behaviour
{
    public Action? onDown;
    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Minus)) onDown?.Invoke();
    }
}
