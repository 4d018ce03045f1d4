using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.TestSupport;

/// <summary>
/// The small board of <see cref="GameFixture"/> with what the beasts and the swimming targets
/// look up: the drop table, the greeting templates, the reward marker and its point, the exit
/// effect, both spawners with their templates, and a lucky coin to touch targets with.
/// </summary>
public sealed class TargetFixture
{
    // The kinds of the game's table of kinds, by family.
    public static readonly string[] BeastTags = GameKinds.Table.Beasts.Select(k => k.Tag).ToArray();
    public static readonly string[] YzTags = GameKinds.Table.Swimmers.Where(k => k.Family == nameof(YZ)).Select(k => k.Tag).ToArray();
    public static readonly string[] CsTags = GameKinds.Table.Swimmers.Where(k => k.Family == nameof(wlCS)).Select(k => k.Tag).ToArray();

    public GameFixture F { get; }
    public Scene Scene => F.Scene;
    public GameManagerScript Game => F.Game;

    public SceneObject DropObject { get; } = new("Droprate");
    public Droprate Drop { get; }
    public SceneObject BeastPoint { get; } = new("JxsPoint") { LocalPosition = new Vector3(-1f, 0f, 0f) };
    public SceneObject RewardPoint { get; } = new("YB_point") { LocalPosition = new Vector3(-3f, 1f, 2f) };
    public SceneObject RewardMarker { get; } = new("YB_jxs") { LocalPosition = new Vector3(50f, 50f, 50f) };
    public SceneObject BeastGreeting { get; } = new("JXSGXText");
    public SceneObject TargetGreeting { get; } = new("WLCSText");
    public SceneObject ExitEffect { get; } = new("eixtfx") { LocalPosition = new Vector3(0f, -30f, 0f) };
    public SceneObject YzSpawnerObject { get; } = new("YYpoint");
    public CreateYZ YzSpawner { get; }
    public SceneObject CsSpawnerObject { get; } = new("CSpoint");
    public SceneObject CsParent { get; } = new("CsParent") { LocalPosition = new Vector3(4f, 0f, 0f) };
    public CreateWLCS CsSpawner { get; }
    public SceneObject LuckyCoin { get; } = new("LuckyCoinStandIn") { Tag = "LuckyCoin", LocalPosition = new Vector3(0f, 30f, 0f) };
    public SceneObject BoardCoin { get; } = new("BoardCoin") { Tag = "CoinStandard", LocalPosition = new Vector3(0f, 31f, 0f) };

    public Dictionary<string, SceneObject> Templates { get; } = new(StringComparer.Ordinal);
    public AudioClip HitClip { get; } = GameFixture.Clip("targetHit", 0.25f);
    public AudioClip CatchClip { get; } = GameFixture.Clip("targetCatch", 1.8f);

    /// <param name="yzSpawner">false switches the "YZ" spawner off, so that none of its targets appears by itself.</param>
    /// <param name="csSpawner">the same for the "CS" spawner.</param>
    public TargetFixture(IGameRandom? random = null, Action<GameManagerScript>? configure = null, bool yzSpawner = true, bool csSpawner = true)
    {
        YzSpawnerObject.ActiveSelf = yzSpawner;
        CsSpawnerObject.ActiveSelf = csSpawner;
        Drop = DropObject.AddComponent<Droprate>();
        YzSpawner = YzSpawnerObject.AddComponent<CreateYZ>();
        CsSpawner = CsSpawnerObject.AddComponent<CreateWLCS>();
        F = new GameFixture(new GameOptions
        {
            Random = random ?? new ScriptedRandom(new GameRandom(777)),
            Configure = configure,
            AddMore = Build,
        });
        F.Frames(1);
    }

    private void Build(GameFixture f)
    {
        foreach (var greeting in new[] { BeastGreeting, TargetGreeting })
        {
            greeting.AddComponent<TextLabel>();
            greeting.AddComponent<WLCStext>();
            f.Canvas.AttachForTest(greeting);
        }
        var betLabel = new SceneObject("BetLabel");
        Drop.BLshow = betLabel.AddComponent<TextLabel>();
        f.Canvas.AttachForTest(betLabel);
        RewardMarker.AddComponent(new ShapeVisual { shape = GameShapes.Ingot });
        ExitEffect.AddComponent<RetateFX>();
        foreach (var tag in BeastTags) Templates[tag] = Beast(tag);
        foreach (var tag in YzTags) Templates[tag] = Yz(tag);
        foreach (var tag in CsTags) Templates[tag] = Cs(tag);
        foreach (var template in Templates.Values) f.Scene.AddTemplate(template);
        YzSpawner.yz1 = Templates["YZyu"];
        YzSpawner.yz2 = Templates["YZniu"];
        YzSpawner.yz3 = Templates["YZhg"];
        CsSpawner.cs1 = Templates["CS1"];
        CsSpawner.cs2 = Templates["CS2"];
        CsSpawner.cs3 = Templates["CS3"];
        CsSpawner.cs4 = Templates["CS4"];
        CsSpawner.cs5 = Templates["CS5"];
        CsSpawner.point = CsParent;
        foreach (var o in new[] { DropObject, BeastPoint, RewardPoint, RewardMarker, ExitEffect, YzSpawnerObject, CsSpawnerObject, CsParent, LuckyCoin, BoardCoin })
            f.AddAtLoad(o);
    }

