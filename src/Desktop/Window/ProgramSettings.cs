using CoinPusher.Engine;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The program's own settings (sound, display, help hint), kept apart from the game's stored keys
/// in their own file through the same atomic, bad-file-tolerant store. Out-of-range values fall
/// back to their defaults with one log line for the whole file; every good value is kept.
/// </summary>
public sealed class ProgramSettings
{
    public const string FileName = "program-settings.json";

    // The same limits as --window-size: a file can ask for no more than the command line can.
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSide = 8192;
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    // Stored keys; bools are 0 or 1.
    public const string MasterKey = "masterVolume";
    public const string EffectsKey = "effectsVolume";
    public const string MusicKey = "musicVolume";
    public const string MuteKey = "mute";
    public const string FullscreenKey = "fullscreen";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string VSyncKey = "vsync";
    public const string MsaaKey = "multisampling";
    public const string HintKey = "helpHint";
    /// <summary>"zh" or "en"; absent: the system's language.</summary>
    public const string LanguageKey = "language";

    private readonly StoredSettings? _store;

    public ProgramSettings() { }

    private ProgramSettings(StoredSettings store) => _store = store;

    /// <summary>Percent, 0 to 100.</summary>
    public int MasterVolume { get; private set; } = 100;
    public int EffectsVolume { get; private set; } = 100;
    public int MusicVolume { get; private set; } = 60;
    public bool Mute { get; private set; }
    public bool Fullscreen { get; private set; }
    /// <summary>The windowed size, remembered while full screen too.</summary>
    public int WindowWidth { get; private set; } = DefaultWidth;
    public int WindowHeight { get; private set; } = DefaultHeight;
    public bool VSync { get; private set; } = true;
    public bool Multisampling { get; private set; } = true;
    public bool HelpHint { get; private set; } = true;
    /// <summary>"zh" or "en" as chosen in the menu; null until the player chooses (the system's language then).</summary>
    public string? Language { get; private set; }

    /// <summary>The file behind the settings; null when they live only in memory.</summary>
    public string? FilePath => _store?.FilePath;

    /// <summary>Why the last write of the file failed, or null when it worked (or none was needed).</summary>
    public string? LastWriteFailure => _store?.LastWriteFailure;

    /// <summary>A value changed (the window applies it at once).</summary>
    public event Action<ProgramSettings>? Changed;

    /// <summary>Master × mute as a gain, 0 to 1.</summary>
    public float MasterGain => Mute ? 0f : MasterVolume / 100f;
    public float EffectsGain => EffectsVolume / 100f;
    public float MusicGain => MusicVolume / 100f;

    /// <summary>Loads the settings of a data folder (a missing file gives defaults).</summary>
    public static ProgramSettings Load(string dataFolder, GameLog log) =>
        Load(new StoredSettings(Path.Combine(dataFolder, FileName), log), log);

    /// <summary>Reads every value from a store; bad ones become defaults, named in one log line.</summary>
    public static ProgramSettings Load(StoredSettings store, GameLog log)
    {
        var s = new ProgramSettings(store);
        var bad = new List<(string Key, string Why)>();
        s.MasterVolume = ReadInt(store, MasterKey, 0, 100, s.MasterVolume, bad);
        s.EffectsVolume = ReadInt(store, EffectsKey, 0, 100, s.EffectsVolume, bad);
        s.MusicVolume = ReadInt(store, MusicKey, 0, 100, s.MusicVolume, bad);
        s.Mute = ReadBool(store, MuteKey, s.Mute, bad);
        s.Fullscreen = ReadBool(store, FullscreenKey, s.Fullscreen, bad);
        s.WindowWidth = ReadInt(store, WidthKey, MinWidth, MaxSide, s.WindowWidth, bad);
        s.WindowHeight = ReadInt(store, HeightKey, MinHeight, MaxSide, s.WindowHeight, bad);
        s.VSync = ReadBool(store, VSyncKey, s.VSync, bad);
        s.Multisampling = ReadBool(store, MsaaKey, s.Multisampling, bad);
        s.HelpHint = ReadBool(store, HintKey, s.HelpHint, bad);
        if (store.TryGetText(LanguageKey, out var lang))
        {
            if (lang is "zh" or "en") s.Language = lang;
            else bad.Add((LanguageKey, $"{LanguageKey} is \"{Short(lang)}\", not zh or en"));
        }
        else if (store.HasKey(LanguageKey)) bad.Add((LanguageKey, $"{LanguageKey} is a number, not zh or en"));
        if (bad.Count > 0)
        {
            // The bad values leave the file at its next write; the file as it was stays beside it.
            var kept = store.RejectKeys(bad.Select(b => b.Key));
            log.Warn($"program settings {store.FilePath ?? "(memory)"}: {string.Join(", ", bad.Select(b => b.Why))}; using the defaults for these{kept}");
        }
        return s;
    }

