using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The stand-in player's hands on the cannon, through the same paths as a person's: it clicks the
/// power buttons with the pointer (the UI selects and clicks them), drags the joystick's knob
/// towards a live target or the god of wealth, and holds "Fire1" in bursts while the wallet has a
/// few coins more than the price. The pointer is shared with the tap zone: while the cannon play
/// holds it, the taps wait.
/// </summary>
internal sealed class CannonPlay
{
    private static readonly string[] BeastTags = GameKinds.Table.Beasts.Select(k => k.Tag).ToArray();
    private static readonly string[] SwimmerTags = GameKinds.Table.Swimmers.Select(k => k.Tag).ToArray();
    private static readonly int[] FirstPrices = [3, 5, 10, 1];
    private static readonly int[] Prices = [1, 3, 5, 10];

    private readonly GameRandom _random;
    private GameManagerScript? _game;
    private MoveHand? _hand;
    private readonly Dictionary<int, Button> _powers = new();
    private readonly List<SceneObject> _candidates = new();

    private double _nextPriceAt = 2.0, _nextAimAt = 1.2, _burstEnd, _restEnd = 1.5;
    private int _pricesChosen;
    private SceneObject? _target;

    // A drag of the knob in progress: from the centre to the aim, over a few frames.
    private Vector2 _dragFrom, _dragTo;
    private int _dragFrame, _dragFrames;

    public CannonPlay(GameRandom random) => _random = random;

    /// <summary>Clicks on the power buttons so far.</summary>
    public int PriceClicks { get; private set; }

    /// <summary>Drags of the joystick so far.</summary>
    public int Aims { get; private set; }

    /// <summary>True while a drag holds the pointer: the tap zone must wait.</summary>
    public bool HoldsPointer => _dragFrames > 0;

    /// <summary>One frame of play; true when it used the pointer in this frame.</summary>
    public bool Frame(Scene scene)
    {
        if (!Find(scene)) return false;
        var now = scene.Time.UnscaledNow;
        var input = scene.Input;

        // Fire in bursts; hold only while the wallet keeps a little over the price.
        if (now >= _restEnd && _burstEnd <= _restEnd) _burstEnd = now + _random.Range(0.6f, 1.8f);
        // A rich player rests less between bursts.
        if (now >= _burstEnd && _burstEnd > _restEnd)
            _restEnd = now + (_game!.GetPlayerActualCoins() > 1000 ? _random.Range(0.2f, 0.8f) : _random.Range(1f, 3f));
        var firing = now < _burstEnd && _target is { IsRemoved: false } && _game!.GetPlayerActualCoins() >= Reserve(_game.ShotPrice)
                     && (Style.Price is not int kept || kept == _game.ShotPrice);
        input.SetButton(GameManagerScript.FireButton, firing);

        if (_dragFrames > 0) return ContinueDrag(input);
        // A player who keeps one price sets it before the first shot.
        if (now >= _nextPriceAt || (Style.Price is int wanted && wanted != _game!.ShotPrice))
        {
            _nextPriceAt = now + _random.Range(5f, 12f);
            var price = ChoosePrice();
            if (price != _game!.ShotPrice && _powers.TryGetValue(price, out var b) && b.LastRect.Width > 0)
            {
                // Pressed and released over the button in one frame: the UI selects it and clicks.
                input.Tap(b.LastRect.Center);
                PriceClicks++;
                return true;
            }
        }
        if (now >= _nextAimAt || _target is not { IsRemoved: false })
        {
            _nextAimAt = now + _random.Range(0.8f, 2.2f);
            return BeginAim(scene);
        }
        return false;
    }

    /// <summary>Whether the player keeps coins back for the tap zone; one who only shoots fires to the last coin.</summary>
    public bool KeepsCoinsForTaps { get; set; } = true;

    public AutoplayStyle Style { get; set; } = AutoplayStyle.Default;

    /// <summary>What a careful player keeps in the wallet before a shot: enough for the tap zone too.</summary>
    private int Reserve(int price) => Style.Reserve is int r ? Math.Max(r, price) : KeepsCoinsForTaps ? Math.Max(30, 6 * price) : price;

    private int ChoosePrice()
    {
        if (Style.Price is int fixedPrice) return fixedPrice;
        var wallet = _game!.GetPlayerActualCoins();
        // First each price once, as a new player tries the buttons, when the wallet allows it.
        if (_pricesChosen < FirstPrices.Length)
        {
            if (wallet < Reserve(FirstPrices[_pricesChosen])) return 1;
            return FirstPrices[_pricesChosen++];
        }
        if (wallet < 60) return 1;
        // A richer player bets higher.
        float[] weights = wallet > 500 ? [3f, 3f, 2f, 2f] : [4f, 3f, 2f, 1f];
        return Prices[WeightedPick.Pick(weights, _random)];
    }

    private bool BeginAim(Scene scene)
    {
        _target = ChooseTarget(scene);
        var stick = _hand!.Stick;
        if (_target == null || stick == null || stick.LastRect.Width <= 0) return false;
        // A person's aim is good, not perfect.
        var jitter = new Vector3(0f, _random.Range(-0.35f, 0.35f), _random.Range(-0.35f, 0.35f));
        var v = StickFor(scene, _target.Position + jitter);
        var rect = stick.LastRect;
        var radius = stick.RadiusPixels(rect, ScaleOf(scene, stick));
        // Grab the knob where it rests and pull it to the aim.
        _dragFrom = rect.Center;
        _dragTo = rect.Center + new Vector2(v.X, -v.Y) * radius;
        _dragFrames = 6 + _random.Range(0, 10);
        _dragFrame = 0;
        Aims++;
        return ContinueDrag(scene.Input);
    }

