using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The tap zone: a press on it drops a coin drawn from the catalogue 2 units above the pressed
/// point for one coin from the wallet, within a stock of taps that refills one tap at a time.
/// </summary>
public sealed class TapHereScript : Component
{
    /// <summary>The zone's physics layer: it collides with neither the default layer nor the pusher's.</summary>
    public const int ZoneLayer = 8;

    private SceneObject? thisTapHere;
    private CoinsManagerScript? coinManagerScript;
    private GameManagerScript? gameManagerScript;
    private float spawnHight = 2f;
    private bool canTap = true;
    private float tapActionRegenTime;
    private WaitSeconds? regenWait;
    private int tapActionLimit;
    private float tapActionLeft;
    private bool regenTapActionRunning;
    private AudioPlayer? _audio;
    private AudioClip? tapEmptySound;

    public float TapsLeft => tapActionLeft;
    public bool CanTap => canTap;

    /// <summary>The zone plays its refusals on an audio player of its own.</summary>
    protected override void OnAddedToObject()
    {
        if (Owner.GetComponent<AudioPlayer>() == null) Owner.AddComponent(new AudioPlayer());
    }

    protected override void OnCreate()
    {
        thisTapHere = Owner;
        thisTapHere.Layer = ZoneLayer;
        // Pieces pass through the zone; ray casts still hit it.
        Scene.Physics.SetLayerCollision(ZoneLayer, PhysicsLayers.Default, false);
        Scene.Physics.SetLayerCollision(ZoneLayer, PusherScript.PusherLayer, false);
        Scene.Physics.SetLayerCollision(ZoneLayer, LuckyCoin.ShotLayer, false);
        PieceColliders.SolidOrMesh(thisTapHere, convex: false);
        var controller = this.FindGameController();
        coinManagerScript = this.NeedComponent<CoinsManagerScript>(controller);
        gameManagerScript = this.NeedComponent<GameManagerScript>(controller);
        _audio = this.NeedComponent<AudioPlayer>(thisTapHere);
        _audio.playOnCreate = false;
        tapEmptySound = gameManagerScript.tapEmptySound;
        tapActionRegenTime = gameManagerScript.tapActionRegenTime;
        regenWait = Wait.Seconds(tapActionRegenTime);
        tapActionLimit = gameManagerScript.tapActionLimit;
        tapActionLeft = tapActionLimit;
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.PointerPressedThisFrame) Press(input.PointerPosition);

        if (canTap && tapActionLeft == 0f) canTap = false;
        if (tapActionLeft < tapActionLimit && !regenTapActionRunning)
        {
            StartRoutine(RegenTapAction());
            regenTapActionRunning = true;
        }
    }

    private void Press(Vector2 screenPoint)
    {
        var camera = Scene.MainCamera ?? throw new InvalidOperationException($"{nameof(TapHereScript)} on {Owner}: the scene has no main camera");
        var ray = camera.ScreenPointToRay(screenPoint, Scene.ScreenSize);
        // Only the zone itself counts: a coin or anything else in front of it takes the press.
        if (!Scene.Physics.RayCast(ray, 100f, out var hit) || hit.Collider.Owner != thisTapHere) return;
        var game = this.Need(gameManagerScript);
        if (game.GetPlayerActualCoins() >= 1 && canTap)
        {
            var point = hit.Point + new Vector3(0f, spawnHight, 0f);
            var template = this.Need(coinManagerScript).GetOneCoin();
            Scene.Copy(template, point, Quaternion.Identity);
            using (game.Paying(PaySource.TapDrop, point)) game.SetPlayerActualCoins(-1);
            tapActionLeft -= 1f;
        }
        else
        {
            GameEvents.For(Scene).RaisePressRefused();
            if (tapEmptySound == null) return;
            _audio!.clip = tapEmptySound;
            _audio.Play();
        }
    }

    private IEnumerator RegenTapAction()
    {
        // One wait for every refill (a wait starts when it is yielded).
        yield return regenWait ??= Wait.Seconds(tapActionRegenTime);
        canTap = true;
        tapActionLeft += 1f;
        regenTapActionRunning = false;
        yield return null;
    }
}
