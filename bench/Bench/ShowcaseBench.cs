/*
 * Takes one screenshot for each listed power-up or effect and saves it under the entry's name in
 * the output folder. Every entry gets a new scene with the same seed, so no effect carries over
 * into the next picture. The scene first runs headless, then the effect is started, and only then
 * does the window open to show it developing.
 */
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>Screenshots of the board a moment after each power-up, for looking at (run under xvfb-run).</summary>
public static class ShowcaseBench
{
    public static int Run(string[] args)
    {
        var outDir = args.Length > 0 ? args[0] : "showcase";
        Directory.CreateDirectory(outDir);
        // Each entry holds the file name, the call that starts the effect and the number of frames
        // the window runs for it. The numbers differ because the effects take different times to
        // become visible.
        var shots = new (string Name, Action<GameManagerScript> Start, int Frames)[]
        {
            ("walls", g => g.MoveWalls(), 150),
            ("prize", g => g.SpawnOnePrize(), 50),
            ("joker", g => g.TransformXCoins(), 20),
            ("bigtoken", g => g.CreateTheBigCoin(), 45),
            ("shower", g => g.CoinShower(), 60),
            ("expander", g => g.CoinExpander(), 30),
            ("popups", g => { g.SetPlayerActualCoins(5); g.SetPlayerZQ(1000); g.SetPlayerActualCoins(1); g.SetPlayerZQ(100); }, 20),
        };
        foreach (var (name, start, frames) in shots)
        {
            var dir = Directory.CreateTempSubdirectory("cp-show-").FullName;
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = 3, LogToConsole = true });
            // A second and a half of game time passes before the effect starts, so that the board
            // has some time to settle.
            for (var i = 0; i < 90; i++) scene.Frame(1 / 60f);
            start(scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!);
            WindowedRunner.Run(scene, new WindowOptions { Frames = frames, ScreenshotPath = Path.Combine(outDir, name + ".png"), DataFolder = dir });
            Directory.Delete(dir, true);
        }
        return 0;
    }
}
