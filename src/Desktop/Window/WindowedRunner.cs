using System.Diagnostics;
using System.Numerics;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The game in a window: reads the keyboard and mouse into the scene's input, runs one scene
/// frame per drawn frame with the real frame time (at most 0.1 s), draws the scene and its user
/// interface, and plays its sounds.
/// </summary>
public static class WindowedRunner
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitNoDisplay = 2;

    /// <summary>The longest frame time handed to the scene: a stall never turns into a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Whether a display is there to open a window on (raylib crashes without one).</summary>
    public static bool HasDisplay(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return DisplayProbe.XDisplayOpens(display, out why);
        // The window library is built for X11 only: under Wayland it needs the compositor's X server (XWayland).
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            why = $"the Wayland display {wayland} cannot be used: the window needs an X display and DISPLAY is not set (start XWayland and set DISPLAY, run it under `xvfb-run -a`, or use --headless)";
            return false;
        }
        why = "no display: DISPLAY and WAYLAND_DISPLAY are not set (run it under `xvfb-run -a`, or use --headless)";
        return false;
    }

    public static int Run(Scene scene, WindowOptions options) => Run(scene, () => true, options);

    /// <summary>
    /// Opens the window while the scene is still loading; <paramref name="loaded"/> waits for the
    /// scene and says whether it loaded (a bad scene file ends the run with <see cref="ExitFailure"/>).
    /// </summary>
    public static int Run(Scene scene, Func<bool> loaded, WindowOptions options)
    {
        if (!HasDisplay(out var why))
        {
            // A bad scene file is told first, as when nothing opens a window.
            if (!loaded()) return ExitFailure;
            Console.Error.WriteLine($"coin-pusher: {why}");
            return ExitNoDisplay;
        }
        using var window = GameWindow.Open(scene, options, loaded);
        if (window == null) return ExitFailure;
        var frames = options.Frames > 0 ? options.Frames : options.ScreenshotPath != null ? 60 : 0;
        var fixedDt = options.FrameTime ?? (options.ScreenshotPath != null ? 1f / 60f : (float?)null);
        var rc = ExitOk;
        for (var frame = 1; ; frame++)
        {
            if (Raylib.WindowShouldClose() || window.QuitRequested || options.Stop.IsCancellationRequested) break;
            var last = frames > 0 && frame >= frames;
            var shot = last ? options.ScreenshotPath : null;
            if (!window.RunFrame(fixedDt, shot))
            {
                rc = ExitFailure;
                break;
            }
            if (last) break;
            if (options.Seconds is float s && scene.Time.UnscaledNow >= s) break;
        }
        window.BeforeQuit();
        scene.NotifyQuit();
        return rc;
    }
}

