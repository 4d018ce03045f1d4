/*
 * Turns the arguments after the simulate verb into checked SimulateOptions. The value options are
 * declared as plain text, so the library only splits the arguments, while Parse converts them,
 * applies defaults and checks ranges. Int, Number and the checks report a bad value by throwing
 * FormatException, which Parse catches and returns as one line of text. Nothing is created on disk
 * here; paths are only looked at.
 */
using System.CommandLine;
using System.Globalization;
using CoinPusher.Desktop.Adverts;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>The command line of <c>simulate</c>. Like the main options, a contract for scripts.</summary>
public static class SimulateCommandLine
{
    /// <summary>
    /// Program.Main compares this with the first argument exactly, so upper and lower case matter.
    /// </summary>
    public const string Verb = "simulate";
    // Long enough for any designer's question, short enough that a typo cannot tie up a machine for days.
    public const double MaxMinutes = 24 * 60;
    /// <summary>
    /// The limit itself is allowed, as it is for the minutes.
    /// </summary>
    public const int MaxGames = 100_000;

    /// <summary>
    /// Text instead of a number type: null then means "not given", and the wording of a conversion
    /// error stays with Int and Number. The defaults named in these descriptions are applied in
    /// Parse, so the two must be changed together.
    /// </summary>
    private static readonly Option<string?> GamesOpt = new("--games") { Description = "Number of games (default 200).", HelpName = "N" };
    private static readonly Option<string?> MinutesOpt = new("--minutes") { Description = "Game time of each game in minutes (default 20).", HelpName = "M" };
    private static readonly Option<string?> StrategyOpt = new("--strategy") { Description = "taps, cannon or mixed (default mixed).", HelpName = "S" };
    private static readonly Option<string?> SeedOpt = new("--seed") { Description = "Seed of the first game; game i uses seed + i (default 1).", HelpName = "N" };
    private static readonly Option<string?> OutOpt = new("--out") { Description = "Folder for summary.json, summary.md and the charts (default sim).", HelpName = "DIR" };
    private static readonly Option<string?> WorkersOpt = new("--workers") { Description = "Games played at once (default: one per core).", HelpName = "N" };
    private static readonly Option<string?> SceneOpt = new("--scene") { Description = "Scene file to load instead of the game's own.", HelpName = "FILE" };
    private static readonly Option<string?> AdsOpt = new("--ads") { Description = "What each rewarded advert does: finish (default), skip, fail or none.", HelpName = "finish|skip|fail|none" };
    private static readonly Option<bool> KeepOpt = new("--keep-reports") { Description = "Also write each game's report to out/games/." };
    private static readonly Option<bool> QuietOpt = new("--quiet") { Description = "No live progress line." };

    /// <summary>
    /// A root command and not a subcommand, because the verb has already been removed from the
    /// arguments.
    /// </summary>
    public static Command Build()
    {
        var cmd = new RootCommand("simulate: plays many headless games in parallel and reports what the machine pays back.");
        // An option missing from this list would be rejected as unknown, even though its field
        // exists.
        foreach (var o in new Option[] { GamesOpt, MinutesOpt, StrategyOpt, SeedOpt, OutOpt, WorkersOpt, SceneOpt, AdsOpt, KeepOpt, QuietOpt })
            cmd.Options.Add(o);
        return cmd;
    }

    /// <summary>Parses the arguments after the verb; a bad one gives a one-line error.</summary>
    public static SimulateOptions? Parse(string[] args, out string? error, out bool helpShown, TextWriter? helpOut = null)
    {
        // There are three outcomes: options with a null error, null with an error, or null with
        // helpShown set and no error. Callers must look at helpShown before they treat null as a
        // failure.
        helpShown = false;
        var cmd = Build();
        var result = cmd.Parse(args);
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        if (args.Any(a => a is "-h" or "--help" or "-?"))
        {
            helpShown = true;
            // Invoking the parsed command is what prints the help; helpOut lets a caller catch
            // that text instead of the console.
            result.Invoke(new InvocationConfiguration { Output = helpOut ?? Console.Out });
            error = null;
            return null;
        }
        try
        {
            // The default applies only to a missing option. Text that can't be read throws in Int
            // and never falls back to 200.
            var games = Int(result.GetValue(GamesOpt), "--games") ?? 200;
            if (games < 1 || games > MaxGames) throw new FormatException($"--games must be between 1 and {MaxGames}, not {games}");
            var minutes = Number(result.GetValue(MinutesOpt), "--minutes") ?? 20;
            // Zero and negative times are refused, but fractions pass: 0.5 plays 30 s. The message
            // quotes the text as typed, not the parsed number.
            if (!(minutes > 0) || minutes > MaxMinutes) throw new FormatException($"--minutes must be more than 0 and at most {MaxMinutes}, not {result.GetValue(MinutesOpt)}");
            // The default is the number of logical processors, and it goes through the same range
            // check as a typed value.
            var workers = Int(result.GetValue(WorkersOpt), "--workers") ?? Environment.ProcessorCount;
            if (workers < 1 || workers > 1024) throw new FormatException($"--workers must be between 1 and 1024, not {workers}");
            var strategyText = result.GetValue(StrategyOpt) ?? "mixed";
            // The match is exact, so "Taps" is refused.
            AutoplayStrategy strategy = strategyText switch
            {
                "taps" => AutoplayStrategy.Taps,
                "cannon" => AutoplayStrategy.Cannon,
                "mixed" => AutoplayStrategy.Mixed,
                _ => throw new FormatException($"--strategy must be taps, cannon or mixed, not '{strategyText}'"),
            };
            var outDir = result.GetValue(OutOpt) ?? "sim";
            if (string.IsNullOrWhiteSpace(outDir)) throw new FormatException("--out needs a folder");
            // A folder that doesn't exist yet is accepted; only a path already taken by a file is
            // refused, before any game is played.
            if (File.Exists(outDir)) throw new FormatException($"--out: {outDir} is a file, not a folder");
            var scene = result.GetValue(SceneOpt);
            // Checked here so that a mistyped path gives one error line at once, not a failure in
            // the games.
            if (scene != null && !File.Exists(scene)) throw new FormatException($"--scene: no file at {scene}");
            error = null;
            return new SimulateOptions
            {
                Games = games,
                Minutes = minutes,
                Strategy = strategy,
                Seed = Int(result.GetValue(SeedOpt), "--seed") ?? 1,
                Out = outDir,
                Workers = workers,
                SceneFile = scene,
                Ads = Cli.CommandLine.ParseAds(result.GetValue(AdsOpt)) ?? AdvertScript.Finish,
                KeepReports = result.GetValue(KeepOpt),
                Quiet = result.GetValue(QuietOpt),
            };
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Null stays null so that the caller can apply its default with ??.
    /// </summary>
    private static double? Number(string? v, string name)
    {
        if (v == null) return null;
        // The invariant culture makes "1.5" mean the same everywhere, and "1,5" is refused. "NaN"
        // and "Infinity" do parse, so the finite check has to turn them away.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            throw new FormatException($"{name} must be a number, not '{v}'");
        return d;
    }

    private static int? Int(string? v, string name)
    {
        if (v == null) return null;
        // Fractions such as "2.5" and values beyond 32 bits such as "3000000000" fail here. A
        // minus sign is accepted, so the caller must check the range where it matters.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            throw new FormatException($"{name} must be a whole number, not '{v}'");
        return i;
    }
}
