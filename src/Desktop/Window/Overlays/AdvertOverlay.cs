/*
 * Draws the advert shown by the LocalAdvertisingService and turns the player's presses into calls
 * on it. The service owns the state and the clock; the overlay keeps only hover flags, button
 * rectangles and marks of what it has already sounded or logged. TakeInput comes before the
 * scene's frame and passes watch, decline, skip or interrupt to the service. Draw then reads the
 * service again, calls Sound, and paints the card, the loading ring, the clip or, after a failure,
 * a short toast. The two meet in the button rectangles: Draw stores them and the next TakeInput
 * tests the mouse against them.
 */
using System.Numerics;
using CoinPusher.Desktop.Adverts;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The local advert on the screen: a full-window clip of our own (gold rays, falling coins, the
/// game's name), a countdown, and a skip button once skipping is allowed. While it is up it takes
/// the mouse and keys, so nothing reaches the board behind it. Minimising the window fails the advert.
/// Draws without allocating: every text is made once.
/// </summary>
internal sealed class AdvertOverlay
{
    /// <summary>
    /// FontSet loads only the characters its subset font contains, so a new character in these
    /// texts has to be in that font too.
    /// </summary>
    public const string Title = "福运推币机";
    public const string Tag = "广告 · 本游戏自制";
    public const string Loading = "广告加载中…";
    public const string Failed = "广告加载失败，未获得金币";
    public const string SkipText = "跳过广告 >>";
    public const string SkipKeys = "Enter / 手柄 A";
    /// <summary>
    /// The amounts here and in CardBody, and the seconds in CardNote, are plain text. Changing the
    /// service's ClipLength or SkipAfter does not change them, so they have to be edited together.
    /// </summary>
    public const string RewardHint = "看完领取 200 金币 · 跳过领取 50 金币";
    public const string CardTitle = "看一段广告领金币";
    public const string CardBody = "看完 +200 · 跳过 +50";
    public const string CardNote = "广告约 6 秒，2 秒后可跳过";
    public const string WatchText = "观看";
    public const string DeclineText = "不了";
    private static readonly string[] Slogans = ["金币滚滚来", "好运连连", "天天推 天天旺", "招财进宝"];
    /// <summary>
    /// Index i holds the text for i, from 0 to 30, made once so that drawing a countdown builds no
    /// string. Readers clamp the index, so a wait above 30 seconds would show 30 until it drops
    /// below that.
    /// </summary>
    private static readonly string[] Seconds = Enumerable.Range(0, 31).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] SkipIn = Enumerable.Range(0, 31).Select(i => $"{i} 秒后可跳过").ToArray();

    private readonly LocalAdvertisingService _service;
    private readonly FontSet _fonts;
    private readonly GameLog _log;
    private readonly IAudioOutput? _audio;
    private readonly AudioPlayer _voice = new() { volume = 0.7f };
    /// <summary>
    /// The showing whose first frame has been drawn, compared by reference. Sound reads it before
    /// Draw updates it, and that order is how the first frame is recognised.
    /// </summary>
    private AdvertShowing? _logged;
    private int _lastSecond;
    /// <summary>
    /// The service's end time of the last result already sounded. It starts at negative infinity so
    /// that the first result differs from it and is heard.
    /// </summary>
    private double _heardAt = double.NegativeInfinity;
    /// <summary>
    /// Written by DrawSkip and read by the next TakeInput, so a click is tested against the button
    /// as it was last drawn.
    /// </summary>
    private ScreenRect _skipRect;
    private bool _skipHover;
    private double _skipPressedAt = double.NegativeInfinity;
    private ScreenRect _watchRect, _declineRect;
    private bool _watchHover, _declineHover;

    private AdvertOverlay(LocalAdvertisingService service, FontSet fonts, GameLog log, IAudioOutput? audio)
    {
        _service = service;
        _fonts = fonts;
        _log = log;
        _audio = audio;
    }

    /// <summary>The overlay of a scene's local service; null when the scene has none.</summary>
    public static AdvertOverlay? For(Scene scene, FontSet fonts, IAudioOutput? audio) =>
        scene.GetSystem<IAdvertisingService>() is LocalAdvertisingService s ? new AdvertOverlay(s, fonts, scene.Log, audio) : null;

    /// <summary>
    /// Stays silent when there is no audio output or the library has no clip of that name, so
    /// callers need no check of their own.
    /// </summary>
    private void Play(string clipName)
    {
        if (_audio == null) return;
        var clip = GameSounds.Library.Find(clipName);
        if (clip != null) _audio.Play(_voice, clip);
    }

    /// <summary>The clip's sounds: a fanfare when it opens, a clink each second, the result's own sound when it closes.</summary>
    private void Sound(AdvertShowing? c, float t)
    {
        if (c == null)
        {
            // LastResult stays set after an advert closes and this runs on each later frame, so
            // the end time tells a new result from one already heard. Without it the sound would
            // restart every frame.
            if (_service.LastResult is AdvertResult r && _service.LastEndedAt != _heardAt)
            {
                _heardAt = _service.LastEndedAt;
                Play(r == AdvertResult.Failed ? GameSounds.Miss : GameSounds.Collect);
            }
            return;
        }
        // Draw records the showing in _logged only after calling Sound, so a mismatch means its
        // first frame. Recording it earlier would lose the opening sound.
        if (!ReferenceEquals(_logged, c))
        {
            _lastSecond = 0;
            Play(c.WillFail ? GameSounds.TapEmpty : GameSounds.PowerUp);
            return;
        }
        // The card ticks nothing; the clip's seconds count from 观看.
        if (c.OnCard)
        {
            _lastSecond = 0;
            return;
        }
        // Whole seconds since the start: at t = 2.4 this is 2, and one clink plays if the last was
        // 1. Second 0 is silent because _lastSecond starts at 0, and a slow frame jumping from 1.9
        // to 4.1 gives one clink, not three.
        var second = (int)t;
        if (second != _lastSecond && !c.WillFail)
        {
            _lastSecond = second;
            Play(GameSounds.CoinClink);
        }
    }

    public bool IsOpen => _service.Current != null;

    /// <summary>The clip covers the whole window (the card only dims the board).</summary>
    public bool CoversBoard => _service.Current is { OnCard: false };

    /// <summary>Frames drawn with an advert up (the smoke test reads the log line of the first).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>
    /// Before the scene's frame: while an advert is up, the mouse goes to the skip button (Enter or
    /// the pad's A press it too) and the scene sees a pointer at rest, no "Fire1" and a centred
    /// stick. True when it took the input.
    /// </summary>
    public bool TakeInput(Scene scene, bool skipKey)
    {
        if (_service.Current == null) return false;
        var mouse = Raylib.GetMousePosition();
        // The key is tested with the watch button, so it means watch and wins over a click on
        // decline in the same frame. The click sound follows only when the service accepts the
        // call.
        if (_service.CardUp)
        {
            _watchHover = _watchRect.Contains(mouse);
            _declineHover = _declineRect.Contains(mouse);
            var click = Raylib.IsMouseButtonPressed(MouseButton.Left);
            if ((click && _watchHover) || skipKey)
            {
                if (_service.Watch()) Play(GameSounds.Click);
            }
            else if (click && _declineHover && _service.Decline()) Play(GameSounds.Click);
        }
        _skipHover = _service.CanSkip && _skipRect.Contains(mouse);
        // Only the mouse path depends on CanSkip, through the hover flag. For the key, the return
        // value of Skip decides whether the press counted.
        if (((_skipHover && Raylib.IsMouseButtonPressed(MouseButton.Left)) || skipKey) && _service.Skip())
        {
            _skipPressedAt = _service.Now;
            Play(GameSounds.Click);
        }
        if (Raylib.IsWindowMinimized()) _service.Interrupt("the window was minimised");
        var input = scene.Input;
        // These overwrite what the scene's input holds, so the call must come after that input is
        // read and before the scene uses it. The result is true even if the advert closed just
        // above, which keeps the closing click off the board for this frame.
        input.SetPointer(new Vector2(-1f, -1f), false);
        input.SetButton("Fire1", false);
        UiSystem.Of(scene).KeyboardStick = Vector2.Zero;
        return true;
    }

    /// <summary>
    /// Call this every frame, also with no advert up: the closing sound and the failure toast both
    /// come from the path where Current is null. Later shapes cover earlier ones, so the order of
    /// the calls is the order of the layers.
    /// </summary>
    public void Draw(Vector2 screen)
    {
        var now = _service.Now;
        var c = _service.Current;
        Sound(c, c == null ? 0f : (float)(now - c.StartedAt));
        if (c == null)
        {
            // A failed advert says so for a moment after it closes; a paid one has the game's pop-up.
            if (_service.LastResult == AdvertResult.Failed && now - _service.LastEndedAt < 2.5) DrawToast(screen, Failed, (float)(now - _service.LastEndedAt));
            return;
        }
        if (!ReferenceEquals(_logged, c))
        {
            _logged = c;
            _log.Info($"adverts: overlay on screen for {c.PlacementId}");
        }
        FramesDrawn++;
        var t = (float)(now - c.StartedAt);
        // Sizes are laid out for 1280×720 and scaled by the tighter side: 1920×1080 gives 1.5. A
        // 640×360 window would give 0.5 and is held at 0.62 to keep the texts readable.
        var s = MathF.Max(0.62f, MathF.Min(screen.X / 1280f, screen.Y / 720f));
        if (c.OnCard)
        {
            DrawCard(screen, s);
            return;
        }
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X + 1, (int)screen.Y + 1, new Color(122, 12, 16, 255), new Color(34, 3, 6, 255));
        if (c.WillFail)
        {
            DrawLoading(screen, s, t);
            return;
        }
        var centre = new Vector2(screen.X * 0.5f, screen.Y * 0.44f);
        DrawRays(centre, MathF.Max(screen.X, screen.Y), t);
        DrawCoins(screen, s, t);
        DrawBigCoin(centre, s, t);
        DrawTitle(screen, s, t);
        DrawCountdown(screen, s, t);
        DrawSkip(screen, s, t, now);
        DrawCentred(RewardHint, screen.X * 0.5f, screen.Y - 64f * s, 24f * s, new Color(255, 235, 180, 230));
        _fonts.Draw(Tag, new Vector2(20f * s, 18f * s), 20f * s, new Color(255, 220, 150, 200));
    }

    /// <summary>
    /// Each ray fills half of its fourteenth of a turn, leaving an equal gap. The reach is the
    /// longer window side, while the farthest corner is only about 0.75 of that away, so the outer
    /// edges stay out of view.
    /// </summary>
    private static void DrawRays(Vector2 c, float reach, float t)
    {
        const int rays = 14;
        var gold = new Color(255, 200, 80, 34);
        for (var i = 0; i < rays; i++)
        {
            var a0 = t * 0.35f + i * MathF.Tau / rays;
            var a1 = a0 + MathF.Tau / rays * 0.5f;
            var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * reach;
            var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * reach;
            // raylib wants the corners counter-clockwise on the screen.
            Raylib.DrawTriangle(c, p1, p0, gold);
        }
    }

    /// <summary>
    /// Each coin's place follows from its index and the time alone, so nothing is stored between
    /// frames. Multiples of 0.618 modulo 1 spread the columns: 0, 0.618, 0.236, 0.854.
    /// </summary>
    private void DrawCoins(Vector2 screen, float s, float t)
    {
        const int coins = 22;
        for (var i = 0; i < coins; i++)
        {
            var r = (16f + (i % 3) * 7f) * s;
            var x = (i * 0.6180339f % 1f) * screen.X;
            var speed = (140f + (i * 37 % 90)) * s;
            // The path runs from two radii above the window to two below it, so a coin wraps from
            // bottom to top while it is out of sight.
            var span = screen.Y + 4f * r;
            var y = ((t * speed + i * 97f * s) % span) - 2f * r;
            var wobble = MathF.Cos(t * 3f + i);
            var p = new Vector2(x + MathF.Sin(t * 1.3f + i) * 12f * s, y);
            Raylib.DrawEllipse((int)p.X, (int)p.Y, r * MathF.Max(0.25f, MathF.Abs(wobble)), r, new Color(242, 193, 78, 235));
            Raylib.DrawEllipseLines((int)p.X, (int)p.Y, r * MathF.Max(0.25f, MathF.Abs(wobble)) * 0.78f, r * 0.78f, new Color(170, 110, 20, 255));
        }
    }

    private void DrawBigCoin(Vector2 c, float s, float t)
    {
        var r = 110f * s * (1f + 0.03f * MathF.Sin(t * 4f));
        var turn = MathF.Cos(t * 1.6f);
        // The width follows the cosine of the turn, and the floor of 0.08 leaves a thin edge
        // instead of nothing when the coin is side on.
        var rx = r * MathF.Max(0.08f, MathF.Abs(turn));
        Raylib.DrawEllipse((int)c.X, (int)c.Y, rx + 6f * s, r + 6f * s, new Color(160, 96, 16, 255));
        Raylib.DrawEllipse((int)c.X, (int)c.Y, rx, r, new Color(250, 204, 90, 255));
        Raylib.DrawEllipse((int)c.X, (int)c.Y, rx * 0.8f, r * 0.8f, new Color(228, 170, 50, 255));
        // Text cannot be squeezed sideways like the ellipse, so the character shrinks as a whole
        // with the turn and is left out when the coin is too narrow to hold it.
        if (MathF.Abs(turn) > 0.45f)
        {
            var px = 120f * s * MathF.Abs(turn);
            var w = _fonts.Measure("福", px);
            _fonts.Draw("福", new Vector2(c.X - w * 0.5f, c.Y - px * 0.58f), px, new Color(150, 16, 20, 255));
        }
    }

    private void DrawTitle(Vector2 screen, float s, float t)
    {
        var px = 84f * s * (1f + 0.025f * MathF.Sin(t * 5f));
        var y = screen.Y * 0.72f;
        DrawCentred(Title, screen.X * 0.5f + 4f * s, y + 4f * s, px, new Color(40, 4, 6, 200));
        DrawCentred(Title, screen.X * 0.5f, y, px, new Color(255, 215, 100, 255));
        // Each slogan has 1.5 seconds: t = 4 gives index 2, the third one. The half sine below is
        // zero at both ends of that slot, so the texts change while invisible; the factor 1.6 with
        // the clamp holds full opacity from about 0.32 to 1.18 seconds.
        var slogan = Slogans[(int)(t / 1.5f) % Slogans.Length];
        var fade = Math.Clamp(MathF.Sin((t % 1.5f) / 1.5f * MathF.PI) * 1.6f, 0f, 1f);
        DrawCentred(slogan, screen.X * 0.5f, y + px * 1.05f, 34f * s, new Color(255, 245, 225, (int)(255 * fade)));
    }

    private void DrawCountdown(Vector2 screen, float s, float t)
    {
        var left = Math.Max(0f, LocalAdvertisingService.ClipLength - t);
        var c = new Vector2(screen.X - 64f * s, 62f * s);
        var r = 36f * s;
        Raylib.DrawCircleV(c, r, new Color(30, 4, 6, 210));
        var done = Math.Clamp(t / LocalAdvertisingService.ClipLength, 0f, 1f);
        // Angle −90 is the top of the circle. The arc covers the time left: a quarter through the
        // clip it runs from −90 to 180, and it is empty at the end.
        Raylib.DrawRing(c, r - 5f * s, r, -90f, -90f + 360f * (1f - done), 48, new Color(255, 200, 80, 255));
        // Rounding up keeps 1 on show until the time is really over; 5.2 seconds left reads 6.
        var text = Seconds[Math.Min(Seconds.Length - 1, (int)MathF.Ceiling(left))];
        DrawCentred(text, c.X, c.Y - 17f * s, 34f * s, new Color(255, 240, 200, 255));
    }

    private void DrawSkip(Vector2 screen, float s, float t, double now)
    {
        var r = new ScreenRect(screen.X - 250f * s, screen.Y - 118f * s, 220f * s, 60f * s);
        // Stored before the early return for the waiting state, so the hit area is already in
        // place on the frame when skipping becomes possible.
        _skipRect = r;
        // Looks pressed for a quarter second after an accepted skip. With the Skip script it also
        // lights up 0.2 seconds before the scripted moment, since no real press happens then.
        var pressed = now - _skipPressedAt < 0.25 || (_service.Script == AdvertScript.Skip && t >= LocalAdvertisingService.SkipAfter + LocalAdvertisingService.ScriptedSkipDelay - 0.2f);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (!_service.CanSkip)
        {
            var wait = Math.Max(0f, LocalAdvertisingService.SkipAfter - t);
            Raylib.DrawRectangleRounded(rect, 0.4f, 8, new Color(20, 2, 4, 160));
            DrawCentred(SkipIn[Math.Min(SkipIn.Length - 1, (int)MathF.Ceiling(wait))], r.Center.X, r.Center.Y - 13f * s, 24f * s, new Color(255, 230, 190, 200));
            return;
        }
        var fill = pressed ? new Color(150, 100, 20, 255) : _skipHover ? new Color(255, 214, 90, 255) : new Color(232, 170, 40, 245);
        Raylib.DrawRectangleRounded(rect, 0.4f, 8, fill);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.4f, 8, 2f * s, new Color(255, 240, 200, 255));
        DrawCentred(SkipText, r.Center.X, r.Center.Y - 15f * s, 28f * s, new Color(92, 10, 14, 255));
        DrawCentred(SkipKeys, r.Center.X, r.Y + r.Height + 6f * s, MathF.Max(12f, 18f * s), new Color(255, 230, 190, 190));
    }

    /// <summary>The question before the clip: what it gives, 观看 and 不了; the board shows dimmed behind it.</summary>
    private void DrawCard(Vector2 screen, float s)
    {
        Raylib.DrawRectangle(0, 0, (int)screen.X + 1, (int)screen.Y + 1, new Color(10, 0, 2, 170));
        // On a narrow window the card keeps 12 pixels free on each side, and the buttons shrink to
        // at most 0.4 of its width so that both still fit beside the gap.
        var w = MathF.Min(560f * s, screen.X - 24f);
        var h = 300f * s;
        var card = new Rectangle(screen.X * 0.5f - w * 0.5f, screen.Y * 0.5f - h * 0.5f, w, h);
        Raylib.DrawRectangleRounded(card, 0.12f, 10, new Color(92, 10, 14, 245));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 10, 3f * s, new Color(242, 193, 78, 255));
        DrawCentred(CardTitle, screen.X * 0.5f, card.Y + 24f * s, 40f * s, new Color(255, 215, 100, 255));
        DrawCentred(CardBody, screen.X * 0.5f, card.Y + 88f * s, 34f * s, new Color(255, 243, 196, 255));
        DrawCentred(CardNote, screen.X * 0.5f, card.Y + 138f * s, 20f * s, new Color(255, 210, 150, 220));
        var bw = MathF.Min(200f * s, w * 0.4f);
        var bh = 66f * s;
        var by = card.Y + h - bh - 24f * s;
        // Both rectangles are kept for TakeInput, and the hover flags used to colour them come
        // from its last call.
        _watchRect = new ScreenRect(screen.X * 0.5f - bw - 14f * s, by, bw, bh);
        _declineRect = new ScreenRect(screen.X * 0.5f + 14f * s, by, bw, bh);
        CardButton(_watchRect, WatchText, _watchHover, new Color(232, 169, 28, 250), new Color(255, 201, 58, 255), new Color(92, 10, 14, 255), s);
        CardButton(_declineRect, DeclineText, _declineHover, new Color(122, 26, 22, 245), new Color(154, 42, 34, 255), new Color(255, 232, 192, 255), s);
        DrawCentred(SkipKeys, _watchRect.Center.X, by + bh + 4f * s, 14f * MathF.Max(s, 0.86f), new Color(255, 230, 190, 170));
    }

    private void CardButton(ScreenRect r, string text, bool hover, Color fill, Color hoverFill, Color ink, float s)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(rect, 0.4f, 8, hover ? hoverFill : fill);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.4f, 8, 2f * s, new Color(255, 240, 200, 255));
        DrawCentred(text, r.Center.X, r.Center.Y - 17f * s, 34f * s, ink);
    }

    private void DrawLoading(Vector2 screen, float s, float t)
    {
        var c = new Vector2(screen.X * 0.5f, screen.Y * 0.45f);
        var start = t * 300f;
        // A three-quarter ring turning 300 degrees a second, so one round takes 1.2 seconds.
        Raylib.DrawRing(c, 34f * s, 44f * s, start, start + 270f, 48, new Color(255, 200, 80, 255));
        DrawCentred(Loading, c.X, c.Y + 70f * s, 32f * s, new Color(255, 235, 190, 255));
        _fonts.Draw(Tag, new Vector2(20f * s, 18f * s), 20f * s, new Color(255, 220, 150, 200));
    }

    private void DrawToast(Vector2 screen, string text, float age)
    {
        var s = MathF.Max(0.62f, MathF.Min(screen.X / 1280f, screen.Y / 720f));
        // Fully opaque until age 2.0, then fading over the last half second: 0.5 at 2.25 and 0 at
        // 2.5, the age at which Draw stops calling this.
        var alpha = Math.Clamp((2.5f - age) * 2f, 0f, 1f);
        var px = 30f * s;
        var w = _fonts.Measure(text, px) + 48f * s;
        var rect = new Rectangle(screen.X * 0.5f - w * 0.5f, screen.Y * 0.3f, w, px + 28f * s);
        Raylib.DrawRectangleRounded(rect, 0.4f, 8, new Color(60, 6, 8, (int)(225 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.4f, 8, 2f * s, new Color(240, 190, 80, (int)(255 * alpha)));
        DrawCentred(text, screen.X * 0.5f, rect.Y + 14f * s, px, new Color(255, 235, 190, (int)(255 * alpha)));
    }

    /// <summary>
    /// Here x is the middle of the text and y its top edge, so callers wanting it centred
    /// vertically subtract half the pixel height. Both font calls handle only the first line;
    /// anything after a line break is not drawn.
    /// </summary>
    private void DrawCentred(string text, float x, float y, float px, Color color)
    {
        var w = _fonts.Measure(text, px);
        _fonts.Draw(text, new Vector2(x - w * 0.5f, y), px, color);
    }
}
