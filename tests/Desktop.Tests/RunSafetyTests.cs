/*
 * Starts the built game as a child process on a data folder inside a fresh temporary one, then
 * judges it from outside by exit code, error text, save file and JSON report. Start launches,
 * Finish drains the output and waits, and Run chains the two for games that end by themselves;
 * StartPlaying and Signal serve the tests that interrupt a game. Several tests run the game more
 * than once on one folder, so that a later run shows what an earlier one left behind. Only the
 * bad-number test calls the parser directly.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Cli;

namespace CoinPusher.Desktop.Tests;

/// <summary>The program as a player's shell runs it: signals, two games on one folder, bad numbers, a display that is not there.</summary>
public sealed class RunSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("cp-run-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Only a path: the game makes the folder itself, unless a test makes it first to plant
    /// something there.
    /// </summary>
    private string Data => Path.Combine(_home, "data");
    private string SavePath => Path.Combine(Data, "gameSave.dat");
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "CoinPusher.Desktop.dll");

    private Process Start(IEnumerable<string> args, Action<ProcessStartInfo>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Whatever the game looks up through these variables lands in the test's folder, not in
        // the home of whoever runs the tests.
        psi.Environment["HOME"] = _home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "xdg");
        // Runs last, so a caller can replace or remove any variable, including the two above.
        env?.Invoke(psi);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Waits for the game to end and returns its exit code and error text. A game that overruns the
    /// limit is killed with its children, so it cannot outlive the test and keep the folder in use.
    /// </summary>
    private static (int Code, string Err) Finish(Process p, int seconds = 60)
    {
        // Both pipes are read while the game runs: a child that fills a pipe nobody empties blocks
        // on its next write and would never exit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end in {seconds} s");
        }
        p.WaitForExit();
        // The read completes when the error pipe closes, so a message written just before exit is
        // included.
        return (p.ExitCode, err.GetAwaiter().GetResult());
    }

    private (int Code, string Err) Run(params string[] args) => Finish(Start(args));

    /// <summary>A long headless run, once its first frame has run (a first game writes its settings then).</summary>
    private Process StartPlaying(string? report = null)
    {
        // 100000 seconds is far longer than any test waits, so in practice the game ends by a
        // signal.
        var args = new List<string> { "--headless", "--seconds", "100000", "--autoplay", "--seed", "3", "--data-dir", Data };
        if (report != null) args.AddRange(["--report", report]);
        var p = Start(args);
        var settings = Path.Combine(Data, "settings.json");
        var sw = Stopwatch.StartNew();
        while (!File.Exists(settings))
        {
            // A game that dies at startup is noticed here at once instead of after 30 s, and its
            // error text goes into the exception.
            if (p.HasExited || sw.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException($"the game did not start: {Finish(p).Err}");
            Thread.Sleep(20);
        }
        Thread.Sleep(300); // a few hundred frames on the board
        return p;
    }

    /// <summary>
    /// Goes through the kill command because Process.Kill can send only SIGKILL, which a program
    /// cannot handle. The command fails when the process is already gone; mayHaveEnded accepts
    /// that.
    /// </summary>
    private static void Signal(Process p, string signal, bool mayHaveEnded = false)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", signal, p.Id.ToString()]) { RedirectStandardError = true })!;
        kill.WaitForExit();
        if (!mayHaveEnded) Assert.Equal(0, kill.ExitCode);
    }

    // A shell starts background jobs with Ctrl-C's signal ignored, and nohup ignores the hang-up; the game
    // inherits that (as any program does), so a signal is tried only where it can arrive: when this test
    // run itself does not ignore it.
    public static TheoryData<string> Signals()
    {
        var data = new TheoryData<string> { "TERM" };
        if (!Ignored(1)) data.Add("HUP");
        if (!Ignored(2)) data.Add("INT");
        return data;
    }

    /// <summary>
    /// Reads this process's own mask of ignored signals, a hexadecimal number in which signal n is
    /// bit n - 1. A mask of 2 has bit 1 set, so signal 2 (INT) is ignored and signal 1 (HUP) is
    /// not. Where the file cannot be read, the answer is false and the signal gets tried.
    /// </summary>
    private static bool Ignored(int signal)
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_signal_quits_as_closing_the_window_does_saving_once(string signal)
    {
        var report = Path.Combine(_home, "report.json");
        var p = StartPlaying(report);
        Signal(p, signal);
        // Far below the 100000 s asked for, so an end within 30 s comes from the signal.
        var (code, err) = Finish(p, 30);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(SavePath), err);
        var r = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.True(r["frames"]!.GetValue<long>() > 0);
        Assert.Equal(0, r["errors"]!.GetValue<int>());
        // The next run finds the whole board.
        var again = Path.Combine(_home, "again.json");
        // So short a run adds next to no play of its own; its report shows what was loaded.
        var (code2, err2) = Run("--headless", "--seconds", "0.02", "--data-dir", Data, "--report", again);
        Assert.True(code2 == 0, err2);
        var r2 = JsonNode.Parse(File.ReadAllText(again))!;
        Assert.Null(r2["loadFailure"]);
        Assert.True(r2["piecesRestored"]!.AsObject().Sum(kv => kv.Value!.GetValue<int>()) > 10);
    }

    [Window.XvfbFact]
    public void In_the_window_SIGTERM_saves_and_quits_too()
    {
        var psi = new ProcessStartInfo(Window.WindowSmokeTests.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The -a option lets xvfb-run pick a free display number, so a server that is already
        // running does not get in the way.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll, "--data-dir", Data, "--autoplay", "--seed", "4" }) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _home;
        using var p = Process.Start(psi)!;
        var settings = Path.Combine(Data, "settings.json");
        var sw = Stopwatch.StartNew();
        while (!File.Exists(settings) && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        Thread.Sleep(500);
        // The game itself, not xvfb-run: its id is in the folder's lock file (read without taking the lock).
        using var cat = Process.Start(new ProcessStartInfo("cat", [Path.Combine(Data, ".lock")]) { RedirectStandardOutput = true })!;
        var pid = int.Parse(cat.StandardOutput.ReadToEnd().Trim());
        using (var game = Process.GetProcessById(pid)) Signal(game, "TERM");
        // This waits for the wrapper, and xvfb-run passes on the exit code of the program it ran,
        // so the 0 is the game's.
        var (code, err) = Finish(p, 60);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(SavePath), err);
    }

    [Fact]
    public void Killed_while_quitting_the_save_is_the_old_one_or_the_new_one_never_broken()
    {
        // The fixed seed repeats the same delays, 0 to 39 ms, which spread the kills over the time
        // the game needs to quit. The rounds share one folder, so each later game starts from what
        // the kill before it left.
        var random = new Random(5);
        for (var kill = 0; kill < 4; kill++)
        {
            var p = StartPlaying();
            Signal(p, "TERM");
            Thread.Sleep(random.Next(0, 40));
            Signal(p, "KILL", mayHaveEnded: true); // it may have finished saving and quit already
            // The exit code is not checked: it depends on whether the kill or the normal end came
            // first.
            Finish(p, 30);
        }
        var report = Path.Combine(_home, "after.json");
        var (code, err) = Run("--headless", "--seconds", "0.02", "--data-dir", Data, "--report", report);
        Assert.True(code == 0, err);
        Assert.Null(JsonNode.Parse(File.ReadAllText(report))!["loadFailure"]);
        // A kill in the middle of a write can leave a temporary file; after the clean run none may
        // remain.
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_says_so_in_one_line_and_exits_2()
    {
        var first = StartPlaying();
        try
        {
            var (code, err) = Run("--headless", "--seconds", "1", "--data-dir", Data);
            Assert.Equal(2, code);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use by another game", line);
            Assert.Contains(Data, line);
            // With a folder of its own it runs.
            Assert.Equal(0, Run("--headless", "--seconds", "0.5", "--data-dir", Path.Combine(_home, "other")).Code);
        }
        finally
        {
            // Done in finally because the first game would otherwise play on after a failed
            // assertion. Its exit code of 0 also shows that the refused second game did not
            // disturb it.
            Signal(first, "TERM");
            Assert.Equal(0, Finish(first, 30).Code);
        }
    }

    [Theory]
    [InlineData("link")]
    [InlineData("folder")]
    public void A_lock_file_that_is_not_a_plain_file_is_refused_in_one_line_and_never_written_through(string what)
    {
        Directory.CreateDirectory(Data);
        var lockPath = Path.Combine(Data, ".lock");
        var elsewhere = Path.Combine(_home, "the-players-notes.txt");
        // The target of the link: a game that followed it to write its process id would destroy
        // this text. In the folder case nothing points here, so the check on it matters for the
        // link only.
        File.WriteAllText(elsewhere, "do not overwrite");
        if (what == "link") File.CreateSymbolicLink(lockPath, elsewhere);
        else Directory.CreateDirectory(lockPath);
        var (code, err) = Run("--headless", "--seconds", "0.5", "--data-dir", Data);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(what == "link" ? "symbolic link" : "is a folder", line);
        Assert.Equal("do not overwrite", File.ReadAllText(elsewhere));
        Assert.False(File.Exists(SavePath)); // no game ran there
    }

    [Fact]
    public void A_run_that_ends_before_its_first_frame_leaves_the_save_as_it_was()
    {
        Assert.Equal(0, Run("--headless", "--seconds", "2", "--autoplay", "--data-dir", Data).Code);
        var saved = File.ReadAllBytes(SavePath);
        // Above zero, so the parser accepts it, but far shorter than a frame. A game that saved on
        // quitting regardless would replace the good board, hence the comparison of whole files.
        var (code, err) = Run("--headless", "--seconds", "1e-9", "--data-dir", Data);
        Assert.True(code == 0, err);
        Assert.Equal(saved, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_run_that_cannot_save_ends_with_a_failure_code()
    {
        Directory.CreateDirectory(SavePath); // a folder where the save goes: nothing can replace it
        var (code, err) = Run("--headless", "--seconds", "0.5", "--data-dir", Data);
        // 1 stands for a run that played but could not save; the tests of a locked folder or an
        // unusable display expect 2, for a game that never started.
        Assert.Equal(1, code);
        Assert.Contains("cannot be written", err);
    }

    [Theory]
    [InlineData("x11")]
    [InlineData("wayland")] // the window draws through X11 only: without DISPLAY a Wayland session has nothing it can open
    public void A_display_that_is_set_but_cannot_be_used_gives_one_line_and_exit_2(string kind)
    {
        // Takes the first X display number from 90 to 149 that has no socket file, so that no
        // server answers there. The Wayland name is only set.
        var display = kind == "x11" ? ":" + Enumerable.Range(90, 60).First(n => !File.Exists($"/tmp/.X11-unix/X{n}")) : "wayland-7";
        var p = Start(["--screenshot", Path.Combine(_home, "x.png"), "--data-dir", Data], psi =>
        {
            // Both go first, so a desktop the tests happen to run on cannot supply a working
            // display.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment[kind == "x11" ? "DISPLAY" : "WAYLAND_DISPLAY"] = display;
        });
        var (code, err) = Finish(p);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(display, line);
    }

    [Fact]
    public void The_report_counts_losses_by_zone_and_every_loss_zone_is_there()
    {
        var report = Path.Combine(_home, "r.json");
        // Reproducible physics: in ordinary play about one 20-second game in twenty sends a piece off the
        // cabinet into the bottom zone (a lucky coin or a shoved piece over the back or the glass), so
        // only a repeatable game can say this one loses nothing there.
        var (code, err) = Run("--headless", "--seconds", "20", "--autoplay", "--seed", "2", "--deterministic", "--data-dir", Data, "--report", report);
        Assert.True(code == 0, err);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        var zones = json["lostByZone"]!.AsObject();
        // Zones without a loss must be listed with 0 rather than left out. Sorting makes the order
        // in the report irrelevant.
        Assert.Equal(["LossBottom", "LossLeft", "LossRight"], zones.Select(kv => kv.Key).Order());
        Assert.Equal(0, zones["LossBottom"]!.GetValue<int>()); // nothing goes through the floor or past the tray
        // Every lucky coin fired is a hit, gone at five seconds, lost or still flying; none leaves the cabinet.
        var lucky = json["luckyCoins"]!;
        var hits = lucky["hit"]!.AsObject();
        Assert.Equal(["beasts", "cs", "god", "yz"], hits.Select(kv => kv.Key).Order());
        var fired = lucky["fired"]!.GetValue<int>();
        // Without a shot the sum below would hold as 0 = 0 and prove nothing.
        Assert.True(fired > 0, "the cannon never fired");
        Assert.Equal(fired, hits.Sum(kv => kv.Value!.GetValue<int>()) + lucky["expired"]!.GetValue<int>() + lucky["lost"]!.GetValue<int>() + lucky["inFlight"]!.GetValue<int>());
        Assert.DoesNotContain(lucky["lostBy"]!.AsObject(), kv => kv.Key is "LossBottom" or "outside" or "untagged");
        Assert.Equal(0, json["sunkBelowFloor"]!.GetValue<int>());
    }

    /// <summary>
    /// Arguments paired with the option that the error has to name. Some values are well-formed and
    /// refused for size alone: 1e300 is finite, and 2147483647 still fits an int. The seed
    /// 99999999999 does not fit one, and 1e3 is not written as a whole number.
    /// </summary>
    public static TheoryData<string[], string> BadNumbers() => new()
    {
        { ["--seconds", "nan"], "--seconds" },
        { ["--seconds", "inf"], "--seconds" },
        { ["--seconds", "-Infinity"], "--seconds" },
        { ["--seconds", "1e300"], "--seconds" },
        { ["--seconds", "0"], "--seconds" },
        { ["--seconds", "-1"], "--seconds" },
        { ["--seconds", "abc"], "--seconds" },
        { ["--seed", "1e3"], "--seed" },
        { ["--seed", "99999999999"], "--seed" },
        { ["--screenshot", "x.png", "--frames", "0"], "--frames" },
        { ["--screenshot", "x.png", "--frames", "2147483647"], "--frames" },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_number_out_of_range_is_refused_with_one_line(string[] args, string option)
    {
        var options = CommandLine.Parse(args, out var error, out _);
        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(option, error);
        // The shell prints the error as it is, so a line break inside it would break the one-line
        // rule.
        Assert.DoesNotContain("\n", error);
    }
}
