/*
 * Checks how the simulator's command line becomes a SimulateOptions, mostly without playing a
 * game. SimulateCommandLine.Parse answers either with options and a null error, or with null and a
 * one-line error that names the option. The tests go through refused values, then through accepted
 * values, defaults and the seed range each shard gets. The last test passes options straight to
 * Simulator.Run to see an output folder fail when it has to be created.
 */
using CoinPusher.Desktop.Simulation;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Simulation;

public class SimulateOptionsTests
{
    /// <summary>
    /// The expected text is only a part of the message, so wording around it may change. The rows
    /// cover wrong types, values just outside a range, options that exclude each other, and
    /// malformed or unreadable what-if settings.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--games", "0" }, "--games must be between 1")]
    [InlineData(new[] { "--games", "-3" }, "--games must be between 1")]
    [InlineData(new[] { "--games", "two" }, "--games must be a whole number")]
    [InlineData(new[] { "--minutes", "0" }, "--minutes must be more than 0")]
    [InlineData(new[] { "--minutes", "NaN" }, "--minutes must be a number")]
    [InlineData(new[] { "--minutes", "1e9" }, "--minutes must be more than 0 and at most")]
    [InlineData(new[] { "--strategy", "wins" }, "--strategy must be taps, cannon or mixed")]
    [InlineData(new[] { "--workers", "0" }, "--workers must be between 1")]
    [InlineData(new[] { "--ads", "maybe" }, "--ads must be finish, skip, fail or none")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--price", "4" }, "--price must be 1, 3, 5 or 10")]
    [InlineData(new[] { "--tap-pace", "0" }, "--tap-pace must be between 0.1 and 10")]
    [InlineData(new[] { "--reserve", "-1" }, "--reserve must be between 0")]
    [InlineData(new[] { "--aim", "moon" }, "--aim must be mixed, god, beasts or targets")]
    [InlineData(new[] { "--seeds", "9-3" }, "--seeds must be A-B with A <= B")]
    [InlineData(new[] { "--seeds", "1-5", "--games", "5" }, "--seeds takes the place of --seed and --games")]
    [InlineData(new[] { "--shard", "4/4" }, "--shard must be K/N with 0 <= K < N")]
    [InlineData(new[] { "--shard", "x" }, "--shard must be K/N")]
    [InlineData(new[] { "--games", "200000" }, "per process (split bigger runs with --shard)")]
    [InlineData(new[] { "--set", "GameController/GameManagerScript.wallDuration" }, "must be Object/Component.field=number")]
    [InlineData(new[] { "--set", "nofield=3" }, "must be Object/Component.field")]
    [InlineData(new[] { "--what-if", "/no/such/what-if.json" }, "--what-if: /no/such/what-if.json cannot be read")]
    public void Bad_values_are_refused_with_one_line_naming_the_option(string[] args, string expected)
    {
        Assert.Null(SimulateCommandLine.Parse(args, out var error, out _));
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        // The error is meant to be printed as a single console line, so a line break inside it
        // counts as a failure.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void An_out_that_is_a_file_is_refused()
    {
        // GetTempFileName also creates the file, so the path exists and is not a folder.
        var f = Path.GetTempFileName();
        try
        {
            Assert.Null(SimulateCommandLine.Parse(["--out", f], out var error, out _));
            Assert.Contains("is a file", error);
        }
        finally { File.Delete(f); }
    }

    [Fact]
    public void Defaults_and_values_are_read()
    {
        var o = SimulateCommandLine.Parse(["--games", "12", "--minutes", "2.5", "--strategy", "cannon", "--seed", "40", "--out", "x", "--workers", "3"], out var error, out _);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((12, 2.5, AutoplayStrategy.Cannon, 40, "x", 3), (o.Games, o.Minutes, o.Strategy, o.Seed, o.Out, o.Workers));
        var seeds = SimulateCommandLine.Parse(["--seeds", "11-20", "--price", "10", "--aim", "god", "--tap-pace", "2", "--reserve", "50"], out _, out _)!;
        // SeedRange is the first seed and a count, not a first and last seed: 11-20 includes both
        // ends, so it is (11, 10).
        Assert.Equal((11, 10, (11, 10)), (seeds.Seed, seeds.Games, seeds.SeedRange));
        Assert.Equal(new AutoplayStyle { Price = 10, Aim = AutoplayAim.God, TapPace = 2, Reserve = 50 }, seeds.Style);
        // Shards split the run's seeds into contiguous ranges that cover every seed once.
        var ranges = Enumerable.Range(0, 3).Select(k => SimulateCommandLine.Parse(["--games", "10", "--seed", "5", "--shard", $"{k}/3"], out _, out _)!.SeedRange).ToList();
        // Ten seeds from 5 do not divide by three: the shards get 5 to 7, 8 to 10 and 11 to 14,
        // the last one taking the extra seed. A gap or an overlap here would make merged shards
        // lose or repeat games.
        Assert.Equal([(5, 3), (8, 3), (11, 4)], ranges);
        // No arguments at all is a valid command line; these are the defaults a user gets, so
        // changing one means changing this line.
        var d = SimulateCommandLine.Parse([], out _, out _)!;
        Assert.Equal((200, 20.0, AutoplayStrategy.Mixed, 1), (d.Games, d.Minutes, d.Strategy, d.Seed));
    }

    [Fact]
    public void An_out_folder_that_cannot_be_made_exits_with_usage()
    {
        var file = Path.GetTempFileName();
        try
        {
            var console = new StringWriter();
            // A folder inside a file cannot be made.
            var rc = Simulator.Run(new SimulateOptions { Games = 1, Minutes = 0.01, Out = Path.Combine(file, "sim"), Quiet = true }, console);
            // The failure comes back as the usage exit code with a message on the console, not as
            // an exception out of Run.
            Assert.Equal(Program.ExitUsage, rc);
            Assert.Contains("cannot be made", console.ToString());
        }
        finally { File.Delete(file); }
    }
}
