/*
 * Checks the call order of scene systems: probes write to one shared list as a single frame runs,
 * and the list must show ascending order values, with ties in the order added, at the frame's
 * begin and again at its end.
 */
namespace CoinPusher.Engine.Tests.Core;

public class SystemOrderTests
{
    private sealed class Probe(string name, int order, List<string> log) : ISceneSystem
    {
        public int Order => order;
        public void OnFrameBegin(Scene scene) => log.Add("begin " + name);
        public void OnFrameEnd(Scene scene) => log.Add("end " + name);
    }

    [Fact]
    public void Systems_run_by_their_order_at_both_ends_of_the_frame_and_in_the_order_added_within_one_order()
    {
        var log = new List<string>();
        var scene = new Scene(new SceneServices { Log = new GameLog(null, capture: true), DataFolder = Path.GetTempPath() });
        scene.AddSystem(new Probe("game 1", SystemOrder.Game, log));
        // Added second but expected last in both halves, so the result can't come from the order
        // of adding alone.
        scene.AddSystem(new Probe("workers", SystemOrder.PhysicsWorkers + 1, log));
        scene.AddSystem(new Probe("ui", SystemOrder.Ui, log));
        scene.AddSystem(new Probe("game 2", SystemOrder.Game, log));
        scene.Frame(1f / 60f);
        Assert.Equal(
            ["begin ui", "begin game 1", "begin game 2", "begin workers", "end ui", "end game 1", "end game 2", "end workers"],
            log);
    }
}
