using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>A contact that began between this object's collider and another one.</summary>
public readonly record struct Contact(SceneObject Other, Component? OtherCollider, Vector3 Point, Vector3 Normal, float RelativeSpeed);
