/*
 * Checks how the simulator's options are read and refused. A bad value makes
 * SimulateCommandLine.Parse return null with a one-line error that names the option, and good
 * values or an empty command line give filled options and no error. The last test goes past the
 * parser to Simulator.Run, with an output path that only fails once the folder has to be made.
 */
using CoinPusher.Desktop.Simulation;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Simulation;

public class SimulateOptionsTests
{
    /// <summary>
    /// The expected texts are fragments that stop before the upper limit, so a maximum can change
    /// without touching these rows, as long as 1e9 minutes stays above it.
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
    public void Bad_values_are_refused_with_one_line_naming_the_option(string[] args, string expected)
    {
        Assert.Null(SimulateCommandLine.Parse(args, out var error, out _));
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void An_out_that_is_a_file_is_refused()
    {
        // GetTempFileName also creates the file, so the path already exists as a file when the
        // parser looks at it.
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
        // Games, minutes, strategy and seed all differ from the defaults checked below (200, 20,
        // Mixed, 1), so an option that was ignored would show.
        var o = SimulateCommandLine.Parse(["--games", "12", "--minutes", "2.5", "--strategy", "cannon", "--seed", "40", "--out", "x", "--workers", "3"], out var error, out _);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((12, 2.5, AutoplayStrategy.Cannon, 40, "x", 3), (o.Games, o.Minutes, o.Strategy, o.Seed, o.Out, o.Workers));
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
            // The failure comes back as an exit code with a message on the writer passed in, not
            // as an exception.
            Assert.Equal(Program.ExitUsage, rc);
            Assert.Contains("cannot be made", console.ToString());
        }
        finally { File.Delete(file); }
    }
}
