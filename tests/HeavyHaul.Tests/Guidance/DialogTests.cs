/*
 * Drives the Dialog component on the scene's own speech panel and measures it in game time. Scene
 * builds a level and puts lines and clips into the Dialog while its panel is still hidden; a test
 * then activates the panel, which starts the conversation, and steps frames. Progress is read from
 * managerCurrentClip, the panels' active state and the shown text. Mode and level choose the
 * behaviour under test: voiced lines in an opening level, silent ones of fixed length elsewhere,
 * and different endings.
 */
using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// The conversation player of the first job, on the gameplay scene's own speech panels: how long each line stays,
/// whose panel it is in, the voice, and the hand-over after the fourth line; and the same player elsewhere.
/// </summary>
public sealed class DialogTests
{
    /// <summary>
    /// Exactly four, because the hand-over comes after the fourth line.
    /// </summary>
    private static readonly string[] Four = { "line 0", "line 1", "line 2", "line 3" };

    /// <summary>A gameplay scene whose conversation has the given lines and voice lengths (null: no clip).</summary>
    private static (Harness f, Dialog d) Scene(int mode, int level, string[] lines, float?[]? voices = null)
    {
        // The caller owns the returned harness and has to dispose it, which is why each test wraps
        // its body in using (f).
        var f = Harness.Level(mode, level, beforeStart: gm => gm.carTransportPath = Harness.TestPrefix);
        var d = f.gm.dialogPanel!.GetComponent<Dialog>()!;
        d.dialogText = lines;
        // Without given lengths each line gets a 2 s clip; a null inside a given array leaves that
        // line without a clip.
        var v = voices ?? lines.Select(_ => (float?)2f).ToArray();
        d.voice = v.Select((s, i) => s is { } len ? new AudioClip($"voice{i}", "", len) : null).ToArray();
        // Stops at the shorter of the two arrays, since the scene's voice objects and the test's
        // lines can differ in number.
        for (int i = 0; i < d.SoundVoice.Length && i < d.voice.Length; i++)
            d.SoundVoice[i]!.GetComponent<AudioSource>()!.clip = d.voice[i];
        return (f, d);
    }

    /// <summary>Game seconds from now until the conversation's current line is no longer line <paramref name="i"/>
    /// (or the panel goes).</summary>
    private static double LineStays(Harness f, Dialog d, int i)
    {
        // Counts from the call, not from when the line began, so call it as line i starts. Calls
        // for successive lines join up, each starting where the one before ended.
        double from = Time.timeD;
        f.host.RunUntil(() => d.managerCurrentClip != i || !d.gameObject.activeSelf, 30f);
        return Time.timeD - from;
    }

    [Theory]
    [InlineData(4.2f, 5.7)]   // a voiced line stays its voice and 1.5 s more
    [InlineData(null, 1.5)]   // a line without a clip stays 1.5 s
    public void In_the_opening_level_a_line_stays_its_voice_plus_a_pause(float? voice, double stays)
    {
        var (f, d) = Scene(0, 0, Four, new[] { voice, 1f, 1f, 1f });
        using (f)
        {
            f.gm.dialogPanel!.SetActive(true);
            f.Frames(1);
            Assert.Equal("line 0", d.playText!.text);
            Assert.Same(d.voice[0], d.ManagerAudioSource!.clip);
            // Comparing to one decimal absorbs the frame that ran before the measurement began.
            Assert.Equal(stays, LineStays(f, d, 0), 1);
        }
    }

    /// <summary>
    /// The row with mode 2 and level 0 shows that level 0 alone does not make an opening level.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 5)]
    [InlineData(2, 0)]
    public void Outside_the_opening_level_every_line_is_1_5_s_and_silent(int mode, int level)
    {
        // The 4.2 s clips are there to be ignored: if they counted, a line would stay 5.7 s
        // instead of 1.5 s.
        var (f, d) = Scene(mode, level, new[] { "a", "b", "c" }, new float?[] { 4.2f, 4.2f, 4.2f });
        using (f)
        {
            d.gameObject.SetActive(true);
            f.Frames(1);
            for (int i = 0; i < 2; i++) Assert.Equal(1.5, LineStays(f, d, i), 1);
            Assert.Equal("c", d.playText!.text);
            Assert.All(d.SoundVoice, s => Assert.False(s!.activeSelf));
        }
    }

