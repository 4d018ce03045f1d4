using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Cannon;

/// <summary>
/// The board fixture with the cannon's scene added: the aim pivot with its muzzle and direction,
/// the four lucky-coin templates and their effects, the joystick and the power buttons under the
/// canvas, the drop table with its label, points and nine items, the god of wealth and the five
/// beast templates under their summoning point.
/// </summary>
public sealed class CannonRig
{
    public GameFixture F { get; }
    public Scene Scene => F.Scene;
    public GameManagerScript Game => F.Game;

    public SceneObject Pivot { get; } = new("CannonPivot");
    public SceneObject Muzzle { get; } = new("FPonit");
    public SceneObject Direction { get; } = new("Direction");
    public MoveHand Hand { get; }
    public SceneObject[] Bullets { get; } = new SceneObject[4];
    public SceneObject HitFx { get; } = new("CaiShenHitFX");
    public SceneObject HitFx2 { get; } = new("TargetHitFX");

    public SceneObject StickHolder { get; } = new(MoveHand.JoystickName);
    public Joystick Stick { get; }
    public Dictionary<string, Button> Powers { get; } = new();

    public SceneObject DropTableObject { get; } = new("Droprate");
    public Droprate Drops { get; }
    public TextLabel BLLabel { get; }
    public SceneObject[] DropPoints { get; } = new SceneObject[4];
    public SceneObject[] DropItems { get; } = new SceneObject[9];

    public SceneObject God { get; } = new("CaiShen") { Tag = CaiShen.GodTag };
    public CaiShen GodScript { get; }
    public AudioClip GodClip { get; } = GameFixture.Clip("caishen_hit", 0.3f);

    public SceneObject BeastPoint { get; } = new("CreatJxsPoint");
    public static readonly string[] BeastTags = ["jy", "jcc", "jg", "jql", "jl"];
    public Dictionary<string, SceneObject> Beasts { get; } = new();

    public CannonRig(GameOptions? options = null, bool stickActive = true)
    {
        options ??= new GameOptions();
        var more = options.AddMore;
        Hand = Pivot.AddComponent<MoveHand>();
        Stick = StickHolder.AddComponent(new Joystick { size = new Vector2(200, 200) }) as Joystick ?? throw new InvalidOperationException();
        StickHolder.ActiveSelf = stickActive;
        Drops = DropTableObject.AddComponent<Droprate>();
        var label = new SceneObject("BLshow");
        BLLabel = label.AddComponent<TextLabel>();
        GodScript = God.AddComponent<CaiShen>();
        options.AddMore = f => Build(f, label, more);
        F = new GameFixture(options);
    }

