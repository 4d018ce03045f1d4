/*
 * Tests adverts from the command line through to the run report. Two theories check the parsing of
 * --ads; the other tests run the whole program headless and compare the counts in the JSON report.
 * For those, Run has ShortWalletScene write an altered copy of the scene into a temporary folder,
 * passes it to Program.Run, and parses the report before the folder is deleted.
 */
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Adverts;
using CoinPusher.Desktop.Cli;

namespace CoinPusher.Desktop.Tests.Adverts;

/// <summary>The game's own scene with an empty wallet and an empty board, so the first offer comes at 3 s.</summary>
internal static class ShortWalletScene
{
    public static string Write(string folder)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        Directory.CreateDirectory(folder);
        // The edits below go to a copy, so the Content folder that other tests may read keeps its
        // full wallet and board.
        foreach (var f in Directory.GetFiles(content, "*.json")) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)), overwrite: true);
        var path = Path.Combine(folder, "scene.json");
        var scene = JsonNode.Parse(File.ReadAllText(path))!;
        // Single throws unless exactly one object has this name, so a renamed controller fails
        // here and not later as a puzzling wallet total.
        var controller = scene["objects"]!.AsArray().Single(o => (string?)o!["name"] == "GameController")!;
        foreach (var c in controller["components"]!.AsArray())
        {
            switch ((string?)c!["type"])
            {
                case "GameManagerScript": c["startingCoin"] = 0; break;
                case "StartingBoardScript": c["positions"] = new JsonArray(); break;
            }
        }
        File.WriteAllText(path, scene.ToJsonString());
        return path;
    }
}

public class AdvertRunTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData("finish", AdvertScript.Finish)]
    [InlineData("skip", AdvertScript.Skip)]
    [InlineData("fail", AdvertScript.Fail)]
    [InlineData("none", AdvertScript.None)]
    public void Ads_takes_the_four_roads(string? value, AdvertScript? expected)
    {
        // With no value the option is left out altogether, and Ads has to stay null so that a run
        // can tell "not given" from a choice.
        var args = value == null ? new[] { "--headless" } : ["--headless", "--ads", value];
        var o = CommandLine.Parse(args, out var error, out _);
        Assert.Null(error);
        Assert.Equal(expected, o!.Ads);
    }

    [Theory]
    [InlineData("Finish")]
    [InlineData("maybe")]
    [InlineData("")]
    public void A_bad_ads_value_is_one_line_naming_the_choices(string value)
    {
        Assert.Null(CommandLine.Parse(["--headless", "--ads", value], out var error, out _));
        Assert.Contains("--ads must be finish, skip, fail or none", error);
    }

    /// <summary>
    /// In the "none" row game time stops at the offer near 3 s, and HeadlessRunner gives up once
    /// unscaled time passes max(5 * 4, 5 + 60) = 65 s. The "fail" row pays nothing, so its wallet
    /// stays empty, and it ends at 7 s with one offer counted.
    /// </summary>
    [Theory]
    // --ads, autoplay, seconds: wallet, offers, shows, failed/skipped/finished
    [InlineData(null, false, 10, 200, 1, 1, "0/0/1")]
    [InlineData("skip", false, 10, 50, 1, 1, "0/1/0")]
    [InlineData("fail", false, 7, 0, 1, 1, "1/0/0")]
    [InlineData("none", false, 5, 0, 1, 0, "0/0/0")]
    public void A_headless_run_with_an_empty_wallet_takes_the_offer_down_each_road(string? ads, bool autoplay, int seconds, int wallet, int offers, int shows, string results)
    {
        var (report, _) = Run(ads, autoplay, seconds);
        var a = report["adverts"]!;
        Assert.Equal(wallet, (int)report["wallet"]!);
        Assert.Equal((offers, shows), ((int)a["offers"]!, (int)a["shows"]!));
        var r = a["results"]!;
        Assert.Equal(results, $"{r["failed"]}/{r["skipped"]}/{r["finished"]}");
        // Leaving --ads out of a headless run has to act like "finish", which is why the null row
        // expects 200 coins.
        Assert.Equal(ads ?? "finish", (string?)a["script"]);
        // The wallet starts at 0 and the advert is the sole income, so the wallet, the advert
        // total and the payment source must show the same number.
        Assert.Equal(wallet, (int)a["coinsPaid"]!);
        Assert.Equal(wallet, (int)report["paidBySource"]!["adverts"]!["coins"]!);
        // No advert ready: the game stays paused until the run's real-time limit.
        if (ads == "none") Assert.InRange((double)report["gameSeconds"]!, 3.0, 3.2);
        else Assert.Equal(seconds, (double)report["gameSeconds"]!, 3);
    }

    [Fact]
    public void Autoplay_closes_an_offer_that_has_no_advert_and_meets_the_next_one_5_s_later()
    {
        var (report, _) = Run("none", autoplay: true, seconds: 20);
        var a = report["adverts"]!;
        Assert.Equal(20, (double)report["gameSeconds"]!, 3);
        Assert.Equal(0, (int)a["shows"]!);
        // Offers about 5 s apart from 3 s on fall near 3, 8, 13 and 18 s; the range allows for the
        // last one slipping past the end at 20 s.
        Assert.InRange((int)a["offers"]!, 3, 4);
        // The last offer may still be open when the run ends, hence one fewer closed than offered.
        Assert.InRange((int)a["closed"]!, (int)a["offers"]! - 1, (int)a["offers"]!);
    }

    /// <summary>
    /// The report is in memory by the time it is returned, but the folder named by Dir has been
    /// deleted, so callers must not look for files there.
    /// </summary>
    private static (JsonNode Report, string Dir) Run(string? ads, bool autoplay, int seconds)
    {
        // A new Guid for each run keeps tests that run side by side out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "coin-pusher-adverts-" + Guid.NewGuid().ToString("N"));
        try
        {
            var scene = ShortWalletScene.Write(Path.Combine(dir, "scene"));
            var reportPath = Path.Combine(dir, "report.json");
            var args = new List<string> { "--headless", "--seconds", seconds.ToString(), "--seed", "4", "--scene", scene, "--data-dir", Path.Combine(dir, "data"), "--report", reportPath };
            if (ads != null) args.AddRange(["--ads", ads]);
            if (autoplay) args.Add("--autoplay");
            var options = CommandLine.Parse(args.ToArray(), out var error, out _);
            Assert.Null(error);
            Assert.Equal(Program.ExitOk, Program.Run(options!));
            return (JsonNode.Parse(File.ReadAllText(reportPath))!, dir);
        }
        finally
        {
            // An IOException during clean-up is swallowed, because thrown from here it would
            // replace the failure of the test itself.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
