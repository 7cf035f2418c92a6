/*
 * Pins down how the sound manager shares its audio sources: one each for music, single effects,
 * horns and the looping indicator sounds. Most tests open a game with Harness.Game, build a
 * manager through NewManager, make a call and look at which clip the source then holds, whether it
 * plays and from what position. The later tests go through real scene loads, then turn to the
 * files behind the clips: their lengths, what happens when one is missing or unreadable, and how a
 * WAV header is read. The manager and the assets folder are both static state, so a test that
 * changes the folder has to put it back.
 */
using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class SoundManagerTests
{
    /// <summary>
    /// Builds a manager and runs one frame before handing it out, then checks that the static
    /// Instance is this very object. Use it once per game: a second manager would find the first in
    /// place and remove itself, and the check would fail.
    /// </summary>
    private static SoundManager NewManager(Harness game)
    {
        var sm = SoundManagerFactory.Create().GetComponent<SoundManager>()!;
        game.Frames(1);
        Assert.Same(sm, SoundManager.Instance);
        return sm;
    }

    /// <summary>
    /// A clip made in memory, with a name no real sound has. A source that still holds "marker"
    /// after a call was given no new clip.
    /// </summary>
    private static AudioClip Marker() => new("marker", "marker.wav", 5f);

    /// <summary>What PlaySingleSFX puts on the effects source for each type; null = keeps the clip it has.</summary>
    public static TheoryData<SoundType, string?> EffectTable => new()
    {
        { SoundType.GameSplash, "GameSplash" }, { SoundType.MenuMusic, null }, { SoundType.GamePlayMusic, null },
        { SoundType.LevelComplete, "LevelComplete" }, { SoundType.LevelFailed, "LevelFailed" },
        { SoundType.ButtonPressed, "ButtonPress" }, { SoundType.CountDown, "CountDown" },
        { SoundType.VirtualItemPurchased, "VirtualItemPurchase" }, { SoundType.CurrencyItemPurchase, "CurrencyItemPurchase" },
        { SoundType.washSound, null }, { SoundType.backSound, "uiBackClip" }, { SoundType.truckSound, "truckStartUp" },
        { SoundType.coinsSound, "coinsClip" }, { SoundType.gearChangeSound, "gearChangeClip" }, { SoundType.levelSound, "levelClip" },
        { SoundType.CelebrationSound, "celebrationClip" }, { SoundType.attachTruckSound, null }, { SoundType.indicatorSound, null },
        { SoundType.leftSound, "leftClip" }, { SoundType.rightSound, "voice" }, { SoundType.tollPlazaSound, "tollPlazaClip" },
        { SoundType.brakeSound, "brakeClip" }, { SoundType.modeSound, "modeClip" }, { SoundType.colorButtonSound, "colorButtonClip" },
        { SoundType.unLockSound, "unLockTruckClip" }, { SoundType.carwashSound, null }, { SoundType.gasPumpSound, null },
        { SoundType.panelOpenSound, "panelOpenClip" }, { SoundType.aiCarSound, "aiCarHoronClip" },
        { SoundType.horonSound1, null }, { SoundType.horonSound2, null }, { SoundType.horonSound3, null },
        { SoundType.horonSound4, null }, { SoundType.horonSound5, null }, { SoundType.truckLockSound, "truckLockClip" },
        { SoundType.reverseSound, null }, { SoundType.notificationSound, "notificationClip" }, { SoundType.truckHitSound, "truckHitClip" },
        { SoundType.cameraChangeSound, "cameraChangeClip" }, { SoundType.connectSound, "connectClip" },
        { SoundType.indicationSound, "indiccationClip" }, { SoundType.footstep, "footstepClip" },
        { SoundType.oilRefnerySound, null }, { SoundType.carSound, "carStartClip" }, { (SoundType)44, null }, { (SoundType)(-1), null },
    };

    /// <summary>
    /// A null row expects the marker to stay on the source and yet be played again from the start.
    /// So a type without an effect clip of its own is not silent here: it repeats whatever the
    /// source held last. The two cast numbers at the end of the table check that values outside the
    /// expected types behave the same way.
    /// </summary>
    [Theory]
    [MemberData(nameof(EffectTable))]
    public void An_effect_replaces_the_last_one_on_the_effects_source(SoundType type, string? clip)
    {
        using var game = Harness.Game();
        var sm = NewManager(game);
        // The rightSound row takes its clip from this separate voice source, so it expects the
        // name "voice". The source is there in the other rows too, which shows that those types
        // don't pick it up.
        var voice = new GameObject("voice").AddComponent<AudioSource>();
        voice.clip = new AudioClip("voice", "voice.wav", 2f);
        sm.voice_Source = voice;
        var marker = Marker();
        sm.SfxAudioSource!.clip = marker;
        sm.SfxAudioSource.Play();
        // Moves the marker's position off zero. Without these frames the check for time 0 below
        // would also pass on a source that was never restarted.
        game.Frames(6);

        sm.PlaySingleSFX(type);

        Assert.Equal(clip ?? "marker", sm.SfxAudioSource.clip!.name);
        Assert.True(sm.SfxAudioSource.isPlaying);
        Assert.Equal(0f, sm.SfxAudioSource.time); // restarted from the start
        // The other sources began without a clip and must still have none: an effect may not cut
        // off the music, a horn or an indicator loop.
        Assert.Null(sm.BgAudioSource!.clip);
        Assert.Null(sm.SfxHoronAudioSource!.clip);
        Assert.Null(sm.indicatorAudioSource!.clip);
    }

    /// <summary>
    /// The horonSound1 row is a type this source has no clip for. It keeps the marker and plays it,
    /// just as an unmatched type does on the effects source.
    /// </summary>
    [Theory]
    [InlineData(SoundType.indicatorSound, "indicatorClip")]
    [InlineData(SoundType.carwashSound, "carWashClip")]
    [InlineData(SoundType.gasPumpSound, "gasClip")]
    [InlineData(SoundType.horonSound1, "marker")]
    public void The_indicator_source_plays_its_three_loops(SoundType type, string clip)
    {
        using var game = Harness.Game();
        var sm = NewManager(game);
        sm.indicatorAudioSource!.clip = Marker();
        sm.PlayIndicatorSFX(type);
        Assert.Equal(clip, sm.indicatorAudioSource.clip!.name);
        Assert.True(sm.indicatorAudioSource.isPlaying);
        game.Run(3); // loops until stopped
        Assert.True(sm.indicatorAudioSource.isPlaying);
        sm.StopIndicator();
        Assert.False(sm.indicatorAudioSource.isPlaying);
    }

    /// <summary>
    /// The refinery pump shares the source with the horns, so the two can't sound together:
    /// starting one replaces the other's clip. The last row, an indicator type, leaves the marker
    /// in place and plays it.
    /// </summary>
    [Theory]
    [InlineData(SoundType.horonSound1, "horonClip1")]
    [InlineData(SoundType.horonSound2, "horonClip2")]
    [InlineData(SoundType.horonSound3, "horonClip3")]
    [InlineData(SoundType.horonSound4, "horonClip4")]
    [InlineData(SoundType.horonSound5, "horonClip5")]
    [InlineData(SoundType.oilRefnerySound, "oilRefneryClip")]
    [InlineData(SoundType.indicatorSound, "marker")]
    public void The_horn_source_plays_the_horns_and_the_refinery_pump(SoundType type, string clip)
    {
        using var game = Harness.Game();
        var sm = NewManager(game);
        sm.SfxHoronAudioSource!.clip = Marker();
        sm.PlayHoronSFX(type);
        Assert.Equal(clip, sm.SfxHoronAudioSource.clip!.name);
        Assert.True(sm.SfxHoronAudioSource.isPlaying);
        game.Run(2); // held as long as the button
        Assert.True(sm.SfxHoronAudioSource.isPlaying);
        sm.StopHoron();
        Assert.False(sm.SfxHoronAudioSource.isPlaying);
    }

    [Fact]
    public void Wash_replays_the_last_effect_and_right_plays_the_voice_line_through_the_effects_source()
    {
        using var game = Harness.Game();
        var sm = NewManager(game);
        sm.PlaySingleSFX(SoundType.coinsSound);
        game.Run(0.2f);
        // Shows that the coin sound has really moved on, so the time of 0 after the wash call can
        // only come from a restart.
        Assert.True(sm.SfxAudioSource!.time > 0.1f);
        sm.PlaySingleSFX(SoundType.washSound);
        Assert.Same(sm.coinsClip, sm.SfxAudioSource.clip);
        Assert.Equal(0f, sm.SfxAudioSource.time);
        Assert.True(sm.SfxAudioSource.isPlaying);

        var voice = new GameObject("voice").AddComponent<AudioSource>();
        // A real clip that differs from rightClip, so the two checks below can tell which of them
        // was used. The manager does have a rightClip, but rightSound plays the clip of
        // voice_Source instead.
        voice.clip = ClipLoader.LoadSound("tollPlazaClip");
        sm.voice_Source = voice;
        sm.PlaySingleSFX(SoundType.rightSound);
        Assert.Same(voice.clip, sm.SfxAudioSource.clip);
        Assert.NotSame(sm.rightClip, sm.SfxAudioSource.clip);
    }

    [Fact]
    public void Music_switches_and_restarts_and_the_effects_slider_leaves_the_horn_alone()
    {
        using var game = Harness.Game();
        var sm = NewManager(game);
        // PlayMusicLoop gives the music source this volume when the level music starts, so it has
        // to be set before the call.
        sm.BgGamePlayVolume = 0.3f;
        sm.PlayMusicLoop(SoundType.GamePlayMusic);
        Assert.Same(sm.GamePlayMusic, sm.BgAudioSource!.clip);
        Assert.Equal(0.3f, sm.BgAudioSource.volume);
        game.Run(1);
        Assert.InRange(sm.BgAudioSource.time, 0.9f, 1.1f);
        // Asking for the track that is already playing starts it over: the position drops from
        // about 1 s to 0.
        sm.PlayMusicLoop(SoundType.GamePlayMusic);
        Assert.Equal(0f, sm.BgAudioSource.time);
        game.Run(30); // longer than the track: it loops
        Assert.True(sm.BgAudioSource.isPlaying);
        sm.PlayMusicLoop(SoundType.ButtonPressed); // not a music type: nothing at all
        Assert.Same(sm.GamePlayMusic, sm.BgAudioSource.clip);
        Assert.True(sm.BgAudioSource.time > 0f);

        sm.SfxHoronAudioSource!.volume = 0.8f; // what the level start gives the horn
        // Reaches the effects and indicator sources only. The horn keeps its 0.8, so its loudness
        // has to be set on its own source.
        sm.ChangeSfxVolume(0.25f);
        Assert.Equal(0.25f, sm.SfxAudioSource!.volume);
        Assert.Equal(0.25f, sm.indicatorAudioSource!.volume);
        Assert.Equal(0.8f, sm.SfxHoronAudioSource.volume);
        // The music volume is separate as well: the effects source stays at 0.25 while the music
        // goes to 0.6.
        sm.ChangeBgVolume(0.6f);
        Assert.Equal(0.6f, sm.BgAudioSource.volume);
        Assert.Equal(0.25f, sm.SfxAudioSource.volume);

        sm.PauseMusic();
        Assert.True(sm.BgAudioSource.isPaused);
        sm.UnPauseMusic();
        Assert.True(sm.BgAudioSource.isPlaying);
        sm.StopMusic();
        Assert.False(sm.BgAudioSource.isPlaying);
    }

    [Fact]
    public void The_first_manager_survives_scene_loads_and_later_copies_remove_themselves()
    {
        using var game = Harness.Game(startScene: 0);
        // Gives the menu scene time to bring up its manager and start the menu music before the
        // first one is remembered.
        game.Run(1.2f);
        var first = SoundManager.Instance!;
        Assert.NotNull(first);
        Assert.True(first.SoumdManagerAvailable);
        Assert.Same(first.MainMenuMusic, first.BgAudioSource!.clip);
        Assert.True(first.BgAudioSource.isPlaying);
        Assert.Equal(0.4f, first.BgAudioSource.volume);

        PlayerPrefs.SetInt("levelID", 1); // level 0 (the walk-in) starts without music
        Harness.Find<Button>("SelectModes(2)").onClick.Invoke(); // free roam leaves the menu at once
        game.Until(() => SceneManager.GetActiveScene().buildIndex == 1);
        // Two more frames after the scene change, so that a manager brought by the new scene has
        // removed itself before they are counted.
        game.Frames(2);
        // Inactive objects are searched too, so a copy that was only switched off would still be
        // counted and fail the test.
        var managers = EngineObject.FindObjectsOfType<SoundManager>(includeInactive: true);
        Assert.Same(first, Assert.Single(managers));
        Assert.Same(first, SoundManager.Instance);
        Assert.True(first.BgAudioSource.isPlaying);
        Assert.Same(first.GamePlayMusic, first.BgAudioSource.clip);

        Harness.Find<Button>("Home").onClick.Invoke();
        game.Until(() => SceneManager.GetActiveScene().buildIndex == 0);
        game.Frames(2);
        Assert.Same(first, Assert.Single(EngineObject.FindObjectsOfType<SoundManager>(includeInactive: true)));
        Assert.True(first.BgAudioSource.isPlaying);
    }

    [Fact]
    public void Every_clip_has_its_file_with_its_real_length()
    {
        using var game = Harness.Game();
        var sm = SoundManagerFactory.Create().GetComponent<SoundManager>()!;
        // The number of clip fields on the manager. Adding or removing one means changing this
        // count and the sound files along with it.
        Assert.Equal(44, SoundManagerFactory.ClipFields.Length);
        // Walks the fields by reflection, so a new clip field is checked for a file without a line
        // of its own here. The clips can be read straight after Create, with no frame in between.
        foreach (var f in SoundManagerFactory.ClipFields)
        {
            var clip = (AudioClip?)f.GetValue(sm);
            Assert.True(clip is not null, $"clip {f.Name} has no file");
            Assert.True(clip!.length > 0.03f, $"clip {f.Name} is {clip.length} s long");
        }
        Assert.InRange(sm.MainMenuMusic!.length, 20f, 30f);
        Assert.InRange(sm.GamePlayMusic!.length, 20f, 30f);
        // The loader writes a line with "sound file" when it can't load one, so no such line may
        // have appeared.
        Assert.DoesNotContain(Debug.Lines, l => l.Contains("sound file"));
    }

    [Fact]
    public void A_missing_or_broken_sound_file_is_named_and_that_sound_stays_silent()
    {
        using var game = Harness.Game();
        // AssetsDir is static and outlives the test. The finally block restores it before the
        // temporary folder is disposed of; otherwise later tests would look for their sounds in a
        // deleted folder.
        var real = GamePaths.AssetsDir;
        using var assets = new TempDir();
        try
        {
            Directory.CreateDirectory(Path.Combine(assets.path, "sounds"));
            // Sets up the three cases: coinsClip is a good file, brakeClip exists but is no WAV,
            // and the other sounds, horonClip1 among them, are missing.
            File.Copy(Path.Combine(real, "sounds", "coinsClip.wav"), Path.Combine(assets.path, "sounds", "coinsClip.wav"));
            File.WriteAllText(Path.Combine(assets.path, "sounds", "brakeClip.wav"), "not a wav");
            GamePaths.AssetsDir = assets.path;

            // Must come after the folder is switched, because Create is what loads the clips.
            var sm = SoundManagerFactory.Create().GetComponent<SoundManager>()!;
            game.Frames(1);

            Assert.NotNull(sm.coinsClip);
            Assert.Null(sm.brakeClip);
            Assert.Null(sm.horonClip1);
            Assert.Contains(Debug.Lines, l => l.Contains(Path.Combine(assets.path, "sounds", "horonClip1.wav")));
            Assert.Contains(Debug.Lines, l => l.Contains(Path.Combine(assets.path, "sounds", "brakeClip.wav")));

            // The coin sound is started first on purpose. The brake call then has no clip, and it
            // must leave the source silent instead of letting the coin sound run on or play again.
            sm.PlaySingleSFX(SoundType.coinsSound);
            sm.PlaySingleSFX(SoundType.brakeSound);
            Assert.False(sm.SfxAudioSource!.isPlaying);
            sm.PlayHoronSFX(SoundType.horonSound1);
            Assert.False(sm.SfxHoronAudioSource!.isPlaying);
        }
        finally
        {
            GamePaths.AssetsDir = real;
        }
    }

    [Fact]
    public void Clip_length_comes_from_the_header_past_extra_chunks()
    {
        using var dir = new TempDir();
        var path = dir.File("odd.wav");
        // 8000 samples a second x 2 channels x 2 bytes = 32000 bytes a second, and 12000 / 32000 =
        // 0.375 s.
        int rate = 8000, bytes = 12000; // 16-bit stereo: 32000 bytes a second -> 0.375 s
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // The RIFF size counts what follows it: 4 for "WAVE", 26 for the fmt chunk (8 + 18), 8
            // + 3 + 1 for LIST with its pad byte, and 8 + 12000 for data, 12050 in all.
            w.Write("RIFF"u8); w.Write(4 + 26 + 8 + 3 + 1 + 8 + bytes); w.Write("WAVE"u8);
            // An 18-byte fmt chunk, 2 more than the plain 16, ending in an extension size of 0. A
            // reader that assumes 16 would look for the next chunk 2 bytes early.
            w.Write("fmt "u8); w.Write(18); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16); w.Write((short)0);
            // The size field says 3 but 4 bytes follow, as RIFF chunks are padded to an even
            // length. Skipping only 3 would miss the start of "data".
            w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
            w.Write("data"u8); w.Write(bytes); w.Write(new byte[bytes]);
        }
        var info = ClipLoader.ReadHeader(path);
        Assert.Equal(2, info.channels);
        Assert.Equal(0.375f, info.seconds, 4);
    }
}