    private void Build(GameFixture f, SceneObject label, Action<GameFixture>? more)
    {
        var s = f.Scene;
        // The aim: the pivot at the front, the muzzle and the firing direction under it.
        Pivot.LocalPosition = new Vector3(0f, 2f, 6f);
        Muzzle.LocalPosition = new Vector3(0f, 0f, -1f);
        Muzzle.SetParent(Pivot, keepWorldPose: false);
        Direction.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // fires towards -z
        Direction.SetParent(Pivot, keepWorldPose: false);

        HitFx.AddComponent<DestroyMeInXXSeconds>().waitingTime = 10f;
        HitFx2.AddComponent<DestroyMeInXXSeconds>().waitingTime = 10f;
        s.AddTemplate(HitFx);
        s.AddTemplate(HitFx2);
        var prices = new[] { 1, 3, 5, 10 };
        for (var i = 0; i < 4; i++)
        {
            var b = new SceneObject("LuckyCoin" + prices[i]) { Tag = LuckyCoin.CoinTag };
            b.AddComponent(new CylinderCollider { radius = 0.3f, height = 0.08f });
            b.AddComponent(new RigidBody { mass = 0.5f + i });
            b.AddComponent(new LuckyCoin { collisionFX = HitFx, collisionFX2 = HitFx2 });
            s.AddTemplate(b);
            Bullets[i] = b;
        }

        // UI: the joystick and the power buttons under the canvas, the multiplier label.
        f.Canvas.AttachForTest(StickHolder);
        foreach (var p in prices)
        {
            var o = new SceneObject("Power" + p);
            var button = o.AddComponent(new Button { target = f.Controller, message = nameof(GameManagerScript.ChoseTupl) }) as Button;
            Powers[o.Name] = button!;
            f.Canvas.AttachForTest(o);
        }
        f.Canvas.AttachForTest(label);

        // The drop table.
        for (var i = 0; i < 4; i++)
        {
            DropPoints[i] = new SceneObject("DropPoint" + (i + 1)) { LocalPosition = new Vector3(-3f + 2f * i, 5f, 0f) };
            DropTableObject.AttachForTest(DropPoints[i]);
        }
        for (var i = 0; i < 9; i++)
        {
            var item = new SceneObject("DropItem" + (i + 1)) { Tag = "Drop" + (char)('A' + i) };
            s.AddTemplate(item);
            DropItems[i] = item;
        }
        var d = Drops;
        (d.DropItem1, d.DropItem2, d.DropItem3, d.DropItem4, d.DropItem5, d.DropItem6, d.DropItem7, d.DropItem8, d.DropItem9) =
            (DropItems[0], DropItems[1], DropItems[2], DropItems[3], DropItems[4], DropItems[5], DropItems[6], DropItems[7], DropItems[8]);
        (d.pos1, d.pos2, d.pos3, d.pos4) = (DropPoints[0], DropPoints[1], DropPoints[2], DropPoints[3]);
        d.BLshow = BLLabel;

        // The god of wealth.
        God.AddComponent(new BoxCollider { size = new Vector3(1f, 2f, 1f) });
        God.AddComponent(new AudioPlayer { clip = GodClip });
        GodScript.DropObj = DropTableObject;

        // The beasts' templates, each placed relative to the summoning point.
        BeastPoint.LocalPosition = new Vector3(0f, 6f, -2f);
        foreach (var tag in BeastTags)
        {
            var beast = new SceneObject("Beast_" + tag) { Tag = tag, LocalPosition = new Vector3(0f, 1f, 0f) };
            beast.AddComponent(new BoxCollider { size = new Vector3(1f, 1f, 1f) });
            s.AddTemplate(beast);
            Beasts[tag] = beast;
        }

        var g = f.Game;
        g.FPonit = Muzzle;
        g.direction = Direction;
        (g.Bullet1, g.Bullet2, g.Bullet3, g.Bullet4) = (Bullets[0], Bullets[1], Bullets[2], Bullets[3]);
        g.GetDrop = DropTableObject;
        g.creatjxspoint = BeastPoint;
        (g.jy, g.jcc, g.jg, g.jql, g.jl) = (Beasts["jy"], Beasts["jcc"], Beasts["jg"], Beasts["jql"], Beasts["jl"]);

        f.AddAtLoad(Pivot);
        f.AddAtLoad(DropTableObject);
        f.AddAtLoad(God);
        f.AddAtLoad(BeastPoint);
        more?.Invoke(f);
    }

    /// <summary>Clicks a power button as a press and release on it would: it becomes the selected element, then clicks.</summary>
    public void Press(string buttonName)
    {
        var b = Powers[buttonName];
        UiSystem.Of(Scene).Selected = b.Owner;
        b.Click();
    }

    public void HoldFire(bool held) => Scene.Input.SetButton(GameManagerScript.FireButton, held);

    /// <summary>Moves the joystick's knob to a stick vector (a drag on a 200 px control).</summary>
    public void StickTo(Vector2 v)
    {
        var rect = new ScreenRect(0, 0, 200, 200);
        Stick.Drag(rect.Center + new Vector2(v.X * 100f, -v.Y * 100f), rect, 1f);
    }

    public List<SceneObject> LiveLuckyCoins() => Scene.FindAllByTag(LuckyCoin.CoinTag);

    public List<SceneObject> LiveBeasts() => BeastTags.SelectMany(t => Scene.FindAllByTag(t)).ToList();

    /// <summary>Fires one shot now: the cooldown is run out and fire held for one frame.</summary>
    public void ShootOnce(float dt = 1f / 64f)
    {
        HoldFire(true);
        F.Frames(1, dt);
        HoldFire(false);
    }
}
