using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// One primitive of a composed shape: its pose inside the shape's unit box, and its colour (the
/// shape's own colour times <see cref="Tint"/>, or a fixed colour), its metal (the shape's unless
/// given) and whether it carries the shape's glyph.
/// </summary>
public readonly record struct ShapePart(ShapePrimitive Mesh, Matrix4x4 Local, Vector4 Tint, Vector4? Fixed = null, float? Metallic = null, bool Glyph = false)
{
    /// <summary>A part scaled, turned (degrees: yaw about y, pitch about x, roll about z) and placed in the unit box.</summary>
    public static ShapePart Of(ShapePrimitive mesh, Vector3 scale, Vector3 at, Vector4? tint = null, Vector4? fixedColor = null,
        float? metallic = null, float yaw = 0, float pitch = 0, float roll = 0, bool glyph = false) =>
        new(mesh,
            Matrix4x4.CreateScale(scale) *
            Matrix4x4.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f) *
            Matrix4x4.CreateTranslation(at),
            tint ?? Vector4.One, fixedColor, metallic, glyph);
}
