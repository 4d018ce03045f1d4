using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The barrel's kick and the muzzle's flash at every shot, for the look of a real cannon. It hears
/// the shots through the balance event (a change paid by a shot) and moves only the barrel's look:
/// the muzzle and the aim stay where they are.
/// </summary>
public sealed class CannonKick : Component
{
    /// <summary>Copied at the muzzle for each shot and removed after <see cref="flashSeconds"/>; none for no flash.</summary>
    public SceneObject? flash;
    public SceneObject? muzzle;
    public float flashSeconds = 0.12f;
    /// <summary>How far the barrel jumps back along its own axis, and how long until it is forward again.</summary>
    public float kickDistance = 0.22f;
    public float kickSeconds = 0.16f;

    private GameManagerScript? _game;
    private Vector3 _rest;
    private float _t = -1f;

    internal bool Kicking => _t >= 0f;

    protected override void OnStart()
    {
        _rest = Owner.LocalPosition;
        _game = this.NeedComponent<GameManagerScript>(this.FindGameController());
        _game.BalanceChanged += OnBalance;
    }

    private void OnBalance(BalanceChange change)
    {
        if (change.Kind != BalanceKind.Coins || change.Source != PaySource.Shot) return;
        _t = 0f;
        if (flash == null || muzzle == null) return;
        var copy = Scene.Copy(flash, muzzle.Position, muzzle.Rotation);
        Scene.RemoveAfter(copy, flashSeconds);
    }

    protected override void OnFrame()
    {
        if (_t < 0f) return;
        _t += Scene.Time.FrameTime;
        var k = kickSeconds > 0f ? _t / kickSeconds : 1f;
        if (k >= 1f)
        {
            Owner.LocalPosition = _rest;
            _t = -1f;
            return;
        }
        // Back in the first quarter, then forward again, slower.
        var back = k < 0.25f ? k / 0.25f : 1f - (k - 0.25f) / 0.75f;
        var axis = Vector3.Transform(Vector3.UnitZ, Owner.LocalRotation);
        Owner.LocalPosition = _rest - axis * (kickDistance * back);
    }

    protected override void OnDestroy()
    {
        if (_game != null) _game.BalanceChanged -= OnBalance;
    }
}
