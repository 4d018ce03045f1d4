/*
 * Lists a TextLabel's horizontal alignments; labels start at Center, though the enum's zero value
 * is Left.
 */
using System.Numerics;

namespace CoinPusher.Engine;

public enum TextAlign { Left, Center, Right }
