using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// What the beasts and the swimming targets share: a lucky coin's hit (sound, animation), the draw
/// of catch against miss with the drop table's bet multiplier, the game's events, and the pay of a
/// catch. Each component keeps its own fields and its own catch (greetings, marker, spawner) and
/// calls these, so a fix to the shared part lands once.
/// </summary>
internal static class TwoOutcomeTarget
{
    /// <summary>The outcome keys of the two-outcome draw: index 0 catches, index 1 misses.</summary>
    public const string CatchKey = "A";
    public const string MissKey = "B";

    /// <summary>Tells the game's events that a target entered the scene (from its creation hook).</summary>
    public static void Appeared(Component target) => GameEvents.For(target.Scene).RaiseTargetAppeared(target.Owner);

    /// <summary>Whether a contact is a lucky coin's: the targets react to nothing else.</summary>
    public static bool IsLuckyCoin(Contact contact) => contact.Other.Tag == LuckyCoin.CoinTag;

    /// <summary>A hit: the hit clip unless the player is still busy (a catch clip), and the hit trigger every time.</summary>
    public static void PlayHit(Component target, AudioPlayer? busy, string busyField, AudioPlayer? hitPlayer, string hitField, AudioClip? hitClip, Animator? animator, string animatorField)
    {
        if (!target.Need(busy, busyField).IsPlaying)
        {
            var hit = target.Need(hitPlayer, hitField);
            hit.clip = hitClip;
            hit.Play();
        }
        target.Need(animator, animatorField).SetTrigger(Animator.Hit);
    }

    /// <summary>The kind of the target's own tag, if the table gives that tag to this component's family.</summary>
    public static ITargetKind? KindOf(Component target) => GameKinds.Table.Target(target.Owner.Tag, target.GetType().Name);

    /// <summary>
    /// The catch weight of the target's own tag: the component's own weight field for that kind (filled
    /// from the table of kinds, so a designer's what-if can change it), in the family's table order; any
    /// other tag keeps the one it has.
    /// </summary>
    public static float CatchWeightOf(Component target, float current, IReadOnlyList<float> ownWeights)
    {
        var family = target.GetType().Name;
        var rows = family == nameof(JiXiangShou)
            ? GameKinds.Table.Beasts.Cast<ITargetKind>().ToList()
            : GameKinds.Table.Swimmers.Where(k => k.Family == family).Cast<ITargetKind>().ToList();
        var at = rows.FindIndex(k => k.Tag == target.Owner.Tag);
        return at >= 0 && at < ownWeights.Count ? ownWeights[at] : current;
    }

    /// <summary>Fills the outcome map: index 0 to the catch key, 1 to the miss key.</summary>
    public static void FillOutcomes(Dictionary<int, string> outcomes)
    {
        // Set, not added: a copy of a live target arrives with the map its source's start filled, and
        // a second add would stop the copy's start hook half-way.
        outcomes[0] = CatchKey;
        outcomes[1] = MissKey;
    }

    /// <summary>The bet multiplier of this moment, read from the drop table on "Droprate".</summary>
    public static int BetOf(Component target, SceneObject? dropTable, string dropTableField) =>
        target.NeedComponent<Droprate>(target.Need(dropTable, dropTableField)).BL;

    /// <summary>The two weights of a draw: catch × bet, then the miss weight.</summary>
    public static float[] Weights(float catchWeight, int bet, float missWeight) => [catchWeight * (float)bet, missWeight];

    /// <summary>
    /// Tells the game's events of the draw and gives the kind a catch pays: null for a miss, and for
    /// a catch of a tag the table does not know (which then does nothing).
    /// </summary>
    public static ITargetKind? Caught(Component target, string key, int bet)
    {
        var tag = target.Owner.Tag;
        var events = GameEvents.For(target.Scene);
        events.RaiseTargetHit(tag, bet);
        if (key != CatchKey || KindOf(target) is not { } kind) return null;
        events.RaiseTargetCaught(tag, bet);
        return kind;
    }

    /// <summary>The catch clip, restarting the player if it was playing.</summary>
    public static void PlayCatch(Component target, AudioPlayer? player, string playerField, AudioClip? clip)
    {
        var p = target.Need(player, playerField);
        p.clip = clip;
        p.Play();
    }

    /// <summary>Pays a catch's coins and money, from where the target is.</summary>
    public static void Pay(Component target, GameManagerScript? game, PaySource source, ITargetKind kind)
    {
        var g = target.Need(game, nameof(JiXiangShou.gameManagerScript));
        using (g.Paying(source, target.Owner.Position))
        {
            g.SetPlayerActualCoins(kind.Coins);
            g.SetPlayerZQ(kind.Money);
        }
    }
}
