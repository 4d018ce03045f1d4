/*
 * Turns the argument array into a checked RunOptions, a one-line error or a help printout. Build
 * gathers the static option objects into a root command, and Parse reads the values back through
 * those same objects, so an option has to be listed in the one and read in the other. Options that
 * carry a value are declared as text and converted by the helpers at the end, which throw
 * FormatException with a message naming the option. Parse catches that exception and passes the
 * message on, so a caller sees only a null result, error and helpShown.
 */
using System.CommandLine;
using System.Globalization;
using CoinPusher.Desktop.Adverts;

namespace CoinPusher.Desktop.Cli;

/// <summary>
/// The command line. Its options are a contract for scripts and CI: keep them, add to them.
/// </summary>
public static class CommandLine
{
    /// <summary>The longest run asked for: a hundred days of game time.</summary>
    public const double MaxSeconds = 100 * 24 * 3600;
    /// <summary>
    /// Inclusive upper bound for --frames: 10000000 passes, 10000001 is refused.
    /// </summary>
    public const int MaxFrames = 10_000_000;

    private static readonly Option<bool> HeadlessOpt = new("--headless") { Description = "Run without a window, sound or display, as fast as the machine allows (frame time 1/60 s)." };
    /// <summary>
    /// Declared as text rather than as a number so that ParseDouble and Parse decide the number
    /// format, the range and the wording of the error.
    /// </summary>
    private static readonly Option<string?> SecondsOpt = new("--seconds") { Description = "Stop after this many seconds of game time (the quit hook runs and the game is saved).", HelpName = "S" };
    private static readonly Option<string?> SeedOpt = new("--seed") { Description = "Seed of the random generator, so a run can be repeated.", HelpName = "N" };
    private static readonly Option<bool> AutoplayOpt = new("--autoplay") { Description = "Press random points of the tap zone at a human pace." };
    private static readonly Option<bool> DeterministicOpt = new("--deterministic") { Description = "Physics on one thread in a fixed order, so a seeded run repeats bit for bit (slower)." };
    private static readonly Option<string?> DataDirOpt = new("--data-dir") { Description = "Folder for the save file, stored settings, log and screenshots (default $XDG_DATA_HOME/coin-pusher).", HelpName = "DIR" };
    private static readonly Option<string?> SceneOpt = new("--scene") { Description = "Scene file to load instead of the game's own.", HelpName = "FILE" };
    private static readonly Option<string?> ReportOpt = new("--report") { Description = "Write a JSON report of the run to this file at the end.", HelpName = "FILE" };
    private static readonly Option<string?> ScreenshotOpt = new("--screenshot") { Description = "Render --frames frames in the window, save a PNG here and exit.", HelpName = "FILE" };
    private static readonly Option<string?> AdsOpt = new("--ads") { Description = "What each rewarded advert does: finish (watched to the end, +200 coins), skip (+50), fail (nothing) or none (no advert is ever ready). Headless default finish; in the window, without it, you watch and may skip.", HelpName = "finish|skip|fail|none" };
    private static readonly Option<string?> WindowSizeOpt = new("--window-size") { Description = "Size of the window in pixels, e.g. 1920x1080 (default 1280x720).", HelpName = "WxH" };
    private static readonly Option<string?> KeysOpt = new("--keys") { Description = "Windowed: press keys at given frames, e.g. 20:Escape,80:Escape (raylib key names).", HelpName = "FRAME:KEY,…" };
    private static readonly Option<string?> LanguageOpt = new("--language") { Description = "Windowed: start in this language, zh (Chinese) or en (English); not remembered (the settings menu chooses for good).", HelpName = "zh|en" };
    private static readonly Option<string?> FramesOpt = new("--frames") { Description = "Frames to render before --screenshot is taken (default 60).", HelpName = "N" };

