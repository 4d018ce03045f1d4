using System.Numerics;

namespace CoinPusher.Game;

// TEMPORARY seam until the balance event with its source scope lands.
internal static class TargetPayout
{
    public const string Beasts = "beasts";
    public const string Targets = "targets";

    public static IDisposable From(GameManagerScript game, string source, Vector3 at) => Scope.None;

    private sealed class Scope : IDisposable
    {
        public static readonly Scope None = new();
        public void Dispose() { }
    }
}