    private static int ReadInt(StoredSettings store, string key, int min, int max, int fallback, List<(string Key, string Why)> bad)
    {
        if (!store.HasKey(key)) return fallback;
        if (store.TryGetText(key, out var text))
        {
            bad.Add((key, $"{key} is the text \"{Short(text)}\", not a number"));
            return fallback;
        }
        // Read as long so that 2^40 is not taken for a clamped int.
        var v = store.GetInt(key, int.MinValue);
        if (v < min || v > max)
        {
            bad.Add((key, $"{key} = {(v == int.MinValue || v == int.MaxValue ? "a huge number" : v.ToString(System.Globalization.CultureInfo.InvariantCulture))} is outside {min} to {max}"));
            return fallback;
        }
        return v;
    }

    private static bool ReadBool(StoredSettings store, string key, bool fallback, List<(string Key, string Why)> bad)
    {
        if (!store.HasKey(key)) return fallback;
        if (store.TryGetText(key, out var text))
        {
            bad.Add((key, $"{key} is the text \"{Short(text)}\", not 0 or 1"));
            return fallback;
        }
        var v = store.GetInt(key, -1);
        if (v is not (0 or 1))
        {
            bad.Add((key, $"{key} = {v} is not 0 or 1"));
            return fallback;
        }
        return v == 1;
    }

    private static string Short(string s) => s.Length <= 20 ? s : s[..20] + "…";

    public void SetMasterVolume(int percent) => Set(MasterKey, Math.Clamp(percent, 0, 100), MasterVolume, v => MasterVolume = v);
    public void SetEffectsVolume(int percent) => Set(EffectsKey, Math.Clamp(percent, 0, 100), EffectsVolume, v => EffectsVolume = v);
    public void SetMusicVolume(int percent) => Set(MusicKey, Math.Clamp(percent, 0, 100), MusicVolume, v => MusicVolume = v);
    public void SetMute(bool on) => Set(MuteKey, on ? 1 : 0, Mute ? 1 : 0, v => Mute = v == 1);
    public void SetFullscreen(bool on) => Set(FullscreenKey, on ? 1 : 0, Fullscreen ? 1 : 0, v => Fullscreen = v == 1);
    public void SetVSync(bool on) => Set(VSyncKey, on ? 1 : 0, VSync ? 1 : 0, v => VSync = v == 1);
    public void SetMultisampling(bool on) => Set(MsaaKey, on ? 1 : 0, Multisampling ? 1 : 0, v => Multisampling = v == 1);
    public void SetHelpHint(bool on) => Set(HintKey, on ? 1 : 0, HelpHint ? 1 : 0, v => HelpHint = v == 1);

    /// <summary>Chooses the language ("zh" or "en") and keeps it.</summary>
    public void SetLanguage(string code)
    {
        if (code is not ("zh" or "en")) throw new ArgumentException($"language must be zh or en, not {code}", nameof(code));
        if (Language == code && (_store == null || (_store.TryGetText(LanguageKey, out var kept) && kept == code))) return;
        Language = code;
        _store?.SetText(LanguageKey, code);
        Changed?.Invoke(this);
    }

    /// <summary>Remembers the windowed size (clamped to what the file accepts back).</summary>
    public void SetWindowSize(int width, int height)
    {
        width = Math.Clamp(width, MinWidth, MaxSide);
        height = Math.Clamp(height, MinHeight, MaxSide);
        if (width == WindowWidth && height == WindowHeight && Stored(WidthKey, width) && Stored(HeightKey, height)) return;
        WindowWidth = width;
        WindowHeight = height;
        _store?.SetInt(WidthKey, width);
        _store?.SetInt(HeightKey, height);
        Changed?.Invoke(this);
    }

    private bool Stored(string key, int value) => _store == null || (_store.HasKey(key) && _store.GetInt(key) == value);

    private void Set(string key, int value, int current, Action<int> assign)
    {
        if (value == current && Stored(key, value)) return;
        assign(value);
        // Only what changed is written: each write replaces the file atomically.
        _store?.SetInt(key, value);
        Changed?.Invoke(this);
    }
}