    public static RootCommand Build()
    {
        var root = new RootCommand("福运推币机: a coin-pusher arcade game.");
        // An option missing from this array is refused as unknown on the command line, even though
        // its field exists and Parse reads it.
        foreach (var o in new Option[] { HeadlessOpt, SecondsOpt, SeedOpt, AutoplayOpt, DeterministicOpt, DataDirOpt, SceneOpt, ReportOpt, ScreenshotOpt, FramesOpt, KeysOpt, WindowSizeOpt, AdsOpt, LanguageOpt })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Parses and checks the arguments; a bad one gives a one-line error in <paramref name="error"/>.</summary>
    public static RunOptions? Parse(string[] args, out string? error, out bool helpShown, TextWriter? helpOut = null)
    {
        helpShown = false;
        var root = Build();
        var result = root.Parse(args);
        // Several errors may be found at once; the first alone is passed on, which keeps the
        // message to one line.
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        // Help and version share this path: the library prints the text, and the result is null
        // with a null error. A caller therefore has to look at helpShown before it takes null for
        // a failure.
        if (args.Any(a => a is "-h" or "--help" or "-?" or "--version"))
        {
            helpShown = true;
            var cfg = new InvocationConfiguration { Output = helpOut ?? Console.Out };
            result.Invoke(cfg);
            error = null;
            return null;
        }
        // Every check below reports by throwing FormatException, also from inside the object
        // initializer, so one catch turns them all into error. Another exception type would pass
        // through to the caller.
        try
        {
            var seconds = ParseDouble(result.GetValue(SecondsOpt), "--seconds");
            // Zero is refused and the limit itself is allowed: 0 fails, 0.5 and 8640000 pass. An
            // absent option is null, does not match the pattern and skips the check.
            if (seconds is double sec && !(sec > 0 && sec <= MaxSeconds))
                throw new FormatException($"--seconds must be a number of seconds above 0 and at most {MaxSeconds:0}, not {result.GetValue(SecondsOpt)}");
            var frames = ParseInt(result.GetValue(FramesOpt), "--frames");
            // A null matches neither side of the pattern, so leaving --frames out is fine.
            if (frames is < 1 or > MaxFrames) throw new FormatException($"--frames must be from 1 to {MaxFrames}, not {frames}");
            var headless = result.GetValue(HeadlessOpt);
            var shot = NonEmpty(result.GetValue(ScreenshotOpt), "--screenshot");
            if (headless && shot != null) throw new FormatException("--screenshot needs the window; it cannot go with --headless");
            if (frames != null && shot == null) throw new FormatException("--frames goes with --screenshot");
            var keysText = NonEmpty(result.GetValue(KeysOpt), "--keys");
            if (headless && keysText != null) throw new FormatException("--keys needs the window; it cannot go with --headless");
            // The remaining values are converted while the object is being built; a bad one throws
            // before opts is assigned, so no half-checked object gets out.
            var opts = new RunOptions
            {
                Headless = headless,
                Seconds = seconds,
                Seed = ParseInt(result.GetValue(SeedOpt), "--seed"),
                Autoplay = result.GetValue(AutoplayOpt),
                Deterministic = result.GetValue(DeterministicOpt),
                DataDir = NonEmpty(result.GetValue(DataDirOpt), "--data-dir"),
                SceneFile = NonEmpty(result.GetValue(SceneOpt), "--scene"),
                ReportFile = NonEmpty(result.GetValue(ReportOpt), "--report"),
                Screenshot = shot,
                Frames = frames,
                Ads = ParseAds(result.GetValue(AdsOpt)),
                WindowSize = ParseSize(result.GetValue(WindowSizeOpt)),
                Keys = keysText == null ? null : Window.ScriptedKeys.Parse(keysText),
                Language = ParseLanguage(result.GetValue(LanguageOpt)),
            };
            // These two conflicts are checked on the converted values, so a malformed value is
            // reported first: --headless with --window-size big complains about the size, not
            // about the missing window.
            if (headless && opts.Language != null) throw new FormatException("--language needs the window; it cannot go with --headless");
            if (headless && opts.WindowSize != null) throw new FormatException("--window-size needs the window; it cannot go with --headless");
            // The scene file has to exist already, whereas the data folder may be missing and is
            // refused just when its path names a file.
            if (opts.SceneFile != null && !File.Exists(opts.SceneFile)) throw new FormatException($"--scene: no file at {opts.SceneFile}");
            if (opts.DataDir != null && File.Exists(opts.DataDir)) throw new FormatException($"--data-dir: {opts.DataDir} is a file, not a folder");
            error = null;
            return opts;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Matching is exact and case-sensitive, so "Finish" is an error. Null stays null, which leaves
    /// the choice between headless and windowed behaviour to the program's start-up.
    /// </summary>
    internal static AdvertScript? ParseAds(string? v) => v switch
    {
        null => null,
        "finish" => AdvertScript.Finish,
        "skip" => AdvertScript.Skip,
        "fail" => AdvertScript.Fail,
        "none" => AdvertScript.None,
        _ => throw new FormatException($"--ads must be finish, skip, fail or none, not '{v}'"),
    };
    /// <summary>
    /// Two nulls are kept apart here: an absent option gives null, while a text that UiText.Parse
    /// answers with null becomes an error.
    /// </summary>
    internal static Window.UiLanguage? ParseLanguage(string? v) => v == null ? null
        : Window.UiText.Parse(v) ?? throw new FormatException($"--language must be zh or en, not '{v}'");

    /// <summary>
    /// NumberStyles.None admits digits alone, so signs, spaces and empty halves fail: "1920x1080"
    /// gives (1920, 1080), while "1920x", "-5x900" and "1x2x3" are refused.
    /// </summary>
    private static (int, int)? ParseSize(string? v)
    {
        if (v == null) return null;
        var parts = v.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new FormatException($"--window-size must be WIDTHxHEIGHT in pixels, e.g. 1280x720, not '{v}'");
        // Width and height have separate minimums but share one maximum; the limits themselves are
        // allowed.
        const int min = Window.ProgramSettings.MinWidth, minH = Window.ProgramSettings.MinHeight, max = Window.ProgramSettings.MaxSide;
        if (w < min || h < minH || w > max || h > max)
            throw new FormatException($"--window-size must be between {min}x{minH} and {max}x{max}, not {v}");
        return (w, h);
    }

    /// <summary>
    /// Tells an option left out (null, allowed) from one given a blank value (an error). The value
    /// is returned untrimmed.
    /// </summary>
    private static string? NonEmpty(string? v, string name)
    {
        if (v == null) return null;
        if (string.IsNullOrWhiteSpace(v)) throw new FormatException($"{name} needs a value");
        return v;
    }

    /// <summary>
    /// The invariant culture makes "1.5" mean the same on every machine. "1e3" is accepted as 1000;
    /// "NaN" and "1e999" can parse as doubles, so the finite test is what refuses them.
    /// </summary>
    private static double? ParseDouble(string? v, string name)
    {
        if (v == null) return null;
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            throw new FormatException($"{name} must be a finite number, not '{v}'");
        return d;
    }

    /// <summary>
    /// A leading sign is allowed, so -5 is a valid seed; range limits are the caller's job. A
    /// number too big for an int, such as 2147483648, gets the same error as a word.
    /// </summary>
    private static int? ParseInt(string? v, string name)
    {
        if (v == null) return null;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            throw new FormatException($"{name} must be a whole number, not '{v}'");
        return i;
    }
}
