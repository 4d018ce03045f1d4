using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// A lucky coin fired by the cannon: it spins, lives at most 5 seconds, and at a target, a loss
/// zone or anything untagged it removes itself, leaving a strike effect at a target.
/// </summary>
public sealed class LuckyCoin : Component
{
    public const string CoinTag = "LuckyCoin";

    /// <summary>The lucky coins' own layer: the cabinet's glass stops them and nothing else.</summary>
    public const int ShotLayer = 4;

    /// <summary>The strike effects live this long.</summary>
    public const float EffectSeconds = 0.55f;

    /// <summary>A lucky coin that hits nothing is gone this long after it was fired.</summary>
    public const float LifeSeconds = 5f;

    public SceneObject? collisionFX;
    public SceneObject? collisionFX2;

    protected override void OnStart()
    {
        Scene.Physics.Gravity = CoinStandardScript.BoardGravity;
        Owner.RotateLocal(Vector3.UnitY, 90f);
        Scene.RemoveAfter(Owner, LifeSeconds);
        GameEvents.For(Scene).RaiseLuckyCoinLaunched(Owner);
    }

    // The spin is per frame, not per second: it is a look, not a motion.
    protected override void OnFrame() => Owner.RotateLocal(Vector3.UnitX, 80f);

    protected override void OnContact(Contact contact)
    {
        var tag = contact.Other.Tag;
        GameEvents.For(Scene).RaiseLuckyCoinTouched(Owner, contact.Other);
        if (tag == CoinDestroyerScript.ZoneTag || tag == SceneObject.DefaultTag)
        {
            Scene.RemoveNow(Owner);
            return;
        }
        SceneObject? fx;
        if (tag == CaiShen.GodTag) fx = collisionFX;
        else if (GameKinds.Table.IsTarget(tag)) fx = collisionFX2; // a beast's or a swimming target's tag
        else return; // board pieces, the board, the pusher: it flies on
        GameEvents.For(Scene).RaiseLuckyCoinStruck(tag);
        var copy = Scene.Copy(this.Need(fx, tag == CaiShen.GodTag ? nameof(collisionFX) : nameof(collisionFX2)), Owner.Position, Owner.Rotation);
        Scene.RemoveAfter(copy, EffectSeconds);
        // Inside a contact the removal waits for the other side's hook, so the target still sees this hit.
        Scene.RemoveNow(Owner);
    }
}
