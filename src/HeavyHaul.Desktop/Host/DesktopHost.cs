using System.Diagnostics;
using Debug = HeavyHaul.Platform.Debug;
using System.Numerics;
using HeavyHaul.Desktop.Devices;
using HeavyHaul.Desktop.Rendering;
using HeavyHaul.Platform;
using Raylib_cs;
using GameCamera = HeavyHaul.Platform.Camera;

namespace HeavyHaul.Desktop.Host;

/// <summary>
/// The game in a window: a resizable raylib window, the game's frame fed with real frame time, then the
/// 3D view (at the render resolution, scaled to the window) and the UI on top. F11 toggles full screen,
/// F12 saves a screenshot in the data folder. Losing focus lets go of every key and pauses the sound.
/// </summary>
internal sealed class DesktopHost
{
    public const string Title = "HeavyHaul";
    private readonly LaunchOptions _o;

    public DesktopHost(LaunchOptions options) => _o = options;

    public int Run()
    {
        StartupClock.Mark("host");
        var input = new RaylibInputDevice();
        var scripted = new ScriptedInputDevice();
        GameHooks.beforeBoot?.Invoke(_o);
        bool benchmark = _o.frames is not null;
        var flags = ConfigFlags.ResizableWindow;
        if (!benchmark) flags |= ConfigFlags.VSyncHint;
        if (WantsMultisampling()) flags |= ConfigFlags.Msaa4xHint;

        // started straight in a level, the level's code is wanted at once: compile it in the background from the
        // start (for the menu it waits for the first frame, as it would slow the menu's start)
        bool startsInPlay = GameHooks.startsInPlay?.Invoke(_o) == true;
        if (startsInPlay) CodeWarmer.Start();
        // the first scene's first update (its objects' start) needs no window: the boot thread runs it while the
        // window's thread readies the renderer. A script or a level started straight away keep the usual order.
        bool updateAhead = _o.script is null && !startsInPlay;
        // the game boots (sound device, saved settings, content, first scene) while the window opens
        IAudioDevice? audio = null;
        IHostedGame? app = null;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? bootFault = null;
        var boot = new Thread(() =>
        {
            try
            {
                audio = RaylibAudioDevice.Open();
                _soundOpen = StartupClock.Mark("sound open");
                app = GameHooks.Boot(_o.ToGameOptions(), audio, input, scripted);
                GameHooks.afterBoot?.Invoke(_o);
                _bootDone = StartupClock.Mark("game booted");
                if (updateAhead)
                {
                    app.engine.options.loadBudgetMs = LoadBudgetMs;
                    app.Frame(FirstFrameTime);
                    _updatedAhead = true;
                    StartupClock.Mark("first update");
                }
            }
            catch (Exception e) { bootFault = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }) { Name = "boot", IsBackground = true };
        boot.Start();
        // the typeface at the menu's and the HUD's sizes is rasterised on other cores while the window opens
        // (handing out that work took this thread 11-15 ms, so another thread does it)
        new Thread(() => FontCache.RasteriseAhead(MenuFontSizes)) { Name = "fonts ahead", IsBackground = true }.Start();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        StartupClock.Mark("window asked");
        Raylib.InitWindow(_o.width, _o.height, Title);
        if (!Raylib.IsWindowReady())
        {
            boot.Join();
            Console.Error.WriteLine($"{CommandLine.ProgramName}: could not open a window (is a display available? try --headless)");
            (audio as IDisposable)?.Dispose();
            return 1;
        }
        _windowOpen = StartupClock.Mark("window open");
        // what the first frame draws with: the lighting shader, the view's target, the UI's common type sizes
        var scene = new SceneRenderer();
        // a level started from the command line has a long first frame anyway: its samples are readied with the rest
        _samplesFromThirdFrame = !startsInPlay;
        if (!_samplesFromThirdFrame) scene.WarmMultisampled();
        var ui = new UiRenderer();
        _rendererReady = StartupClock.Mark("renderer ready");
        ui.Preload(() => boot.IsAlive);
        StartupClock.Mark("warm-up drawn");
        boot.Join();
        _booted = StartupClock.Mark("boot joined");
        bootFault?.Throw();
        // a scene loads in steps between frames; a window frame (the old scene behind the loading panel) costs a
        // lot on a software renderer, so take big bites of the load per frame: a level's load is then a couple of
        // frames rather than a dozen, and the loading bar still moves five times a second on a slow machine
        app!.engine.options.loadBudgetMs = LoadBudgetMs;

        int exit = Checked(out var script, scripted);
        if (exit == 0)
        {
            Raylib.SetWindowMinSize(640, 360);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            if (_o.fullscreen) Raylib.ToggleBorderlessWindowed();
            Raylib.SetTargetFPS(benchmark ? 0 : 60);
            WindowOptions.Start(benchmark, _o.width == 1280 && _o.height == 720 && script is null && _o.screenshot is null);
            Input.rumble = input.Rumble;
            WebLinks.launcher = new SystemLinkLauncher(); // the menu's links open in the player's browser
            try { exit = Loop(app!, input, audio as RaylibAudioDevice, scene, ui, script); }
            finally
            {
                Input.rumble = null;
                _view.Dispose();
            }
            WindowOptions.Remember();
        }
        ui.Dispose();
        scene.Dispose();
        (audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
        return exit;
    }

    /// <summary>The checks of the scene and script asked for, once the game has booted: 0, or the exit code.</summary>
    private int Checked(out ScriptRunner? script, ScriptedInputDevice scripted)
    {
        script = null;
        if (_o.sceneGiven && !SceneManager.Builds.ContainsKey(_o.scene))
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: --scene {_o.scene} is not a scene of this game (scenes: {SceneList()})");
            return 2;
        }
        if (_o.script is not null)
        {
            script = ScriptFile.Load(_o.script, _o.scriptText, scripted);
            if (script is null) return 1;
            // the script's screenshots are taken at the end of the frame it asked in
            script.screenshot = path => _pendingShot = path;
        }
        if (!SceneManager.Builds.ContainsKey(_o.scene))
            Debug.LogWarning($"scene {_o.scene} is not registered yet; the window shows an empty world");
        return 0;
    }

    /// <summary>
    /// A multisampled window is fixed when the window opens, before the menu picks the quality level from the
    /// machine's memory; so ask the same question now. The 3D view brings its own multisampled target, so the
    /// plans of all levels leave the window without.
    /// </summary>
    private static bool WantsMultisampling()
    {
        int level = GameHooks.qualityFor?.Invoke(DeviceInfo.systemMemorySize) ?? GraphicsSettings.qualityLevel;
        return RenderPlan.For(level).windowMultisampling;
    }

    internal static string SceneList() => string.Join(", ", SceneManager.Builds.Keys.OrderBy(k => k).Select(k => $"{k} {SceneManager.Builds[k].name}")) is { Length: > 0 } s ? s : "none registered";

    /// <summary>The type sizes (pixels, bold) the main menu's first frame draws with, and the HUD's large one.</summary>
    private static readonly (int, bool)[] MenuFontSizes = { (112, true), (40, true), (28, true), (20, false), (20, true), (28, false), (56, true) };

    /// <summary>Milliseconds of scene loading per frame while the loading panel shows.</summary>
    public const double LoadBudgetMs = 200;

    /// <summary>The game time of the first frame (there is no frame before it to measure).</summary>
    private const float FirstFrameTime = 1f / 60f;
    private bool _updatedAhead, _samplesFromThirdFrame;
    private string? _pendingShot;
    private double _windowOpen, _firstFrameShown, _rendererReady, _booted, _soundOpen, _bootDone;

    /// <summary>Milliseconds since the process started.</summary>
    internal static double SinceLaunchMs() => StartupClock.SinceLaunchMs;
    private readonly ViewTarget _view = new();

    private int Loop(IHostedGame app, RaylibInputDevice input, RaylibAudioDevice? audio, SceneRenderer scene, UiRenderer ui, ScriptRunner? script)
    {
        var clock = Stopwatch.StartNew();
        var stats = new FrameStats();
        // full collections run in the background rather than stopping a frame
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        double last = clock.Elapsed.TotalSeconds;
        bool focused = true;
        int frame = 0;
        bool benchmark = _o.frames is not null;
        var watch = new FrameWatch();
        using var changes = new SceneChangeTimer();
        using var bakes = scene.BakeScenesAhead();
        // screenshots every few seconds of game time (--shots-every), named by the game time they show
        int shotsEvery = _o.shotsEvery ?? 0;
        double nextTimedShot = shotsEvery;
        // A frame's update runs, where it pays, while the renderer still fills the last frame's pixels (the software
        // renderer does so on its own threads): after the last frame is handed over and the window's events are read
        // once more, just before the last frame is shown. The game's thread used to wait for that filling with
        // nothing to do, then update; input reaches the screen as soon as before (it is read as late, just before
        // the update) and the frame rate rises by the update's share. That pays only while frames run free of the
        // cap and vsync (WindowOptions.FramesRunFree): a frame that waited for them would hold the early update
        // through the wait and show input later. A scripted run keeps the plain order, update then draw.
        bool canOverlap = script is null;
        double lastFrameSeconds = 0;
        bool stepDone = false, shotAsked = false, toggleFull = false, scriptDone = false;
        double stepMs = 0;
        bool first = true;

        // one update: the frame's time, the window's size and focus, the game's frame, the keys the host answers
        void Step()
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = first ? FirstFrameTime : (float)(now - last);
            last = now;
            app.ui.screenWidth = Raylib.GetScreenWidth();
            app.ui.screenHeight = Raylib.GetScreenHeight();
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                input.focused = focused;
                if (!focused) { app.input.ReleaseAll(); WindowOptions.FocusLost(); }
                app.audio.SetPaused(!focused);
                GameHooks.RaiseFocusChanged(focused);
            }
            // a script that ended on a screenshot still gets the frame drawn for it
            scriptDone = script is not null && script.Tick() != ScriptStatus.Running;
            if (scriptDone && _pendingShot is null) return;
            if (!first || !_updatedAhead) app.Frame(dt);
            if (first && !_updatedAhead) StartupClock.Mark("first update");
            first = false;
            // full screen and screenshot go through the bindings (F11 and F12 unless the player chose others)
            if (Input.GetKeyDown(KeyCode.F11)) toggleFull = true;
            shotAsked = Input.GetKeyDown(KeyCode.F12);
            audio?.Tick(GameCamera.main?.transform);
            stepMs = (clock.Elapsed.TotalSeconds - now) * 1000;
        }

