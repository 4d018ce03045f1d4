/*
 * Turns what happened in the game into short-lived sounds and drawings over the scene. Event
 * handlers note things in counters and a list; Update, run after the scene's frame, turns those
 * notes into time stamps, texts and sounds, then clears them. Draw works out each animation from
 * the age of its stamp, so nothing has to be stopped by hand. The first Update also looks up the
 * scene's objects and subscribes to the events, so Draw shows nothing before it. Stamps and ages
 * share the scene's unscaled clock.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// What the window adds to tell the player what happened: a banner when a power-up starts,
/// icons with the time left for the timed ones, a level-up moment, the tap zone's glow, pointer
/// marker and stock of taps, why a press was refused, the out-of-coins notice and short
/// notices (a screenshot saved). It hears the game's events and watches its multipliers, and
/// changes nothing the game keeps; the only scene data it touches is the tap zone's glow.
/// Nothing is allocated per frame: every text is made once.
/// </summary>
internal sealed class FeelOverlay
{
    public const string NoCoins = "金币不足";
    public const string WaitForTaps = "请稍候";
    /// <summary>Free coins come again once the wallet is below the cap: "低于100再送".</summary>
    public const string RegenFullFormat = "低于{0}再送";
    /// <summary>
    /// Goes after the live countdown in the regen panel and also into the ready-made texts of
    /// Seconds.
    /// </summary>
    public const string RegenUnit = "秒";
    public const string LevelUp = "升级！";
    public const string ScreenshotSaved = "截图已保存";

    /// <summary>The special coins, from the game's table of kinds: tag, banner, the character on the coin, sound, what it does (the help's legend), face colour.</summary>
    public static readonly (string Tag, string Banner, string Icon, string Sound, string What, Color Face)[] Specials =
        GameKinds.Table.Specials.Select(k => (k.Tag, k.PowerUp!.Banner, k.Glyph, k.PowerUp.Sound, k.PowerUp.Legend, ColorOf(k.FaceColor))).ToArray();

    /// <summary>
    /// Expects channels from 0 to 1 and does no clamping. Each is scaled and rounded to the nearest
    /// byte, so 0.2 gives 51 and 1 gives 255.
    /// </summary>
    private static Color ColorOf(Vector4 c) =>
        new((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f), (byte)MathF.Round(c.W * 255f));

    /// <summary>
    /// The index is the number shown: Seconds[7] is "7秒". The tables stop at 99, so readers clamp
    /// the index first, and a larger value shows as 99.
    /// </summary>
    private static readonly string[] Seconds = MakeSeconds();
    private static readonly string[] Levels = MakeLevels();

    private static string[] MakeSeconds()
    {
        var s = new string[100];
        for (var i = 0; i < s.Length; i++) s[i] = i + RegenUnit;
        return s;
    }

    private static string[] MakeLevels()
    {
        var s = new string[100];
        for (var i = 0; i < s.Length; i++) s[i] = "等级 " + i;
        return s;
    }

    private readonly Scene _scene;
    private readonly FontSet _fonts;
    private readonly IAudioOutput? _audio;
    /// <summary>
    /// Each kind of sound has its own player, so its volume is set once here and Play needs just
    /// the voice and a clip name.
    /// </summary>
    private readonly AudioPlayer _bannerVoice = new() { volume = 0.8f };
    private readonly AudioPlayer _clinkVoice = new() { volume = 0.7f };
    private readonly AudioPlayer _softVoice = new() { volume = 0.35f };
    private readonly AudioPlayer _levelVoice = new() { volume = 0.9f };

    /// <summary>
    /// Makes sure Attach runs once; a second run would subscribe the handlers again and count each
    /// event twice.
    /// </summary>
    private bool _attached;
    private GameManagerScript? _game;
    private TapHereScript? _tap;
    private ShapeVisual? _tapLook;
    /// <summary>
    /// The tap zone's resting colour and glow, taken before the first pulse. Update computes each
    /// frame from these, not from the current look, or the pulse would build on itself.
    /// </summary>
    private Vector4 _tapColor;
    private float _tapEmissive;
    private BoxCollider? _tapBox;
    private TextLabel? _level, _regen, _wallet;
    private UiElement? _walletPanel, _regenPanel, _xpPanel, _tapHint;
    private BoardStats? _stats;

    // What the game's events told since the last frame.
    private readonly List<string> _powerUpsBegun = new();
    /// <summary>
    /// Counts filled by the handlers and set back to zero by Update. For _levelReached, zero means
    /// that no level-up is waiting.
    /// </summary>
    private int _standardScored, _prizesScored, _lost, _refused, _levelReached;
    private string _regenFull = "";
    /// <summary>
    /// Minus infinity makes the age of a stamp infinite, so nothing plays before its first event.
    /// The other stamps below start the same way.
    /// </summary>
    private double _levelAt = double.NegativeInfinity;
    private int _levelShown;

    private string _banner = "";
    private double _bannerAt = double.NegativeInfinity;
    /// <summary>
    /// Until this time, further standard coins belong to the running burst and make no new sound.
    /// </summary>
    private double _burstEnd = double.NegativeInfinity;
    private double _prizeAt = double.NegativeInfinity, _lostAt = double.NegativeInfinity;
    private string _notice = "";
    private double _noticeAt = double.NegativeInfinity;
    /// <summary>
    /// Where the pointer was when the press was refused. It is used while _noticeAtPointer is true;
    /// otherwise the notice is centred.
    /// </summary>
    private Vector2 _noticeAtPoint;
    private bool _noticeAtPointer;

    // Special coins seen last frame, so the ones a joker just made can be told apart and flashed.
    private readonly HashSet<SceneObject> _specialsSeen = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _specialsNow = new();
    /// <summary>
    /// The time at which each piece stops flashing, keyed by the object itself and not by any
    /// equality of its own.
    /// </summary>
    private readonly Dictionary<SceneObject, double> _flashUntil = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _flashDone = new();

    // Timed power-ups: when the current period began (NaN when none runs).
    private double _xpSince = double.NaN, _valueSince = double.NaN, _wallsSince = double.NaN;

    /// <summary>
    /// Looks nothing up yet; the scene's objects are searched for by Attach in the first Update.
    /// </summary>
    public FeelOverlay(Scene scene, FontSet fonts, IAudioOutput? audio)
    {
        _scene = scene;
        _fonts = fonts;
        _audio = audio;
    }

    /// <summary>
    /// Stamps must be taken from this clock and compared with it, or the ages that drive the
    /// drawings go wrong.
    /// </summary>
    private double Now => _scene.Time.UnscaledNow;

    // What the overlay shows, for tests.
    internal string Banner => _banner;
    internal int LevelShown => _levelShown;

    /// <summary>A short notice in the middle of the screen ("截图已保存").</summary>
    public void Notice(string text)
    {
        // There is one notice slot: a new text replaces the one on show and starts its time again.
        // A refused press uses the same slot.
        _notice = text;
        _noticeAt = Now;
        _noticeAtPointer = false;
    }

    private void Attach()
    {
        // Set before the lookups, so an object missing now is not searched for again. Its field
        // stays null, and the code that uses it skips its part.
        _attached = true;
        _game = _scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        var tapObj = _scene.FindByPath("Board/TapHere");
        _tap = tapObj?.GetComponent<TapHereScript>();
        _tapLook = tapObj?.GetComponent<ShapeVisual>();
        _tapBox = TapPressBox.Of(tapObj);
        if (_tapLook != null)
        {
            _tapColor = _tapLook.color;
            _tapEmissive = _tapLook.emissive;
        }
        _level = _scene.FindByPath("Canvas/XpPanel/Level")?.GetComponent<TextLabel>();
        _regen = _scene.FindByPath("Canvas/RegenPanel/RegenTimer")?.GetComponent<TextLabel>();
        _wallet = _scene.FindByPath("Canvas/WalletPanel/Wallet")?.GetComponent<TextLabel>();
        _walletPanel = _scene.FindByPath("Canvas/WalletPanel")?.GetComponent<UiElement>();
        _regenPanel = _scene.FindByPath("Canvas/RegenPanel")?.GetComponent<UiElement>();
        _xpPanel = _scene.FindByPath("Canvas/XpPanel")?.GetComponent<UiElement>();
        _tapHint = _scene.FindByPath("Canvas/TapHint")?.GetComponent<UiElement>();
        _stats = _scene.GetSystem<BoardStats>() ?? BoardStats.For(_scene);
        var events = GameEvents.For(_scene);
        // The list's own Add is the handler, so the tag of each started power-up waits there until
        // Update reads it.
        events.PowerUpBegan += _powerUpsBegun.Add;
        events.PieceScored += OnScored;
        events.PieceLost += OnLost;
        events.PressRefused += () => _refused++;
        events.LevelReached += OnLevel;
        // This tag is read from the object the game holds, so it can join the set only once the
        // game has been found.
        if (_game?.bigCoinGo is { } big) _pieceTags.Add(big.Tag);
        // Formatted once, with 100 standing in when there is no game. A limit changed after this
        // point would not reach the text.
        _regenFull = string.Format(System.Globalization.CultureInfo.InvariantCulture, RegenFullFormat, _game?.regenOnlineMaxCoin ?? 100);
    }

    // The catalogue's prizes, and every coin kind, the big token and those prizes (the pieces whose loss is heard).
    private static readonly HashSet<string> PrizeTags = GameKinds.Table.Prizes.Select(k => k.Tag).ToHashSet(StringComparer.Ordinal);
    /// <summary>
    /// Kept per overlay, unlike PrizeTags, because Attach may add a tag to it.
    /// </summary>
    private readonly HashSet<string> _pieceTags = GameKinds.Table.Coins.Select(k => k.Tag).Concat(PrizeTags).ToHashSet(StringComparer.Ordinal);

    private void OnScored(SceneObject piece)
    {
        // Standard coins lead to the clink and prizes to the shine; a piece with any other tag
        // leaves both counts alone.
        if (piece.Tag == CoinsManagerScript.StandardTag) _standardScored++;
        else if (PrizeTags.Contains(piece.Tag)) _prizesScored++;
    }

    private void OnLost(SceneObject zone, SceneObject piece)
    {
        if (_pieceTags.Contains(piece.Tag)) _lost++;
    }

    // A restored game sets its level in the first frames: that is no level-up.
    private void OnLevel(int level, int before)
    {
        // Both conditions must hold: a change from level 0 is dropped at any time, and any change
        // in the first second is dropped too. Going from 5 to 6 at 30 seconds counts. If several
        // levels come in one frame, the last one is kept.
        if (before > 0 && Now > 1.0) _levelReached = level;
    }

    private void Play(AudioPlayer voice, string clipName)
    {
        // Without an audio output, or when the library has no such clip, the call stays silent and
        // the visuals go on as usual.
        if (_audio == null) return;
        var clip = GameSounds.Library.Find(clipName);
        if (clip != null) _audio.Play(voice, clip);
    }

    /// <summary>After the scene's frame: notices what happened in it.</summary>
    public void Update()
    {
        if (!_attached) Attach();
        if (_stats == null) return;
        var now = Now;

        // Must come before the joker check below, which compares this frame's special coins with
        // those of the frame before.
        CollectSpecials();
        var joker = false;
        for (var i = 0; i < Specials.Length; i++)
        {
            // Runs in table order, so when two kinds start in the same frame the later one in the
            // table keeps the banner. A tag listed twice is handled once.
            if (!_powerUpsBegun.Contains(Specials[i].Tag)) continue;
            // Specials is built from this same list in the same order, so one index fits both.
            var power = GameKinds.Table.Specials[i].PowerUp!;
            // Operations are told apart by method name, so the table's text must match the
            // method's name exactly.
            if (power.Operation == nameof(GameManagerScript.TransformXCoins)) joker = true;
            _banner = Specials[i].Banner;
            _bannerAt = now;
            Play(_bannerVoice, Specials[i].Sound);
            if (power.Operation == nameof(GameManagerScript.MoveWalls)) _wallsSince = now;
        }
        _powerUpsBegun.Clear();
        // The coins the joker turned: special coins that were not there a frame ago.
        if (joker)
            foreach (var c in _specialsNow)
                if (!_specialsSeen.Contains(c)) _flashUntil[c] = now + 1.6;
        // Replaced only after the joker check; done earlier, every coin would already count as
        // seen and none would flash.
        _specialsSeen.Clear();
        foreach (var c in _specialsNow) _specialsSeen.Add(c);
        if (_flashUntil.Count > 0)
        {
            // Ended flashes and removed pieces are gathered first and taken out afterwards, so the
            // dictionary is not changed while it is being walked. This also keeps it from holding
            // on to removed pieces.
            foreach (var kv in _flashUntil)
                if (kv.Value < now || kv.Key.IsRemoved) _flashDone.Add(kv.Key);
            foreach (var c in _flashDone) _flashUntil.Remove(c);
            _flashDone.Clear();
        }

        if (_standardScored > 0)
        {
            // One voice per burst: the first coin of a burst rings, the rest only keep it going.
            if (now > _burstEnd) Play(_clinkVoice, "coin_clink");
            // Each scoring frame moves the end on. Coins at 0.0, 0.3 and 0.6 seconds ring once;
            // the next at 1.0 rings again, being past 0.95.
            _burstEnd = now + 0.35;
        }
        if (_prizesScored > 0) _prizeAt = now;
        if (_lost > 0)
        {
            _lostAt = now;
            Play(_softVoice, "miss");
        }
        if (_refused > 0)
        {
            // Less than one coin gives the out-of-coins text. Any other refusal, or a missing
            // game, gives the wait text.
            _notice = _game != null && _game.GetPlayerActualCoins() < 1 ? NoCoins : WaitForTaps;
            _noticeAt = now;
            // Read once here, so the notice stays where the press was and does not follow the
            // pointer.
            _noticeAtPoint = _scene.Input.PointerPosition;
            _noticeAtPointer = true;
        }
        // Cleared after all of them have been read; a count left standing would play its effect
        // again in the next frame.
        _standardScored = _prizesScored = _lost = _refused = 0;

        if (_levelReached > 0)
        {
            _levelAt = now;
            _levelShown = _levelReached;
            _levelReached = 0;
            Play(_levelVoice, "catch");
        }

        if (_game != null)
        {
            _xpSince = Track(_xpSince, _game.XpMultiplier > 1, now);
            _valueSince = Track(_valueSince, _game.ValueMultiplier > 1, now);
            // The walls have no running flag here, so time ends them. The margin is longer than
            // the 2.4 used by DrawTimers: with a wallDuration of 10, the icon goes at 12.4 and the
            // stamp is dropped after 13.
            if (!double.IsNaN(_wallsSince) && now - _wallsSince > _game.wallDuration + 3.0) _wallsSince = double.NaN;
        }

        if (_tapLook != null)
        {
            // A slow golden breath that says "press here"; brighter under the pointer.
            var over = PointerOnTapZone(out _);
            // Swings between 0 and 1 about once every two seconds.
            var pulse = 0.5f + 0.5f * MathF.Sin((float)now * 3.2f);
            var c = _tapColor;
            // The factor runs from 1.1 to 2.0. A resting alpha of 0.3 breathes between 0.33 and
            // 0.6, plus 0.12 under the pointer; the cap of 0.85 keeps the zone from turning solid.
            c.W = Math.Clamp(_tapColor.W * (1.1f + 0.9f * pulse) + (over ? 0.12f : 0f), 0f, 0.85f);
            _tapLook.color = c;
            _tapLook.emissive = _tapEmissive * (0.8f + 0.6f * pulse) + (over ? 0.3f : 0f);
        }
    }

    private void CollectSpecials()
    {
        // Cleared once before the loop, since all kinds share the list; clearing per kind would
        // leave just the last one.
        _specialsNow.Clear();
        // The scene adds the tagged objects to the list as it is.
        for (var i = 0; i < Specials.Length; i++) _scene.FindAllByTag(Specials[i].Tag, _specialsNow);
    }

    /// <summary>How much a piece flashes this frame (0..1): the coins a joker has just turned blink.</summary>
    public float FlashOf(SceneObject o)
    {
        if (_flashUntil.Count == 0 || !_flashUntil.TryGetValue(o, out var until)) return 0f;
        var left = until - Now;
        if (left <= 0) return 0f;
        // Swings between 0 and 0.7, a little over two blinks a second. It runs on the time left,
        // so coins turned in the same frame blink together.
        return 0.35f + 0.35f * MathF.Sin((float)left * 14f);
    }

    /// <summary>
    /// Keeps the start of a period while it lasts: switched on at 10 it gives 10, still 10 at 12,
    /// and NaN as soon as it is off.
    /// </summary>
    private static double Track(double since, bool on, double now) =>
        on ? (double.IsNaN(since) ? now : since) : double.NaN;

    /// <summary>Where the pointer meets the tap zone's top, when it does.</summary>
    private bool PointerOnTapZone(out Vector3 point)
    {
        point = default;
        var cam = _scene.MainCamera;
        if (cam == null || _tapLook == null || !cam.HasOwnerInScene()) return false;
        var zone = _tapLook.Owner;
        var ray = cam.ScreenPointToRay(_scene.Input.PointerPosition, _scene.ScreenSize);
        // A ray almost level with the board would divide by nearly zero and give a point absurdly
        // far away.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return false;
        // Distance along the ray to the level plane at the zone's height. From height 10 with a
        // downward slope of -0.5 to a zone at 2, t is (2 - 10) / -0.5 = 16. Zero or less means the
        // plane is not in front. The point may be filled in even when the result is false, so use
        // it only on true.
        var t = (zone.Position.Y - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0) return false;
        point = ray.Origin + ray.Direction * t;
        return TapPressBox.Contains(zone, _tapBox, point);
    }

    // ---------------------------------------------------------------- drawing

    public void Draw(Vector2 screen, float scale)
    {
        // The calls below run from back to front: what is drawn later covers what came before,
        // with the notice on top.
        if (!_attached || _stats == null) return;
        var now = Now;
        var s = MathF.Max(scale, 0.5f);

        DrawTapMarker(s);
        DrawTapStock(s);
        DrawTimers(now, s);
        DrawWalletState(now, s);
        DrawFlashes(screen, now);
        DrawLevelUp(screen, now, s);
        DrawBanner(screen, now, s);
        DrawNotice(screen, now, s);
    }

    private void DrawTapMarker(float s)
    {
        if (!PointerOnTapZone(out var p) || _scene.MainCamera is not { } cam) return;
        var sp = cam.WorldToScreenPoint(p, _scene.ScreenSize);
        // A point that is not in front of the camera has no usable screen position.
        if (sp.Z <= 0) return;
        var c = new Vector2(sp.X, sp.Y);
        var pulse = 0.5f + 0.5f * MathF.Sin((float)Now * 6f);
        // The radius goes from 18 to 22 at scale 1. The height is 0.55 of it, so the ring seems to
        // lie flat on the board.
        var r = (18f + 4f * pulse) * s;
        Raylib.DrawEllipse((int)c.X, (int)c.Y, r, r * 0.55f, new Color(255, 220, 90, 60));
        DrawEllipseRing(c, r, r * 0.55f, 3f * s, new Color(255, 235, 150, 230));
    }

    private static void DrawEllipseRing(Vector2 c, float rx, float ry, float w, Color col)
    {
        const int n = 28;
        for (var i = 0; i < n; i++)
        {
            // Tau * i comes first and is a float, so the division by n is not a whole-number one.
            var a0 = MathF.Tau * i / n;
            var a1 = MathF.Tau * (i + 1) / n;
            Raylib.DrawLineEx(c + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry), c + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry), w, col);
        }
    }

    private void DrawTapStock(float s)
    {
        if (_tap == null || _game == null || _tapHint == null) return;
        // At least one, so that the clamp below has a valid range and the row has a pip even when
        // the limit is zero.
        var limit = Math.Max(1, _game.tapActionLimit);
        var left = Math.Clamp(_tap.TapsLeft, 0f, limit);
        var r = _tapHint.LastRect;
        var pip = 9f * s;
        var gap = 6f * s;
        // Centres the row under the hint. With a limit of 3 at scale 1 the width is 3 * 18 + 2 * 6
        // = 66, so the pips' centres lie at -24, 0 and +24 from the middle.
        var total = limit * pip * 2 + (limit - 1) * gap;
        var x = r.Center.X - total * 0.5f + pip;
        var y = r.Y + r.Height + pip + 2f * s;
        for (var i = 0; i < limit; i++)
        {
            // The stock can be a fraction and is cut down: 2.7 taps light two pips, as a
            // part-filled tap is not shown.
            var full = i < (int)left;
            var c = new Vector2(x + i * (pip * 2 + gap), y);
            Raylib.DrawCircleV(c, pip, full ? new Color(255, 205, 70, 235) : new Color(60, 10, 12, 200));
            Raylib.DrawRing(c, pip - 1.5f * s, pip, 0, 360, 24, new Color(255, 225, 140, 220));
        }
    }

    private void DrawTimers(double now, float s)
    {
        if (_game == null || _regenPanel == null) return;
        var r = _regenPanel.LastRect;
        var x = r.X;
        var y = r.Y + r.Height + 8f * s;
        // Each call returns the x for the next box. A timer that is not running returns its own x,
        // so the others close up without a gap.
        x = Timer(x, y, s, "墙", _wallsSince, _game.wallDuration + 2.4f, now, new Color(224, 96, 58, 255));
        x = Timer(x, y, s, "经", _xpSince, _game.multiplXpDuration, now, new Color(74, 163, 255, 255));
        Timer(x, y, s, "倍", _valueSince, _game.multiplValueDuration, now, new Color(255, 75, 92, 255));
    }

    private float Timer(float x, float y, float s, string icon, double since, float duration, double now, Color tint)
    {
        if (double.IsNaN(since)) return x;
        // With a duration of 10 and 3.2 seconds gone, 6.8 are left: the ring covers 0.68 of the
        // circle and the label says "7秒".
        var left = duration - (now - since);
        if (left <= 0) return x;
        var w = 78f * s;
        var h = 40f * s;
        var box = new Rectangle(x, y, w, h);
        Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color(58, 6, 9, 225));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.4f, 8, 2f * s, tint);
        var c = new Vector2(x + h * 0.5f, y + h * 0.5f);
        Raylib.DrawCircleV(c, h * 0.4f, tint);
        var f = (float)Math.Clamp(left / duration, 0, 1);
        // Starts at -90 degrees, the top of the circle, and shrinks back towards it as time runs
        // out.
        Raylib.DrawRing(c, h * 0.4f, h * 0.47f, -90, -90 + 360 * f, 32, new Color(255, 240, 190, 255));
        var ip = 20f * s;
        _fonts.Draw(icon, new Vector2(c.X - _fonts.Measure(icon, ip) * 0.5f, c.Y - ip * 0.6f), ip, new Color(255, 250, 235, 255));
        // Rounded up, so a box on show never says zero; the last second reads "1秒".
        var secs = Seconds[Math.Clamp((int)Math.Ceiling(left), 0, Seconds.Length - 1)];
        var tp = 20f * s;
        _fonts.Draw(secs, new Vector2(x + h + 2f * s, y + (h - tp) * 0.5f - tp * 0.1f), tp, new Color(255, 243, 196, 255));
        return x + w + 6f * s;
    }

    private void DrawWalletState(double now, float s)
    {
        if (_game == null) return;
        // The same limit as for a refused press in Update, so the panel and the notice agree on
        // when the wallet is empty.
        var broke = _game.GetPlayerActualCoins() < 1;
        if (_regen != null && _regenPanel != null)
        {
            var r = _regen.LastRect;
            var tp = _regen.fontSize * s;
            // An empty timer text is taken as no countdown running, so the line about the cap
            // takes its place, a little smaller.
            if (_regen.text.Length == 0)
            {
                _fonts.Draw(_regenFull, new Vector2(r.X, r.Y + (r.Height - tp * 0.8f) * 0.5f), tp * 0.8f, new Color(255, 225, 160, 220));
            }
            else
            {
                // The unit after the number; brighter and pulsing while the wallet is empty.
                var w = _fonts.Measure(_regen.text, tp);
                var col = broke ? new Color(255, 250, 200, 255) : new Color(255, 225, 160, 230);
                _fonts.Draw(RegenUnit, new Vector2(r.X + w + 3f * s, r.Y + (r.Height - tp) * 0.5f), tp, col);
                if (broke)
                {
                    var pr = _regenPanel.LastRect;
                    // Stays between 120 and 240, inside a byte's range.
                    var pulse = (byte)(120 + 120 * (0.5f + 0.5f * MathF.Sin((float)now * 5f)));
                    Raylib.DrawRectangleRoundedLinesEx(new Rectangle(pr.X - 3 * s, pr.Y - 3 * s, pr.Width + 6 * s, pr.Height + 6 * s), 0.5f, 8, 3f * s, new Color((byte)255, (byte)220, (byte)90, pulse));
                }
            }
        }
        if (broke && _walletPanel != null)
        {
            var wr = _walletPanel.LastRect;
            var tp = 24f * s;
            var w = _fonts.Measure(NoCoins, tp);
            // Measured back from the panel's right edge, so the text keeps its margin whatever its
            // width.
            var x = wr.X + wr.Width - w - 14f * s;
            var y = wr.Y + wr.Height - tp - 14f * s;
            Raylib.DrawRectangleRounded(new Rectangle(x - 8 * s, y - 4 * s, w + 16 * s, tp + 8 * s), 0.5f, 8, new Color(200, 30, 30, 230));
            _fonts.Draw(NoCoins, new Vector2(x, y), tp, new Color(255, 245, 220, 255));
        }
    }

    private void DrawFlashes(Vector2 screen, double now)
    {
        // A prize reaching the tray: a warm shine rising from the front edge.
        var pa = 1.0 - (now - _prizeAt) / 1.2;
        if (pa > 0)
        {
            // pa falls from 1 to 0 over 1.2 seconds, so halfway the alpha is 75. Another prize
            // starts it afresh.
            var a = (byte)(150 * pa);
            // The extra row makes up for cutting both numbers to whole pixels: at a height of 719
            // they are 395 and 323, one short of the bottom.
            Raylib.DrawRectangleGradientV(0, (int)(screen.Y * 0.55f), (int)screen.X, (int)(screen.Y * 0.45f) + 1, new Color((byte)255, (byte)215, (byte)80, (byte)0), new Color((byte)255, (byte)215, (byte)80, a));
        }
        // A piece lost down a side: a soft dim pulse at both edges.
        var la = 1.0 - (now - _lostAt) / 0.6;
        if (la > 0)
        {
            var a = (byte)(90 * la);
            var w = (int)(screen.X * 0.08f);
            Raylib.DrawRectangleGradientH(0, 0, w, (int)screen.Y, new Color((byte)120, (byte)20, (byte)40, a), new Color((byte)120, (byte)20, (byte)40, (byte)0));
            Raylib.DrawRectangleGradientH((int)screen.X - w, 0, w, (int)screen.Y, new Color((byte)120, (byte)20, (byte)40, (byte)0), new Color((byte)120, (byte)20, (byte)40, a));
        }
    }

    private void DrawLevelUp(Vector2 screen, double now, float s)
    {
        var t = now - _levelAt;
        // This limit must match the life passed to DrawBig, or the ribbon is cut off before its
        // fade ends or is kept after it.
        if (t < 0 || t > 2.2) return;
        if (_xpPanel != null)
        {
            var r = _xpPanel.LastRect;
            // The panel's shine is gone after 0.9 seconds, well before the ribbon.
            var a = (byte)(200 * Math.Clamp(1.0 - t / 0.9, 0, 1));
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.3f, 8, new Color((byte)255, (byte)240, (byte)170, a));
        }
        var text = Levels[Math.Clamp(_levelShown, 0, Levels.Length - 1)];
        DrawBig(screen, LevelUp, text, t, 2.2, s, new Color(120, 200, 255, 255));
    }

    private void DrawBanner(Vector2 screen, double now, float s)
    {
        var t = now - _bannerAt;
        if (t < 0 || t > 2.0 || _banner.Length == 0) return;
        DrawBig(screen, _banner, null, t, 2.0, s, new Color(255, 205, 70, 255));
    }

    /// <summary>A ribbon across the board's upper part: grows in, holds, fades.</summary>
    private void DrawBig(Vector2 screen, string title, string? sub, double t, double life, float s, Color accent)
    {
        // Size grows from 70% to 100% in the first 0.18 seconds, and the fade takes the last 0.4.
        // With a life of 2.0 it starts at 1.6.
        var grow = (float)Math.Clamp(t / 0.18, 0, 1);
        var fade = (float)Math.Clamp((life - t) / 0.4, 0, 1);
        var a = fade;
        var tp = 56f * s * (0.7f + 0.3f * grow);
        var y = screen.Y * 0.36f;
        var h = tp * (sub != null ? 2.2f : 1.5f);
        var ribbon = new Rectangle(0, y - h * 0.5f, screen.X, h);
        // Two halves, clear at the screen's sides and darkest in the middle; the extra pixel lets
        // them meet without a seam.
        Raylib.DrawRectangleGradientH((int)ribbon.X, (int)ribbon.Y, (int)(screen.X * 0.5f) + 1, (int)h, new Color(90, 8, 12, 0), new Color((byte)110, (byte)10, (byte)14, (byte)(220 * a)));
        Raylib.DrawRectangleGradientH((int)(screen.X * 0.5f), (int)ribbon.Y, (int)(screen.X * 0.5f) + 1, (int)h, new Color((byte)110, (byte)10, (byte)14, (byte)(220 * a)), new Color(90, 8, 12, 0));
        var line = new Color(accent.R, accent.G, accent.B, (byte)(230 * a));
        Raylib.DrawRectangle((int)(screen.X * 0.15f), (int)ribbon.Y, (int)(screen.X * 0.7f), Math.Max(2, (int)(2 * s)), line);
        Raylib.DrawRectangle((int)(screen.X * 0.15f), (int)(ribbon.Y + h) - Math.Max(2, (int)(2 * s)), (int)(screen.X * 0.7f), Math.Max(2, (int)(2 * s)), line);
        var w = _fonts.Measure(title, tp);
        // With a second line the title moves up to make room; alone, it sits about the ribbon's
        // middle.
        var ty = sub != null ? y - tp * 0.95f : y - tp * 0.55f;
        // The dark copy, shifted by 3, is the shadow and must be drawn before the bright title.
        _fonts.Draw(title, new Vector2((screen.X - w) * 0.5f + 3 * s, ty + 3 * s), tp, new Color((byte)40, (byte)4, (byte)4, (byte)(200 * a)));
        _fonts.Draw(title, new Vector2((screen.X - w) * 0.5f, ty), tp, new Color((byte)255, (byte)236, (byte)150, (byte)(255 * a)));
        if (sub == null) return;
        var sp = 30f * s;
        var sw = _fonts.Measure(sub, sp);
        _fonts.Draw(sub, new Vector2((screen.X - sw) * 0.5f, y + tp * 0.25f), sp, new Color((byte)255, (byte)250, (byte)235, (byte)(255 * a)));
    }

    private void DrawNotice(Vector2 screen, double now, float s)
    {
        var t = now - _noticeAt;
        if (t < 0 || t > 1.4 || _notice.Length == 0) return;
        var a = (float)Math.Clamp((1.4 - t) / 0.4, 0, 1);
        var tp = 28f * s;
        var w = _fonts.Measure(_notice, tp);
        // At the pointer the text sits above the press, centred on it, and rises 20 units a second
        // at scale 1.
        var at = _noticeAtPointer ? _noticeAtPoint - new Vector2(w * 0.5f, tp * 2.2f + (float)t * 20f * s) : new Vector2((screen.X - w) * 0.5f, screen.Y * 0.5f - tp * 0.5f);
        // Keeps the text 8 pixels inside the screen. The upper bound is held to at least 8 because
        // Math.Clamp throws when it is below the lower one, as it would be for a text wider than
        // the screen.
        at.X = Math.Clamp(at.X, 8f, MathF.Max(8f, screen.X - w - 8f));
        at.Y = Math.Clamp(at.Y, 8f, MathF.Max(8f, screen.Y - tp - 8f));
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 12 * s, at.Y - 6 * s, w + 24 * s, tp + 12 * s), 0.5f, 8, new Color((byte)60, (byte)6, (byte)8, (byte)(225 * a)));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(at.X - 12 * s, at.Y - 6 * s, w + 24 * s, tp + 12 * s), 0.5f, 8, 2f * s, new Color((byte)242, (byte)193, (byte)78, (byte)(255 * a)));
        _fonts.Draw(_notice, at, tp, new Color((byte)255, (byte)243, (byte)200, (byte)(255 * a)));
    }
}
