using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The god of wealth: floats up and down and across in a small box above the board, and every
/// lucky coin that touches him plays his sound and asks the drop table for one drop.
/// </summary>
public sealed class CaiShen : Component
{
    public const string GodTag = "CaiShen";

    public SceneObject? DropObj;
    private AudioPlayer? HitAFX;
    private float rolly;
    private float rollz;

    internal float SpeedY => rolly;
    internal float SpeedZ => rollz;

    protected override void OnStart()
    {
        HitAFX = this.NeedComponent<AudioPlayer>(Owner);
        rolly = 6f;
        rollz = 6f;
        Owner.Position = new Vector3(-2.35f, 6f, 0f);
    }

    protected override void OnFrame() => CaiShenMove();

    private void CaiShenMove()
    {
        var p = Owner.Position;
        var random = Scene.Random;
        if (p.Y >= 7f) rolly = random.Range(-1.1f, -0.5f);
        if (p.Y <= 5f) rolly = random.Range(0.5f, 1.1f);
        if (p.Z >= 1.5f) rollz = random.Range(-1.1f, -0.3f);
        if (p.Z <= -2f) rollz = random.Range(0.3f, 1.1f);
        var dt = Scene.Time.FrameTime;
        Owner.Position = p + new Vector3(0f, rolly * dt, rollz * dt);
    }

    protected override void OnContact(Contact contact)
    {
        if (contact.Other.Tag != LuckyCoin.CoinTag) return;
        var audio = this.Need(HitAFX);
        audio.Play(); // restarts a sound already playing
        Scene.SendMessage(this.Need(DropObj), "CreatObj");
    }
}
