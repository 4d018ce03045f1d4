using CoinPusher.Engine;

namespace CoinPusher.Game;

// TEMPORARY stand-in until the cannon work lands; never committed.
public sealed class Droprate : Component
{
    public int BL = 1;
    public void GetBL(int send) => BL = send;
}
