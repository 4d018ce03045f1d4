using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>A coin on the board: its values for the scoring zone, its drop sound, and its end at a zone.</summary>
public sealed class CoinStandardScript : Component
{
    /// <summary>The board's gravity, set by every coin, big token and lucky coin.</summary>
    public static readonly Vector3 BoardGravity = new(0f, -35f, 0f);

    private SceneObject? thisCoin;
    private AudioPlayer? _audio;
    public int pointValue;
    public int xPValue;
    public int ZQValue;
    private bool dropSoundMustPlay = true;
    public AudioClip? dropSound;

    public int GetPointValue() => pointValue;
    public int GetxpValue() => xPValue;
    public int GetZQValue() => ZQValue;

    protected override void OnCreate()
    {
        thisCoin = Owner;
        _audio = this.NeedComponent<AudioPlayer>(thisCoin);
        _audio.playOnCreate = false;
        PieceColliders.SolidOrMesh(thisCoin, convex: true);
    }

    protected override void OnStart() => Scene.Physics.Gravity = BoardGravity;

    protected override void OnContact(Contact contact)
    {
        if (dropSoundMustPlay && dropSound != null)
        {
            _audio!.clip = dropSound;
            _audio.Play();
            dropSoundMustPlay = false;
        }
        // The zone's own hook still finds this coin: removal waits for the end of the frame.
        if (contact.Other.Tag == CoinDestroyerScript.ZoneTag) Scene.RemoveAtFrameEnd(Owner);
        if (contact.Other.Tag == CoinCollectorScript.ZoneTag) Scene.RemoveAtFrameEnd(Owner);
    }
}