/// <summary>An open window with everything needed to draw and sound one scene.</summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Scene _scene;
    private readonly WindowOptions _options;
    private readonly FontSet _fonts;
    private readonly SceneRenderer _renderer;
    private readonly UiRenderer _ui;
    private readonly HelpOverlay _help;
    private readonly ShapePreview _previews;
    private readonly SaveNoticeLine _saveNotice;
    private readonly AdvertOverlay? _advert;
    private readonly HudLayout _hud;
    private readonly CameraFraming _framing;
    private readonly FeelOverlay _feel;
    private readonly TapGuide _tapGuide;
    private readonly WinTally _tally;
    private readonly CannonOverlay _cannon;
    private readonly MarqueeLights _marquee;
    private readonly PopupPlacer _popups;
    private readonly ProgressOverlay _progress;
    private readonly KindPictures _pictures;
    private readonly PostAntiAlias _aa;
    private readonly RaylibAudioOutput? _audio;
    private readonly MusicPlayer? _music;
    private readonly PauseMenuHost _menu;
    private readonly GamepadInput _pad;
    private bool _focused;
    private bool _minimized;
    private string? _pendingF12;

    /// <summary>Where the last frame's time went (the benchmark reads it).</summary>
    public readonly record struct FrameTimes(TimeSpan Scene, TimeSpan Physics, TimeSpan DrawScene, TimeSpan DrawInterface, TimeSpan Present);

    public FrameTimes LastTimes { get; private set; }
    private TimeSpan _drawScene, _drawInterface, _present;

    /// <summary>Bytes allocated on this thread by the last frame's drawing (the benchmark reads it).</summary>
    public long LastDrawAllocations { get; private set; }
    public SceneRenderer Renderer => _renderer;
    public FontSet Fonts => _fonts;

    /// <summary>What needs the window but not the scene: made while the scene file may still be loading.</summary>
    private sealed class Parts : IDisposable
    {
        public readonly FontSet Fonts;
        public readonly SceneRenderer Renderer;
        public readonly PostAntiAlias Aa;
        public readonly RaylibAudioOutput? Audio;
        public readonly MusicPlayer? Music;

        public Parts(GameLog log, WindowOptions options, Task<FontSet.Rasterised> font, Task<byte[]>? music)
        {
            Fonts = FontSet.Deferred(log, font);
            // Glyphs are rasterised by now or nearly (they started with the process): upload them.
            Fonts.Ready();
            Renderer = new SceneRenderer(Fonts);
            if (!Renderer.ShadersOk) log.Error("the lighting shaders did not compile; shapes are drawn flat");
            Aa = new PostAntiAlias(log);
            Audio = RaylibAudioOutput.TryOpen(log);
            if (Audio != null && options.Music) Music = MusicPlayer.TryOpen(log, music);
        }

        public void Dispose()
        {
            Music?.Dispose();
            Audio?.Dispose();
            Aa.Dispose();
            Renderer.Dispose();
            Fonts.Dispose();
        }
    }

    private GameWindow(Scene scene, WindowOptions options, Parts parts)
    {
        _scene = scene;
        _options = options;
        _fonts = parts.Fonts;
        _renderer = parts.Renderer;
        _aa = parts.Aa;
        _audio = parts.Audio;
        _music = parts.Music;
        _ui = new UiRenderer(_fonts);
        _help = new HelpOverlay(_fonts);
        _previews = new ShapePreview(_renderer);
        _help.Cannon = new CannonHelp(_fonts, _previews);
        _help.Scene = scene;
        _saveNotice = new SaveNoticeLine(_fonts);
        scene.AudioOutput = _audio;
        _advert = AdvertOverlay.For(scene, _fonts, _audio);
        _hud = new HudLayout(scene);
        _framing = new CameraFraming(scene, _hud);
        _feel = new FeelOverlay(scene, _fonts, _audio);
        _tapGuide = new TapGuide(scene, _fonts, _audio);
        _tally = new WinTally(scene, _fonts, _hud, _audio);
        HudOverlapWatch.Attach(scene);
        _renderer.Highlight = _feel.FlashOf;
        _cannon = new CannonOverlay(scene, _fonts, _audio);
        _marquee = new MarqueeLights(scene);
        _popups = new PopupPlacer(scene);
        _focused = Raylib.IsWindowFocused();
        _pad = new GamepadInput(scene);
        _menu = new PauseMenuHost(scene, options.Settings ?? new ProgramSettings(), options.Keys ?? new ScriptedKeys(), _help, _audio, _music, options.VSync, options.RememberWindowSize);
        // --language for this run, else the settings' choice, else the system's language.
        UiText.Language = options.Language ?? UiText.Parse(_menu.Settings.Language) ?? UiText.SystemLanguage();
        _progress = new ProgressOverlay(scene, _fonts);
        _pictures = new KindPictures(scene, _renderer);
        _menu.Menu.Pages.Pictures = _pictures;
    }

    /// <summary>"退出游戏" was chosen in the pause menu.</summary>
    public bool QuitRequested => _menu.QuitRequested;

    /// <summary>Whether the frame's last physics step runs while the frame is drawn (the render bench compares both).</summary>
    public bool StepWhileDrawing { get; set; } = true;

    public PauseMenuHost Menu => _menu;

    /// <summary>The cannon's overlay (path, gauge, bulb halos) is drawn; the render bench weighs it.</summary>
    public bool CannonOverlayOn { get; set; } = true;

    /// <summary>The glow around highlights, added by the smoothing pass (so only where the scene goes through it).</summary>
    public bool Bloom { get => _aa.Bloom; set => _aa.Bloom = value; }

    /// <summary>Last work before the quit hook: a window size still to be remembered.</summary>
    public void BeforeQuit() => _menu.Flush();

    private static Task<FontSet.Rasterised>? s_fontStarted;
    private static Task<byte[]>? s_musicStarted;

    /// <summary>
    /// Starts the window's slow preparations that need no window, before the scene loads: the
    /// font's glyphs, and the tune where a sound device is likely.
    /// </summary>
    public static void Preload()
    {
        s_fontStarted ??= FontSet.Rasterise();
        if (RaylibAudioOutput.DeviceLikely(out _)) s_musicStarted ??= MusicPlayer.Prepare();
    }

    public static GameWindow? Open(Scene scene, WindowOptions options) => Open(scene, options, () => true);

    /// <summary>Opens the window, then waits for <paramref name="loaded"/> (the scene loading meanwhile); null if either fails.</summary>
    public static GameWindow? Open(Scene scene, WindowOptions options, Func<bool> loaded)
    {
        // The glyphs are rasterised on worker threads while the scene loads and the window opens.
        var font = Interlocked.Exchange(ref s_fontStarted, null) ?? FontSet.Rasterise();
        var music = Interlocked.Exchange(ref s_musicStarted, null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always with multisampling buffers, so the setting can switch it on and off at once.
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        var settings = options.Settings;
        if (options.VSync && settings?.VSync != false) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (w, h) = options.RememberWindowSize && settings != null ? (settings.WindowWidth, settings.WindowHeight) : (options.Width, options.Height);
        Raylib.InitWindow(w, h, options.Title);
        if (!Raylib.IsWindowReady())
        {
            if (loaded()) scene.Log.Error("the window could not be opened");
            return null;
        }
        // Esc opens the pause menu; closing the window still quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        var parts = new Parts(scene.Log, options, font, music);
        if (!loaded())
        {
            parts.Dispose();
            Raylib.CloseWindow();
            return null;
        }
        return new GameWindow(scene, options, parts);
    }

    /// <summary>Input, one scene frame, drawing; with a path, the frame is also saved as a PNG. False if that fails.</summary>
    public bool RunFrame(float? fixedDt, string? screenshotPath)
    {
        var dt = fixedDt ?? Math.Clamp(Raylib.GetFrameTime(), 0f, WindowedRunner.MaxFrameTime);
        _menu.Keys.NextFrame();
        ReadInput();
        HoldForHelp();
        _menu.Track();
        _music?.Update(hold: _minimized);
        Notify();
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _scene.ScreenSize = screen;
        _hud.Apply(screen);
        _framing.Apply(screen);
        _popups.Prepare();
        _tally.Prepare();
        // Before the frame: the physics may be asked where the next shot goes.
        _cannon.Prepare();
        var t0 = Stopwatch.GetTimestamp();
        // The last physics step of the frame runs while the frame is drawn (the driver's present is
        // most of a frame's time): what is drawn is the pose of the step before, 1/120 s old.
        if (StepWhileDrawing) _scene.FrameWithStepInBackground(dt);
        else _scene.Frame(dt);
        var t1 = Stopwatch.GetTimestamp();
        bool ok;
        try
        {
            _popups.Update(screen);
            _feel.Update();
            _progress.Update();
            _tapGuide.Update();
            _tally.Update();
            _cannon.Update();
            _marquee.Update();
            ok = Draw(screen, screenshotPath ?? TakeF12());
        }
        finally
        {
            _scene.EndFrame();
        }
        LastTimes = new FrameTimes(Stopwatch.GetElapsedTime(t0, t1), _scene.LastPhysicsTime, _drawScene, _drawInterface, _present);
        if (FirstFrameSeconds == null) NoteFirstFrame();
        // Where vertical sync is not honoured (no compositor, a driver setting), don't spin at
        // thousands of frames a second: give the core back for a moment.
        if (_menu.VSyncOn && Raylib.GetFrameTime() < 1f / 250f) Thread.Sleep(1);
        return ok;
    }

    /// <summary>Seconds from the start of the process to the end of the first drawn frame.</summary>
    public double? FirstFrameSeconds { get; private set; }

    private void NoteFirstFrame()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        FirstFrameSeconds = (DateTime.Now - self.StartTime).TotalSeconds;
        _scene.Log.Info($"first frame drawn {FirstFrameSeconds:0.00} s after start");
    }

    private string? TakeF12()
    {
        var p = _pendingF12;
        _pendingF12 = null;
        return p;
    }

    private void ReadInput()
    {
        var input = _scene.Input;
        _pad.Read();
        _help.GamepadConnected = _pad.Connected;
        if (!_menu.ReadInput(_pad.State.WasPressed(PadButton.Start), _pad.MenuMoves()))
        {
            // The menu has the keys and the mouse: the game sees nothing pressed.
            input.SetPointer(new Vector2(-1f, -1f), false);
            input.SetButton("Fire1", false);
            UiSystem.Of(_scene).KeyboardStick = Vector2.Zero;
            TakeF12Key();
            return;
        }
        // An advert on the screen has the mouse (its skip button) under the menu.
        if (_advert != null && _advert.TakeInput(_scene, _menu.Keys.Pressed(KeyboardKey.Enter) || _pad.State.WasPressed(PadButton.A)))
        {
            TakeF12Key();
            return;
        }
        var mouse = Raylib.GetMousePosition();
        if (_help.Visible)
        {
            // The help is up: the game sees nothing, and a click anywhere (or F1, ?, the pad's Back) closes it.
            input.SetPointer(new Vector2(-1f, -1f), false);
            input.SetButton("Fire1", false);
            UiSystem.Of(_scene).KeyboardStick = Vector2.Zero;
            var close = Raylib.IsMouseButtonPressed(MouseButton.Left) || _menu.Keys.Pressed(KeyboardKey.F1) || _pad.State.WasPressed(PadButton.Back);
            for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
                if (c == '?') close = true;
            if (close) _help.Hide();
            TakeF12Key();
            return;
        }
        var held = Raylib.IsMouseButtonDown(MouseButton.Left) && !_menu.PointerBlocked;
        // A click shorter than a frame still counts as a press.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !held && !_menu.PointerBlocked) input.Tap(mouse);
        else input.SetPointer(mouse, held);
        input.SetButton("Fire1", Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsMouseButtonDown(MouseButton.Right));

        var stick = Vector2.Zero;
        if (_help.Visible)
        {
            // The arrows turn the help's pages while it is open, and leave the aim alone.
            if (_menu.Keys.Pressed(KeyboardKey.Right) || _menu.Keys.Pressed(KeyboardKey.D) || _menu.Keys.Pressed(KeyboardKey.PageDown)) _help.Turn(1);
            if (_menu.Keys.Pressed(KeyboardKey.Left) || _menu.Keys.Pressed(KeyboardKey.A) || _menu.Keys.Pressed(KeyboardKey.PageUp)) _help.Turn(-1);
        }
        else
        {
            if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) stick.X -= 1;
            if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) stick.X += 1;
            if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) stick.Y += 1;
            if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S)) stick.Y -= 1;
        }
        UiSystem.Of(_scene).KeyboardStick = stick;

        // 1–4: the four shot prices, through the buttons that carry those shortcuts.
        var ui = UiSystem.Of(_scene);
        if (_menu.Keys.Pressed(KeyboardKey.One) || _menu.Keys.Pressed(KeyboardKey.Kp1)) ui.PressShortcut("1");
        if (_menu.Keys.Pressed(KeyboardKey.Two) || _menu.Keys.Pressed(KeyboardKey.Kp2)) ui.PressShortcut("2");
        if (_menu.Keys.Pressed(KeyboardKey.Three) || _menu.Keys.Pressed(KeyboardKey.Kp3)) ui.PressShortcut("3");
        if (_menu.Keys.Pressed(KeyboardKey.Four) || _menu.Keys.Pressed(KeyboardKey.Kp4)) ui.PressShortcut("4");
        if (_menu.Keys.Pressed(KeyboardKey.F1) || _pad.State.WasPressed(PadButton.Back)) _help.Toggle();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c == '?') _help.Toggle();
        TakeF12Key();
        // After the mouse and keys: the pad adds to what they hold.
        _pad.Controls.Update(_scene);
    }

    private bool _helpHolds;

    /// <summary>The help pauses the game as the menu does: the free-coin timer and the taps' refill wait while it is read.</summary>
    private void HoldForHelp()
    {
        if (_help.Visible && !_scene.Time.HostPaused)
        {
            _scene.Time.HostPaused = true;
            _helpHolds = true;
        }
        else if (!_help.Visible && _helpHolds)
        {
            _helpHolds = false;
            if (!_menu.Menu.IsOpen) _scene.Time.HostPaused = false;
        }
    }

    private void TakeF12Key()
    {
        if (_menu.Keys.Pressed(KeyboardKey.F12))
            _pendingF12 = Path.Combine(_options.DataFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    private void Notify()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _scene.NotifyFocus(focused);
        }
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            _scene.NotifyPause(minimized);
        }
    }

    /// <summary>Whether the scene goes through the smoothing pass: anti-aliasing is on and the window has no multisampling.</summary>
    public bool SmoothAfterDrawing => _aa.Needed && _menu.Settings.Multisampling && !_options.NoPostAntiAlias;

    /// <summary>Whether the scene is drawn into a texture and copied through the post pass: for the smoothing, or for the bloom.</summary>
    public bool PostPass => SmoothAfterDrawing || _aa.CanGlow;

    private bool Draw(Vector2 screen, string? screenshotPath)
    {
        _fonts.Ready();
        var t0 = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _renderer.Prepare();
        var bg = _scene.MainCamera?.background ?? new Vector4(0.08f, 0.02f, 0.03f, 1f);
        // An advert covers the whole window: the board behind it is not drawn.
        var advertUp = _advert?.CoversBoard == true;
        var smooth = !advertUp && PostPass;
        if (smooth)
        {
            _aa.Begin(screen, UiRenderer.ToColor(bg));
            _renderer.Draw(_scene, screen.X, screen.Y);
            _aa.End();
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(UiRenderer.ToColor(bg));
        if (smooth) _aa.Present();
        else if (!advertUp) _renderer.Draw(_scene, screen.X, screen.Y);
        var t1 = Stopwatch.GetTimestamp();
        _drawScene = Stopwatch.GetElapsedTime(t0, t1);
        var hudScale = _hud.Scale(screen);
        if (!advertUp)
        {
            if (CannonOverlayOn)
            {
                _marquee.DrawGlow(screen, hudScale);
                _cannon.DrawPath(screen, hudScale);
            }
        }
        _ui.Draw(_scene, screen);
        if (!advertUp && CannonOverlayOn) _cannon.DrawGauge(screen, hudScale);
        _saveNotice.Draw(_scene, screen);
        _feel.Draw(screen, _hud.Scale(screen));
        _progress.Draw(screen);
        _tapGuide.Draw(_hud.Scale(screen));
        _tally.Draw(screen);
        if (!_menu.Menu.IsOpen && _advert?.IsOpen != true) _pad.DrawCursor();
        _advert?.Draw(screen);
        _help.Draw(screen);
        _menu.Draw(_fonts, screen);
        LastDrawAllocations = GC.GetAllocatedBytesForCurrentThread() - before;
        var ok = true;
        if (screenshotPath != null) ok = SaveScreenshot(screenshotPath);
        var t2 = Stopwatch.GetTimestamp();
        _drawInterface = Stopwatch.GetElapsedTime(t1, t2);
        Raylib.EndDrawing();
        _present = Stopwatch.GetElapsedTime(t2);
        return ok || screenshotPath != _options.ScreenshotPath;
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _scene.Log.Error($"screenshot {path}: the folder cannot be made ({e.Message})");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok)
        {
            _scene.Log.Info($"screenshot saved: {path}");
            if (path != _options.ScreenshotPath) _feel.Notice(FeelOverlay.ScreenshotSaved);
        }
        else _scene.Log.Error($"screenshot {path} cannot be written");
        return ok;
    }

    public void Dispose()
    {
        _scene.AudioOutput = null;
        _pictures.Dispose();
        _music?.Dispose();
        _audio?.Dispose();
        _aa.Dispose();
        _previews.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