    [Fact]
    public void The_speakers_take_turns_in_the_two_panels_and_each_line_is_spoken()
    {
        var (f, d) = Scene(0, 0, Four);
        using (f)
        {
            var own = f.gm.dialogPanel!;
            var second = f.gm.dialogPanel2!;
            var ownFace = own.GetComponent<Image>()!;
            var ownText = Harness.Named(own, "Text").GetComponent<Text>()!;
            var secondText = Harness.Named(second, "Text").GetComponent<Text>()!;
            var ownName = Harness.Named(own, "Speaker").GetComponent<Image>()!;
            own.SetActive(true);
            f.Frames(2);
            // (line, second panel up, own face on)
            foreach (var (line, secondUp, ownOn) in new[] { (0, true, false), (1, false, true), (2, true, false), (3, false, true) })
            {
                f.host.RunUntil(() => d.managerCurrentClip == line, 30f);
                // Gives the panels two frames to follow the change of line before they are
                // inspected.
                f.Frames(2);
                Assert.Equal(secondUp, second.activeSelf);
                Assert.Equal(ownOn, ownFace.enabled);
                Assert.Equal(ownOn, ownText.enabled);
                // the name tag shows with its panel's face
                Assert.Equal(ownOn, ownName.enabled);
                // Dialog sits on this panel, so on the other speaker's turn its image and text are
                // switched off while the object stays active.
                Assert.True(own.activeSelf, $"the driver's panel stays up (blank) at line {line}");
                if (secondUp) Assert.Equal(Four[line], secondText.text);
                else Assert.Equal(Four[line], ownText.text);
                Assert.True(d.SoundVoice[line]!.activeSelf, $"line {line} is spoken");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void After_the_fourth_line_the_driver_turns_and_walks_back_and_the_camera_cuts(int mode)
    {
        var (f, d) = Scene(mode, 0, Four, new float?[] { 1f, 1f, 1f, 1f });
        using (f)
        {
            var h = f.gm.Holder!;
            var cart = new GameObject("cart", h.transform).AddComponent<DollyCart>();
            cart.path = new[] { Vector3.Zero, new Vector3(0, 0, 20) };
            // The cart starts at rest, and cameras and target start hidden, so whatever moves or
            // shows later was set by the conversation.
            cart.speed = 0f;
            h.driver!.transform.SetParent(cart.transform, false);
            h.officeCutScene = new GameObject("office", h.transform);
            for (int i = 0; i < 3; i++) new GameObject("c" + i, h.officeCutScene.transform).SetActive(i == 0);
            h.vCamera1 = new GameObject("vCamera1", h.transform);
            h.vcamera2 = new GameObject("vcamera2", h.transform);
            h.vCamera1.SetActive(false);
            h.vcamera2.SetActive(false);
            h.target!.SetActive(false);

            d.gameObject.SetActive(true);
            f.Frames(1);
            // the talk cuts to its two-shot
            Assert.True((mode == 0 ? h.vcamera2 : h.vCamera1).activeSelf);
            // four lines of 1 s + 1.5 s, then 1.5 s more
            f.Run(4 * 2.5f - 0.1f);
            // At 9.9 s the fourth line is still running. The next 1.7 s lead to 11.6 s, just past
            // the end at 4 × 2.5 + 1.5 = 11.5 s.
            Assert.True(d.gameObject.activeSelf);
            f.Run(1.7f);
            Assert.False(d.gameObject.activeSelf);
            Assert.Equal(Dialog.WalkBackSpeed, cart.speed);
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // 1 whenever the driver has turned by 180 degrees.
            Assert.Equal(1f, MathF.Abs(Quaternion.Dot(h.driver.transform.localRotation, Mathf.Euler(0f, 180f, 0f))), 3);
            Assert.True(h.target.activeSelf);
            if (mode == 0)
            {
                // Only child 0 was active at the start, so an active child 1 proves the cut. In
                // mode 1 the cut goes from vCamera1 to vcamera2 instead.
                Assert.True(h.officeCutScene.transform.GetChild(1).gameObject.activeSelf);
                Assert.False(h.vcamera2.activeSelf);
            }
            else
            {
                Assert.False(h.vCamera1.activeSelf);
                Assert.True(h.vcamera2.activeSelf);
            }
        }
    }

    /// <summary>
    /// In mode 0, level 1, three lines leave the panel up while four or five hide it. In mode 2 the
    /// level matters too: four lines hide it at level 3 but not at level 1.
    /// </summary>
    [Theory]
    // mode, level, lines, hidden after the lines
    [InlineData(0, 1, 4, true)]
    [InlineData(1, 1, 4, true)]
    [InlineData(0, 1, 3, false)]
    [InlineData(2, 3, 4, true)]
    [InlineData(2, 1, 4, false)]
    [InlineData(2, 5, 5, false)]
    [InlineData(0, 6, 4, true)]
    [InlineData(0, 1, 5, true)]   // the line after the fourth is still written as the panel goes
    public void Where_the_conversation_puts_itself_away(int mode, int level, int lines, bool hidden)
    {
        var (f, d) = Scene(mode, level, Enumerable.Range(0, lines).Select(i => "l" + i).ToArray());
        using (f)
        {
            d.gameObject.SetActive(true);
            // No row is an opening level, so the default clips add no time: four lines are checked
            // at 4 × 1.5 + 0.2 = 6.2 s.
            f.Run(lines * 1.5f + 0.2f);
            Assert.Equal(!hidden, d.gameObject.activeSelf);
            Assert.Equal("l" + (lines - 1), d.playText!.text);
        }
    }

    [Fact]
    public void A_conversation_without_lines_ends_at_once_and_shows_nothing()
    {
        var (f, d) = Scene(0, 0, Array.Empty<string>());
        using (f)
        {
            d.gameObject.SetActive(true);
            f.Run(3f);
            Assert.Equal("", d.playText!.text);
            Assert.False(f.gm.dialogPanel2!.activeSelf);
            // With no fourth line the hand-over is not reached, so the panel stays active though
            // empty.
            Assert.True(d.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_clip_played_with_a_callback_calls_back_after_its_length()
    {
        // An empty conversation in this mode and level leaves the panel active, so nothing
        // interferes with the clip being timed.
        var (f, d) = Scene(2, 1, Array.Empty<string>());
        using (f)
        {
            d.gameObject.SetActive(true);
            var source = d.gameObject.AddComponent<AudioSource>();
            // A negative value means not called yet, as game time does not go below zero.
            double calledAt = -1;
            double start = Time.timeD;
            d.PlaySoundWithCallback(source, new AudioClip("c", "", 2.5f), () => calledAt = Time.timeD);
            Assert.True(source.isPlaying);
            f.Run(2.4f);
            // Checked on both sides of the clip's 2.5 s: no call by 2.4 s, and one by 2.6 s.
            Assert.True(calledAt < 0);
            f.Run(0.2f);
            Assert.Equal(2.5, calledAt - start, 1);
            Assert.Equal(2.5f, d.mytime, 3);
        }
    }
}
