using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// One laid-out element of the user interface, in drawing order: its rectangle in screen pixels,
/// the canvas scale (screen pixels per reference pixel), how much an animation or pop-up grows it
/// (<see cref="Zoom"/>: text grows with it), its opacity and its flash towards white.
/// </summary>
public readonly record struct UiDrawItem(UiElement Element, ScreenRect Rect, float Scale, float Alpha, float Flash, float Zoom = 1f);
