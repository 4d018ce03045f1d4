using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>A loss zone: whatever touches it is removed at the end of the frame; a lost prize shows its loss effect.</summary>
public sealed class CoinDestroyerScript : Component
{
    public const string ZoneTag = "Destroyer";

    private SceneObject? thisDestroyer;

    protected override void OnCreate()
    {
        thisDestroyer = Owner;
        thisDestroyer.Tag = ZoneTag;
        PieceColliders.SolidOrMesh(thisDestroyer, convex: false);
    }

    protected override void OnContact(Contact contact)
    {
        var other = contact.Other;
        var prize = other.GetComponent<PrizeBasicScript>();
        if (prize?.looseEffect != null)
            this.NeedComponent<GameManagerScript>(this.FindGameController()).CreateEffect(prize.looseEffect);
        if (!other.IsRemoved && Scene.ScheduledRemoval(other) == null)
        {
            GameEvents.For(Scene).RaisePieceLost(Owner, other);
        }
        Scene.RemoveAtFrameEnd(other);
    }
}
