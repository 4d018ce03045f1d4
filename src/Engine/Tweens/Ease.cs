/*
 * Names the progress curves that Tween.Shape turns into position fractions.
 */
using System.Numerics;

namespace CoinPusher.Engine;

public enum Ease { Linear, OutQuad, InOutSine }
