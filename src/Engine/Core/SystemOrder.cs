namespace CoinPusher.Engine;

/// <summary>
/// The order scene systems run in, the same at the beginning and at the end of a frame. Lower
/// runs first; the game's own systems run after the engine's and before the physics workers rest.
/// </summary>
public static class SystemOrder
{
    /// <summary>The UI reads the pointer first: hit testing, selection, button clicks.</summary>
    public const int Ui = 100;
    /// <summary>Tweens move objects before the frame hooks see them.</summary>
    public const int Tweens = 200;
    /// <summary>Animators advance after the frame's hooks, physics and removals.</summary>
    public const int Animation = 300;
    /// <summary>The list of shapes to draw (no per-frame work).</summary>
    public const int Render = 400;
    /// <summary>The game's systems (stand-in player, reports, services), in the order they were added.</summary>
    public const int Game = 1000;
    /// <summary>The physics worker threads rest once everything else of the frame is done.</summary>
    public const int PhysicsWorkers = 2000;
}
