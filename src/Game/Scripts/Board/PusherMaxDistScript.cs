using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Shows the pusher's travel limit in the scene editor (blue).</summary>
public sealed class PusherMaxDistScript : Component
{
    protected override void OnEditorOutline(IOutlineDrawer drawer) =>
        EditorOutline.Draw(Owner, drawer, new Vector4(0f, 0f, 1f, 1f));
}
