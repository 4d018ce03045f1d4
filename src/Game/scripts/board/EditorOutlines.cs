using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Shows the pusher's travel limit in the scene editor (blue).</summary>
public sealed class PusherMaxDistScript : Component
{
    protected override void OnEditorOutline(IOutlineDrawer drawer) =>
        EditorOutline.Draw(Owner, drawer, new Vector4(0f, 0f, 1f, 1f));
}

/// <summary>Shows the effect zone in the scene editor (red).</summary>
public sealed class EffectZoneScript : Component
{
    protected override void OnEditorOutline(IOutlineDrawer drawer) =>
        EditorOutline.Draw(Owner, drawer, new Vector4(1f, 0f, 0f, 1f));
}

internal static class EditorOutline
{
    /// <summary>A wire box around the object's position, as large as the nearest collider's world box.</summary>
    public static void Draw(SceneObject obj, IOutlineDrawer drawer, Vector4 colour)
    {
        var collider = obj.GetComponentInParent<Collider>();
        if (collider == null) return;
        drawer.WireBox(obj.Position, collider.Bounds.Size, colour);
    }
}
