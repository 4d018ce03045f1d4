/*
 * Checks the count of resting coins that have nothing under their centre and nothing lying on
 * them, using a coin laid across two posts and then covered by another.
 */
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

public class OverhangProbeTests
{
    [Fact]
    public void Counts_a_resting_coin_over_no_support_unless_something_rests_on_it()
    {
        var scene = NewScene();
        Floor(scene);
        Coin(scene, new Vector3(-4, CoinHeight / 2, 0), "OnFloor");
        // Two posts under the rim, none under the centre: the coin lies still over a gap.
        StaticBox(scene, new Vector3(-0.4f, 0.5f, 0), new Vector3(0.2f, 1f, 0.2f), "PostA");
        StaticBox(scene, new Vector3(0.4f, 0.5f, 0), new Vector3(0.2f, 1f, 0.2f), "PostB");
        var bridge = Coin(scene, new Vector3(0, 1f + CoinHeight / 2, 0), "Bridge");
        Run(scene, 1.5f);
        // The floor coin and the bridge both rest, but only the bridge has a gap below its centre.
        Assert.Equal(2, scene.Physics.RestingCount);
        Assert.Equal(1, scene.Physics.CountOverhangingResting());

        Coin(scene, bridge.Position + new Vector3(0, CoinHeight + 0.01f, 0), "OnTop");
        Run(scene, 1.5f);
        // The bridge still spans the gap, but the coin on top takes it out of the count.
        Assert.Equal(3, scene.Physics.RestingCount);
        Assert.Equal(0, scene.Physics.CountOverhangingResting());
    }
}