        while (!Raylib.WindowShouldClose() && (app.exitRequested is null || stepDone))
        {
            double frameStart = clock.Elapsed.TotalSeconds;
            if (!stepDone)
            {
                Step();
                if (scriptDone && _pendingShot is null) break;
            }
            stepDone = false;
            bool shot = shotAsked;
            if (toggleFull) { Raylib.ToggleBorderlessWindowed(); WindowOptions.ToggledFullscreen(); toggleFull = false; }
            WindowOptions.Tick();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w != app.ui.screenWidth || h != app.ui.screenHeight)
            {
                // the window changed size after the update: its UI is laid out again for the new size
                app.ui.screenWidth = w;
                app.ui.screenHeight = h;
                app.ui.Refresh();
            }
            double updated = clock.Elapsed.TotalSeconds;

            Raylib.BeginDrawing();
            // the menu's first frame draws its 3D view without multisampling, so it is up sooner: the driver's
            // first multisampled frame costs some 110 ms. The second frame readies the samples' drawing states
            // and target, still drawn without; the third is anti-aliased.
            if (frame == 1 && _samplesFromThirdFrame) PrepareSamples(scene, w, h);
            DrawWorld(scene, w, h, withSamples: frame >= 2 || !_samplesFromThirdFrame);
            double worldDone = clock.Elapsed.TotalSeconds;
            if (frame == 0) StartupClock.Mark("first 3D view");
            ui.Draw();
            if (frame == 0) StartupClock.Mark("first UI");
            WindowOptions.DrawCounter(w, h);
            double uiDone = clock.Elapsed.TotalSeconds;
            frame++;
            bool lastFrame = _o.frames is int n && frame >= n;
            if (shot) SaveShot(Path.Combine(GamePaths.DataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
            if (lastFrame && _o.screenshot is not null && !SaveShot(_o.screenshot)) return 1;
            if (shotsEvery > 0 && (Time.timeD >= nextTimedShot || app.exitRequested is not null))
            {
                string name = app.exitRequested is null ? $"shot-{Time.timeD:00000}s.png" : "shot-last.png";
                SaveShot(Path.Combine(GamePaths.DataDir, name));
                while (nextTimedShot <= Time.timeD) nextTimedShot += shotsEvery;
            }
            if (_pendingShot is not null)
            {
                SaveShot(_pendingShot);
                _pendingShot = null;
            }
            double frameMs = stepMs, aheadMs = 0;
            if (canOverlap && !lastFrame && app.exitRequested is null && WindowOptions.FramesRunFree(lastFrameSeconds))
            {
                // this frame is handed over; the next one is updated while it is filled (see above). raylib reads
                // the window's events again, emptying its queues: the input device takes what they hold first
                GlNative.FlushNow();
                input.Gather();
                Raylib.PollInputEvents();
                Step();
                stepDone = true;
                aheadMs = stepMs;
            }
            Raylib.EndDrawing();
            // raylib saves a picture of its own on F12 when it shows a frame: the game's is the one kept
            if (shotAsked) RemoveRaylibShot(frameStart, clock);
            Time.renderedFrameCount++;

            double end = clock.Elapsed.TotalSeconds;
            lastFrameSeconds = end - frameStart;
            if (frame == 1)
            {
                _firstFrameShown = StartupClock.Mark("first frame shown");
                StartupClock.Close();
                // from now on the game's code is compiled in the background, ahead of the levels and panels
                // that need it (started earlier, it slowed the start itself); a second start does nothing
                CodeWarmer.Start();
            }
            changes.FrameShown();
            // a frame's update counts where it ran: before its drawing, or during the last frame's
            double drawMs = (end - updated) * 1000 - aheadMs;
            stats.Add((end - frameStart) * 1000, frameMs, drawMs, benchmark ? watch.Note(scene) : null);
            if (scene.stats.drewScene) stats.AddDrawn(scene.stats.triangles, scene.stats.drawCalls, ui.Drawn, ui.DrawnArea);
            stats.AddSplit(scene.CollectMs, (worldDone - updated) * 1000 - scene.CollectMs, (uiDone - worldDone) * 1000, (end - uiDone) * 1000 - aheadMs);
            if (lastFrame || scriptDone) break;
        }
        if (_o.frames is not null)
        {
            Console.WriteLine($"start-up: window open {_windowOpen:0} ms after launch, renderer ready {_rendererReady:0} ms; sound open {_soundOpen:0} ms, game booted {_bootDone:0} ms; both done {_booted:0} ms; first frame shown at {_firstFrameShown:0} ms; code compiled ahead: {CodeWarmer.Compiled} methods{(CodeWarmer.Done ? "" : " (still going)")}");
            Console.WriteLine($"start-up steps (ms after launch): {StartupClock.Steps()}");
            if (SoftwareRaster.Asked is int fill) Console.WriteLine($"software renderer: {fill} pixel-filling threads asked for ({Environment.ProcessorCount} cores, one left to the game's thread)");
            Console.WriteLine($"start-up code compiled at run time: {StartupClock.Compiling()}");
            Console.WriteLine(stats.Summary($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, quality {GraphicsSettings.qualityLevel}, render scale {GraphicsSettings.resolutionScale:0.##}, 3D anti-aliasing {(_view.Samples > 0 ? _view.Samples + "x" : "off")}, lighting per {(RenderPlan.Current.lighting == LightingMode.PerPixel ? "pixel" : "vertex")}"));
            foreach (var c in changes.Changes) Console.WriteLine(c);
            Console.WriteLine(stats.Split());
            Console.WriteLine($"UI: {ui.Layers.ItemsFromPictures / (double)Math.Max(1, frame):0.0} items a frame from kept pictures, {ui.Layers.RedrawnTotal} pictures drawn in {frame} frames");
            foreach (var line in stats.SlowFrames()) Console.WriteLine(line);
            var s = scene.stats;
            var (groups, chunks, meshes, tris) = scene.Static.Stats();
            Console.WriteLine($"last frame: {s.dynamicDrawn} moving meshes drawn ({s.dynamicCulled} culled), {s.staticChunksDrawn} static cells drawn ({s.staticChunksCulled} culled), {s.triangles} triangles, {s.shadows} shadows, {s.particles} particles, {ui.Drawn} UI items; static batches: {groups} roots, {chunks} cells, {meshes} meshes, {tris} triangles, {scene.Static.Rebuilds} builds ({scene.Static.LastRebuildMs:0.0} ms last)");
            if (audio is not null) Console.WriteLine($"sound: {audio.ClipCount} clips loaded, {audio.VoiceCount} voices, {audio.PlayingCount} playing");
            var (sw, sh) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Console.WriteLine(stats.LimitLine(sw, sh, GraphicsSettings.qualityLevel, GraphicsSettings.resolutionScale, _view.Samples,
                RenderPlan.Current.lighting == LightingMode.PerPixel, s.fogStart, s.fogEnd));
        }
        if (app.exitRequested is int asked) return asked;
        return script is null ? 0 : ScriptFile.Finish(script, _o.frames);
    }

    /// <summary>The 3D view into the window, through the target the quality level asks for (scaled, multisampled
    /// unless <paramref name="withSamples"/> is false).</summary>
    private void DrawWorld(SceneRenderer scene, int w, int h, bool withSamples)
    {
        var (sw, sh) = GraphicsSettings.RenderSizeFor(w, h);
        var (rw, rh) = _view.Begin(w, h, sw, sh, withSamples ? RenderPlan.Current.viewSamples : 0);
        if (Time.renderedFrameCount == 0) StartupClock.Mark("first view target");
        scene.Draw(rw, rh);
        if (Time.renderedFrameCount == 0) StartupClock.Mark("first scene drawn");
        _view.End();
        // the copy of a scaled or multisampled view into the window starts now, while the UI is laid out
        if (_view.Copied) GlNative.FlushNow();
    }

    /// <summary>Readies what a multisampled 3D view draws with: the driver's states for it (on a small target)
    /// and the window-sized target itself, for the quality level in use.</summary>
    private void PrepareSamples(SceneRenderer scene, int w, int h)
    {
        if (RenderPlan.Current.viewSamples == 0) return;
        scene.WarmMultisampled();
        var (sw, sh) = GraphicsSettings.RenderSizeFor(w, h);
        _view.Prepare(w, h, sw, sh, RenderPlan.Current.viewSamples);
    }

    /// <summary>Saves what has been drawn this frame as a PNG; says where, or why not.</summary>
    private static bool SaveShot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Console.Error.WriteLine($"screenshot saved: {full}");
            else Console.Error.WriteLine($"error: the screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: the screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>raylib answers F12 with a screenshot of its own in the working folder; ours is in the data folder, so drop its copy.</summary>
    private static void RemoveRaylibShot(double frameStart, Stopwatch clock)
    {
        try
        {
            var since = DateTime.UtcNow - TimeSpan.FromSeconds(clock.Elapsed.TotalSeconds - frameStart + 1);
            foreach (var f in Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot???.png"))
                if (File.GetLastWriteTimeUtc(f) >= since) File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
