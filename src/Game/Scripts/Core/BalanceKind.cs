namespace CoinPusher.Game;

/// <summary>The three balances of <see cref="GameManagerScript"/>.</summary>
public enum BalanceKind
{
    /// <summary>The wallet of coins ("playerActualCoins").</summary>
    Coins,
    /// <summary>The experience points ("playerXP").</summary>
    Xp,
    /// <summary>The money counter in 元 ("playerZQ").</summary>
    Money,
}
