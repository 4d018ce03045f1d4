using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// One change of a balance, raised by <see cref="GameManagerScript.BalanceChanged"/> after the
/// balance took it.
/// </summary>
/// <param name="Kind">Which balance.</param>
/// <param name="Passed">What the caller passed to the operation.</param>
/// <param name="Applied">What the balance moved by: the passed amount times the multiplier of the
/// moment, or, for a reset, the new value minus the old one. Summing it over a run gives the balance.</param>
/// <param name="Balance">The balance after the change.</param>
/// <param name="Reset">The passed value replaced the balance (the two-argument form with reset on).</param>
/// <param name="Announced">The one-argument form, the one that shows its pop-up.</param>
/// <param name="Source">What paid or was paid, from the scope the caller opened.</param>
/// <param name="WorldPoint">Where it happened, when the caller knew.</param>
/// <param name="Piece">The piece that earned it (a scored coin or prize), when there is one.</param>
public readonly record struct BalanceChange(
    BalanceKind Kind,
    double Passed,
    double Applied,
    double Balance,
    bool Reset,
    bool Announced,
    PaySource Source,
    Vector3? WorldPoint,
    SceneObject? Piece);
