/*
 * Holds the cannon help to the game's own tables. The first test takes the tags of the shot
 * targets and looks each up in the payout table and the catch odds at the four prices. The second
 * builds the real game scene and compares the help's list of drops with the weights of its drop
 * table.
 */
using CoinPusher.Desktop.Simulation;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>The help's figures come from the game: every piece it names has its payout and chances, and the drop table its weights.</summary>
public class CannonHelpTests
{
    [Fact]
    public void Every_beast_and_swimming_target_the_help_and_the_mark_name_has_a_payout_and_a_catch_chance()
    {
        // CaiShen can be aimed at but has no row in the payout table, as the null check further
        // down confirms, so it is left out of the loop.
        var tags = ShotPath.Targets.Select(t => t.Tag).Where(t => t != "CaiShen").ToArray();
        Assert.Equal(13, tags.Length);
        foreach (var tag in tags)
        {
            Assert.True(CatchTable.For(tag) is { Coins: > 0, Money: > 0 }, $"{tag} has no payout");
            foreach (var bet in new[] { 1, 3, 5, 10 })
                Assert.InRange(DesignOdds.CatchChance(tag, bet), 1e-4, 0.5);
            // A higher price raises every catch chance.
            Assert.True(DesignOdds.CatchChance(tag, 10) > DesignOdds.CatchChance(tag, 1));
        }
        Assert.Null(CatchTable.For("CaiShen"));
        // Order matters: the overlay's beasts must be the first five targets, in the same
        // sequence.
        Assert.Equal(CannonOverlay.Beasts.Select(b => b.Tag), tags.Take(5));
    }

    [Fact]
    public void The_drop_page_lists_the_drop_tables_nine_items_and_nothing_with_its_weights()
    {
        var data = Path.Combine(Path.GetTempPath(), "coin-pusher-help-" + Guid.NewGuid().ToString("N"));
        var scene = GameHost.Create(new GameHostOptions { DataFolder = data, Seed = 1, LogToConsole = false });
        try
        {
            scene.Frame(1f / 60f);
            var table = scene.FindByName("Droprate")!.GetComponent<Droprate>()!;
            var weights = CatchTable.DropWeights(table);
            // The extra weight is the chance that nothing drops, which has no name in the list.
            Assert.Equal(CannonHelp.DropNames.Length + 1, weights.Count);
            Assert.Equal(21.92f, weights.Sum(), 3);
            SceneObject?[] items = [table.DropItem1, table.DropItem2, table.DropItem3, table.DropItem4, table.DropItem5, table.DropItem6, table.DropItem7, table.DropItem8, table.DropItem9];
            Assert.All(items, Assert.NotNull);
        }
        finally
        {
            scene.Log.Dispose();
            Directory.Delete(data, true);
        }
    }
}
