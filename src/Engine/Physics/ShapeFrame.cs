using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CoinPusher.Engine;

/// <summary>Where a collider sits in the frame of the body that carries it.</summary>
internal readonly record struct ShapeFrame(Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>A point of the collider's own object, in the body's frame.</summary>
    public Vector3 ToBody(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);

    public bool IsIdentityRotation => MathF.Abs(Rotation.W) > 0.999999f;
}
