using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Fills the board of a first game, like a machine fresh from the shop. Later runs get their
/// coins back from the save file instead; filling those boards too would double every coin.
/// </summary>
public sealed class StartingBoardScript : Component
{
    /// <summary>The coin kind laid out on a new board.</summary>
    public SceneObject? coinTemplate;
    /// <summary>Where the coins lie (world units).</summary>
    public Vector3[] positions = [];
    /// <summary>Tilt of each coin in degrees, so piles look shaken rather than stacked by a machine.</summary>
    public float tiltDegrees = 4f;

    protected override void OnCreate()
    {
        // The first-run mark is set in the start hooks, after every creation hook: here it still tells a new game.
        if (Scene.Settings.GetInt(GameManagerScript.FirstPlayKey) != 0 || coinTemplate == null) return;
        foreach (var p in positions)
        {
            var tilt = Quaternion.CreateFromYawPitchRoll(
                Scene.Random.Range(0f, MathF.Tau),
                Scene.Random.Range(-tiltDegrees, tiltDegrees) * MathF.PI / 180f,
                Scene.Random.Range(-tiltDegrees, tiltDegrees) * MathF.PI / 180f);
            Scene.Copy(coinTemplate, p, tilt);
        }
    }
}
