using System.Numerics;
using System.Runtime.InteropServices;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The window's side of the pause menu and the program settings: reads Esc (and the menu's keys
/// and mouse), keeps the game's input quiet while the menu is open, applies changed settings at
/// once (volumes, full screen, vertical sync, multisampling, the help hint) and remembers the
/// window's size.
/// </summary>
internal sealed class PauseMenuHost
{
    private readonly Scene _scene;
    private readonly HelpOverlay _help;
    private readonly RaylibAudioOutput? _audio;
    private readonly MusicPlayer? _music;
    private readonly bool _rememberSize;
    private Vector2 _lastMouse;
    private (int W, int H)? _pendingSize;
    private double _pendingSince;
    private readonly bool _vsyncAllowed;
    private string? _appliedLanguage;

    public PauseMenuHost(Scene scene, ProgramSettings settings, ScriptedKeys keys, HelpOverlay help, RaylibAudioOutput? audio, MusicPlayer? music, bool vsyncAllowed, bool rememberSize)
    {
        _scene = scene;
        Settings = settings;
        Keys = keys;
        _help = help;
        _audio = audio;
        _music = music;
        _vsyncAllowed = vsyncAllowed;
        _rememberSize = rememberSize;
        Menu = new PauseMenu(scene, settings);
        _lastMouse = Raylib.GetMousePosition();
        Apply(initial: true);
        settings.Changed += _ => Apply(initial: false);
    }

    public PauseMenu Menu { get; }
    public ProgramSettings Settings { get; }
    public ScriptedKeys Keys { get; }
    public bool QuitRequested => Menu.QuitRequested;

    /// <summary>
    /// Reads the menu's input for this frame. Returns false while the menu is open: the game then
    /// gets no pointer, buttons or stick this frame.
    /// </summary>
    public bool ReadInput(bool gamepadStart, in MenuInput gamepad)
    {
        var wasOpen = Menu.IsOpen;
        var before = Snapshot();
        // F11 or Alt+Enter: full screen or back, from anywhere (stored like the menu's switch).
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Keys.Pressed(KeyboardKey.F11) || (alt && Keys.Pressed(KeyboardKey.Enter))) Settings.SetFullscreen(!Settings.Fullscreen);
        if (Keys.Pressed(KeyboardKey.Escape))
        {
            // Esc closes the help first; the menu opens on the next Esc.
            if (_help.Visible && !Menu.IsOpen) _help.Hide();
            else Menu.Escape();
        }
        else if (gamepadStart)
        {
            _help.Hide();
            Menu.Toggle();
        }
        else if (Menu.IsOpen)
        {
            var mouse = Raylib.GetMousePosition();
            var input = gamepad;
            input.Up |= Keys.Pressed(KeyboardKey.Up) || Keys.Pressed(KeyboardKey.W);
            input.Down |= Keys.Pressed(KeyboardKey.Down) || Keys.Pressed(KeyboardKey.S);
            input.Left |= Keys.Pressed(KeyboardKey.Left) || Keys.Pressed(KeyboardKey.A);
            input.Right |= Keys.Pressed(KeyboardKey.Right) || Keys.Pressed(KeyboardKey.D);
            input.Confirm |= (Keys.Pressed(KeyboardKey.Enter) && !alt) || Keys.Pressed(KeyboardKey.KpEnter) || Keys.Pressed(KeyboardKey.Space);
            input.Back |= Keys.Pressed(KeyboardKey.Backspace);
            input.Pointer = mouse;
            input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            input.PointerMoved = Vector2.DistanceSquared(mouse, _lastMouse) > 0.25f;
            input.Wheel = Raylib.GetMouseWheelMove();
            Menu.Update(input, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
        _lastMouse = Raylib.GetMousePosition();
        if (Snapshot() != before) Tick();
        // A mouse button held when the menu closes (the click on "继续游戏") is not a press on the board.
        if (wasOpen || Menu.IsOpen) PointerBlocked = true;
        else if (!Raylib.IsMouseButtonDown(MouseButton.Left)) PointerBlocked = false;
        return !wasOpen && !Menu.IsOpen;
    }

    /// <summary>The left button went down while the menu was open and is still held: the game does not see it.</summary>
    public bool PointerBlocked { get; private set; }

    /// <summary>Per frame: remembers a windowed size once it has settled for half a second.</summary>
    public void Track()
    {
        // Minimised, the game waits in the menu rather than playing on unseen.
        if (Raylib.IsWindowMinimized() && !Menu.IsOpen) Menu.Open();
        if (!_rememberSize) return;
        var now = _scene.Time.UnscaledNow;
        if (Raylib.IsWindowResized() && !Settings.Fullscreen && !Raylib.IsWindowMaximized()
            && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen())
        {
            _pendingSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _pendingSince = now;
        }
        if (_pendingSize is { } p && now - _pendingSince >= 0.5) Flush();
    }

    /// <summary>Writes a pending window size (at the end of a run too).</summary>
    public void Flush()
    {
        if (_pendingSize is not { } p) return;
        _pendingSize = null;
        Settings.SetWindowSize(p.W, p.H);
    }

    public void Draw(FontSet fonts, Vector2 screen) => Menu.Draw(fonts, screen);

    private (PauseMenu.Page, int, int, int, int, bool, bool, bool, bool, bool, string?) Snapshot()
    {
        var s = Settings;
        return (Menu.Current, Menu.SelectedIndex + Menu.PagesCursor * 1000, s.MasterVolume, s.EffectsVolume, s.MusicVolume, s.Mute, s.Fullscreen, s.VSync, s.Multisampling, s.HelpHint, s.Language);
    }

    // The game's own click, under the effects volume, for every move in the menu.
    private readonly AudioPlayer _tickPlayer = new();
    private readonly AudioClip? _tick = CoinPusher.Game.GameSounds.Library.Find(CoinPusher.Game.GameSounds.Click);

    private void Tick()
    {
        if (_audio != null && _tick != null) _audio.Play(_tickPlayer, _tick);
    }

    private void Apply(bool initial)
    {
        var s = Settings;
        if (_audio != null)
        {
            Raylib.SetMasterVolume(s.MasterGain);
            _audio.EffectsVolume = s.EffectsGain;
        }
        _music?.SetVolume(s.MusicGain);
        _help.ShowHint = s.HelpHint;
        // A language chosen in the menu applies at once (one given on the command line holds until then).
        if (!initial && s.Language != _appliedLanguage && UiText.Parse(s.Language) is { } lang) UiText.Language = lang;
        _appliedLanguage = s.Language;

        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (s.Fullscreen != borderless)
        {
            if (!s.Fullscreen) _pendingSize = null;
            Raylib.ToggleBorderlessWindowed();
        }
        var vsync = s.VSync && _vsyncAllowed;
        if (vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint) || initial)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        Multisample.Set(s.Multisampling, _scene.Log);
    }

