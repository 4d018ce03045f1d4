/*
 * Lists the outline shapes a UI element such as Button can select.
 */
using System.Numerics;

namespace CoinPusher.Engine;

public enum ImageShape { Rectangle, Rounded, Circle }
