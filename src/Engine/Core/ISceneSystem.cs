using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>Something the frame loop drives besides components (UI, tweens, animators, audio).</summary>
public interface ISceneSystem
{
    /// <summary>Where the system runs among the others, at both ends of a frame (see <see cref="SystemOrder"/>).</summary>
    int Order => SystemOrder.Game;

    /// <summary>After input, before the frame hooks.</summary>
    void OnFrameBegin(Scene scene) { }

    /// <summary>After the end-of-frame removals.</summary>
    void OnFrameEnd(Scene scene) { }
}