    /// <summary>A beast template as the scene has them: look, collider, audio player with its clips, animator.</summary>
    public SceneObject Beast(string tag, string? name = null)
    {
        var o = new SceneObject(name ?? "Beast_" + tag) { Tag = tag, LocalPosition = new Vector3(0f, 6f, 0f) };
        o.AddComponent(new ShapeVisual { shape = GameShapes.Fish });
        o.AddComponent<AudioPlayer>();
        o.AddComponent<Animator>();
        o.AddComponent(new JiXiangShou { hitaudio = HitClip, deadaudio = CatchClip });
        return o;
    }

    /// <summary>A "YZ" template: its first child carries the look and the animator.</summary>
    public SceneObject Yz(string tag, string? name = null)
    {
        var o = new SceneObject(name ?? "Yz_" + tag) { Tag = tag };
        o.AddComponent<AudioPlayer>();
        o.AddComponent(new YZ { hitaudio = HitClip, deadaudio = CatchClip });
        var body = new SceneObject("Body");
        body.AddComponent(new ShapeVisual { shape = GameShapes.Fish });
        body.AddComponent<Animator>();
        o.AttachForTest(body);
        return o;
    }

    public SceneObject Cs(string tag, string? name = null)
    {
        var o = new SceneObject(name ?? "Cs_" + tag) { Tag = tag, LocalPosition = new Vector3(0f, 5f, 0f) };
        o.AddComponent(new ShapeVisual { shape = ShapeKind.Coin });
        o.AddComponent<AudioPlayer>();
        o.AddComponent<Animator>();
        o.AddComponent(new wlCS { hitaudio = HitClip, deadaudio = CatchClip });
        return o;
    }

    /// <summary>A live beast as the cannon summons it, started (one frame has run).</summary>
    public SceneObject SummonBeast(string tag) => Started(Scene.Copy(Templates[tag], BeastPoint));

    /// <summary>A live "YZ" target as its spawner makes it, started.</summary>
    public SceneObject SpawnYz(string tag)
    {
        var t = Templates[tag];
        return Started(Scene.Copy(t, t.LocalPosition, t.LocalRotation));
    }

    /// <summary>A live "CS" target as its spawner makes it, started.</summary>
    public SceneObject SpawnCs(string tag) => Started(Scene.Copy(Templates[tag], CsParent));

    /// <summary>Any object with a target component, copied from a template of the caller's making, started.</summary>
    public SceneObject Started(SceneObject live)
    {
        F.Frames(1);
        return live;
    }

    /// <summary>A lucky coin touches the target (both contact hooks run, as in a physics contact).</summary>
    public void Hit(SceneObject target) => F.Touch(target, LuckyCoin);

    public Animator AnimatorOf(SceneObject target) =>
        target.GetComponent<Animator>() ?? target.Children[0].GetComponent<Animator>()!;

    public List<SceneObject> Live(string tag) => Scene.FindAllByTag(tag).Where(o => !o.IsTemplate).ToList();

    /// <summary>Live pop-up copies of a template under the canvas (the templates themselves left out).</summary>
    public List<SceneObject> PopUps(string name) =>
        F.Canvas.Children.Where(c => c.Name == name && !c.IsRemoved && c != BeastGreeting && c != TargetGreeting && c != F.CoinPopUp && c != F.MoneyPopUp).ToList();

    public List<string> Texts(string name) => PopUps(name).Select(p => p.GetComponent<TextLabel>()!.text).ToList();

    public List<SceneObject> Markers() => RewardPoint.Children.Where(c => c.Name == "YB_jxs" && !c.IsRemoved).ToList();

    public ScriptedRandom Scripted => F.Scripted ?? throw new InvalidOperationException("this fixture was built with a plain generator");
}
