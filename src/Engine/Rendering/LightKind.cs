/*
 * Separates lights that use LightComponent's ambient from those that use range.
 */
using System.Numerics;

namespace CoinPusher.Engine;

public enum LightKind { Directional, Point }
