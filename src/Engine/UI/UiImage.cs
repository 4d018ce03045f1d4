using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>A filled shape: panels, backgrounds, icons.</summary>
public sealed class UiImage : UiElement
{
    public Vector4 color = new(0.55f, 0.08f, 0.06f, 0.85f);
    public ImageShape shape = ImageShape.Rounded;
    /// <summary>A border drawn inside the edge; alpha 0 for none.</summary>
    public Vector4 borderColor = new(0.95f, 0.75f, 0.3f, 1f);
    public float borderWidth;
}
