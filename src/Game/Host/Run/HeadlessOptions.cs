namespace CoinPusher.Game;

public sealed class HeadlessOptions
{
    public double Seconds { get; init; } = 60;
    public bool Autoplay { get; init; }
    public AutoplayStrategy Strategy { get; init; } = AutoplayStrategy.Mixed;
    public int Seed { get; init; }
    /// <summary>Named behaviours of the stand-in player (the simulator's options).</summary>
    public AutoplayStyle Style { get; init; } = AutoplayStyle.Default;
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>Quit early, as closing the window does (a signal).</summary>
    public CancellationToken Stop { get; init; }
}
