/*
 * Carries a hit's geometry and collider, deriving the object from the collider's owner.
 */
using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>A ray-cast hit.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Owner;
}