    public bool VSyncOn => Settings.VSync && _vsyncAllowed;
}

/// <summary>Turns the window's multisampling on and off without a new window (GL_MULTISAMPLE).</summary>
internal static class Multisample
{
    private const uint GlMultisample = 0x809D;
    private static bool s_failed;

    [DllImport("libGL.so.1", EntryPoint = "glEnable")]
    private static extern void GlEnableLinux(uint cap);
    [DllImport("libGL.so.1", EntryPoint = "glDisable")]
    private static extern void GlDisableLinux(uint cap);
    [DllImport("opengl32.dll", EntryPoint = "glEnable")]
    private static extern void GlEnableWindows(uint cap);
    [DllImport("opengl32.dll", EntryPoint = "glDisable")]
    private static extern void GlDisableWindows(uint cap);
    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glEnable")]
    private static extern void GlEnableMac(uint cap);
    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glDisable")]
    private static extern void GlDisableMac(uint cap);

    public static void Set(bool on, GameLog log)
    {
        if (s_failed) return;
        try
        {
            // Flush what was drawn with the old state first.
            Rlgl.DrawRenderBatchActive();
            if (OperatingSystem.IsWindows()) { if (on) GlEnableWindows(GlMultisample); else GlDisableWindows(GlMultisample); }
            else if (OperatingSystem.IsMacOS()) { if (on) GlEnableMac(GlMultisample); else GlDisableMac(GlMultisample); }
            else { if (on) GlEnableLinux(GlMultisample); else GlDisableLinux(GlMultisample); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_failed = true;
            log.Warn($"multisampling cannot be switched here ({e.Message}); it stays as the window opened");
        }
    }
}
