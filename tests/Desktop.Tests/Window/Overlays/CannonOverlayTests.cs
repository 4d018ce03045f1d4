using CoinPusher.Desktop.Window;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>The fanfare's rule: the beast a shot summoned, from the energy count before and after it.</summary>
public class CannonOverlayTests
{
    [Theory]
    [InlineData(300, 301, 0)]   // price 1 passes 300: the koi
    [InlineData(295, 305, 0)]   // price 10 jumps over it
    [InlineData(299, 300, -1)]  // exactly 300 summons nothing
    [InlineData(300, 310, 0)]
    [InlineData(301, 302, -1)]  // already past
    [InlineData(900, 901, 1)]
    [InlineData(1795, 1805, 2)]
    [InlineData(2999, 3004, 3)] // price 5
    [InlineData(5000, 0, 4)]    // the golden dragon's shot takes the count to 0
    [InlineData(4995, 0, 4)]
    [InlineData(4990, 5000, -1)]
    [InlineData(120, 0, -1)]    // a new game, not a dragon
    [InlineData(0, 1, -1)]
    public void A_shot_that_passes_a_threshold_brings_its_beast(int before, int after, int beast)
    {
        Assert.Equal(beast, CannonOverlay.ArrivedWith(before, after));
    }
}
