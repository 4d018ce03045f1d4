using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Shows the effect zone in the scene editor (red).</summary>
public sealed class EffectZoneScript : Component
{
    protected override void OnEditorOutline(IOutlineDrawer drawer) =>
        EditorOutline.Draw(Owner, drawer, new Vector4(1f, 0f, 0f, 1f));
}
