using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// The root of a user interface: every UI element below this object is laid out over the whole
/// window and scaled with it from the reference resolution.
/// </summary>
public sealed class UiCanvas : Component
{
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 follows the window's width, 1 its height; between blends the two.</summary>
    public float matchHeight = 0.5f;
    /// <summary>Canvases are drawn in ascending order.</summary>
    public int sortOrder;

    public float ScaleFor(Vector2 screen) => UiLayout.CanvasScale(screen, referenceResolution, matchHeight);

    internal override void OnEnterScene(Scene scene) => UiSystem.Of(scene).Register(this);

    internal override void OnLeaveScene(Scene scene) => scene.GetSystem<UiSystem>()?.Unregister(this);
}
