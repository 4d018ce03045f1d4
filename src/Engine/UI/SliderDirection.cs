/*
 * Lists the fill directions a Slider can hold; LeftToRight, the zero value, is its default.
 */
using System.Numerics;

namespace CoinPusher.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
