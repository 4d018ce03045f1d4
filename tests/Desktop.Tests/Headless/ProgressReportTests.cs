/*
 * Plays a seeded 20-second headless game in a temporary folder, builds the run report from it and
 * compares the report's progress section with the live progress data of the same scene. The run
 * has to come before the report, because the expected counts are whatever that play produced, not
 * fixed numbers.
 */
using CoinPusher.Desktop.Headless;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Headless;

public class ProgressReportTests
{
    [Fact]
    public void The_report_carries_the_collection_the_goals_earned_and_todays_goals()
    {
        var dir = Directory.CreateTempSubdirectory("cp-progress-report-").FullName;
        try
        {
            var scene = GameHost.Create(new GameHostOptions { DataFolder = dir, Seed = 5, LogToConsole = false });
            var result = HeadlessRunner.Run(scene, new HeadlessOptions { Seconds = 20, Autoplay = true, Seed = 5 });
            var report = RunReport.Build(scene, result, 5);
            var progress = report["progress"]!.AsObject();
            var collection = progress["collection"]!.AsObject();
            var data = ProgressScript.For(scene)!.Data;
            // A kind is expected only if it was counted at least once and KindBook knows its tag.
            Assert.Equal(data.Kinds.Count(k => k.Value.Count > 0 && KindBook.Find(k.Key) != null), collection.Count);
            foreach (var (tag, n) in collection) Assert.Equal(data.Won(tag), (long)n!);
            Assert.Equal(data.Earned.Count, progress["achievements"]!.AsArray().Count);
            Assert.Equal(Goals.DailyCount, progress["dailyGoals"]!.AsArray().Count);
            Assert.Equal(KindBook.All.Count, (int)progress["kinds"]!);
            Assert.Null(progress["loadFailure"]);
            // The quit hook wrote the file that a next run reads.
            Assert.True(File.Exists(Path.Combine(dir, ProgressFile.FileName)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