    private bool ContinueDrag(InputState input)
    {
        _dragFrame++;
        if (_dragFrame > _dragFrames)
        {
            input.SetPointer(_dragTo, false);
            _dragFrames = 0;
            return true;
        }
        var t = MathF.Min(1f, _dragFrame / (float)(_dragFrames - 1));
        input.SetPointer(Vector2.Lerp(_dragFrom, _dragTo, t), true);
        return true;
    }

    private SceneObject? ChooseTarget(Scene scene)
    {
        if (Style.Aim != AutoplayAim.Mixed) return ChooseTarget(scene, Style.Aim);
        _candidates.Clear();
        foreach (var t in BeastTags) scene.FindAllByTag(t, _candidates);
        if (_candidates.Count > 0 && _random.Range(0f, 1f) < 0.6f) return _candidates[_random.Range(0, _candidates.Count)];
        _candidates.Clear();
        foreach (var t in SwimmerTags) scene.FindAllByTag(t, _candidates);
        if (_candidates.Count > 0 && _random.Range(0f, 1f) < 0.4f) return _candidates[_random.Range(0, _candidates.Count)];
        return scene.FindByTag(CaiShen.GodTag);
    }

    private SceneObject? ChooseTarget(Scene scene, AutoplayAim aim)
    {
        _candidates.Clear();
        if (aim == AutoplayAim.Beasts) foreach (var t in BeastTags) scene.FindAllByTag(t, _candidates);
        if (aim == AutoplayAim.Targets) foreach (var t in SwimmerTags) scene.FindAllByTag(t, _candidates);
        return _candidates.Count > 0 ? _candidates[_random.Range(0, _candidates.Count)] : scene.FindByTag(CaiShen.GodTag);
    }

    /// <summary>
    /// The stick vector whose shot passes closest to a point: every aim on a grid of the stick's
    /// disc, flown as the lucky coin flies (launch speed from the force and the coin's mass, the
    /// world's gravity), the nearest pass wins.
    /// </summary>
    internal Vector2 StickFor(Scene scene, Vector3 target)
    {
        var game = _game!;
        var pivot = _hand!.Owner;
        var muzzle = game.FPonit!;
        var direction = game.direction!;
        var parentRot = pivot.Parent?.Rotation ?? Quaternion.Identity;
        var toPivot = Quaternion.Inverse(pivot.Rotation);
        var forwardInPivot = Vector3.Transform(direction.Forward, toPivot);
        var muzzleInPivot = Vector3.Transform(muzzle.Position - pivot.Position, toPivot);
        var bullet = game.ShotPrice switch { 1 => game.Bullet1, 3 => game.Bullet2, 5 => game.Bullet3, _ => game.Bullet4 };
        var mass = bullet?.GetComponent<RigidBody>()?.mass ?? 1f;
        var speed = GameManagerScript.ShotForce * scene.Time.FixedStep / MathF.Max(1e-3f, mass);
        var g = scene.Physics.Gravity;

        var best = Vector2.Zero;
        var bestMiss = float.MaxValue;
        for (var ix = -10; ix <= 10; ix++)
        {
            for (var iy = -10; iy <= 10; iy++)
            {
                var v = new Vector2(ix / 10f, iy / 10f);
                if (v.LengthSquared() > 1.0001f) continue;
                var aim = MoveHand.AimFor(v);
                var dir = Vector3.Transform(Vector3.Transform(forwardInPivot, aim), parentRot);
                var start = pivot.Position + Vector3.Transform(Vector3.Transform(muzzleInPivot, aim), parentRot);
                var miss = ClosestPass(start, dir * speed, g, target);
                if (miss < bestMiss) { bestMiss = miss; best = v; }
            }
        }
        return best;
    }

    private static float ClosestPass(Vector3 p0, Vector3 v0, Vector3 g, Vector3 target)
    {
        var best = float.MaxValue;
        for (var i = 1; i <= 90; i++)
        {
            var t = i / 60f;
            var p = p0 + v0 * t + 0.5f * g * t * t;
            best = MathF.Min(best, Vector3.DistanceSquared(p, target));
        }
        return best;
    }

    private static float ScaleOf(Scene scene, UiElement e)
    {
        foreach (var it in UiSystem.Of(scene).Items)
            if (ReferenceEquals(it.Element, e)) return it.Scale;
        return 1f;
    }

    private bool Find(Scene scene)
    {
        if (_game is { Owner.IsRemoved: false } && _hand is { Owner.IsRemoved: false }) return true;
        _game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        _hand = null;
        _powers.Clear();
        foreach (var o in scene.AllObjects())
        {
            if (o.GetComponent<MoveHand>() is { } h) _hand = h;
            if (o.GetComponent<Button>() is { } b)
                foreach (var p in Prices)
                    if (o.Name == "Power" + p) _powers[p] = b;
        }
        return _game != null && _hand != null && _game.FPonit != null && _game.direction != null;
    }
}
