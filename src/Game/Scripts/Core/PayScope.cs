namespace CoinPusher.Game;

/// <summary>
/// Opened by <see cref="GameManagerScript.Paying(PaySource)"/>: while it is open, balance changes
/// carry its source, point and piece. Disposing it puts back the scope that was open before.
/// </summary>
public readonly struct PayScope : IDisposable
{
    private readonly GameManagerScript? _game;
    private readonly GameManagerScript.PayContext _previous;

    internal PayScope(GameManagerScript game, GameManagerScript.PayContext previous)
    {
        _game = game;
        _previous = previous;
    }

    public void Dispose() => _game?.EndPaying(_previous);
}
