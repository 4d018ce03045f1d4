/*
 * Readies a prize when it is created, then lets its contacts drive the rest. OnCreate has to run
 * before the first contact, because it finds the audio player that OnContact and PlayThenGo rely
 * on. Touching an object with the collector's or destroyer's zone tag leads through PlayThenGo,
 * which plays the matching clip and starts the routine that removes the prize.
 */
using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>A prize on the board: its values, sounds and effects; it leaves once its collect or loss sound has played.</summary>
public sealed class PrizeBasicScript : Component
{
    private SceneObject? thisPrize;
    private AudioPlayer? _audio;
    public int pointValue;
    public int xPValue;
    private bool dropSoundMustPlay = true;
    public AudioClip? dropSound;
    public AudioClip? collectSound;
    public AudioClip? looseSound;
    public SceneObject? dropEffect;
    public SceneObject? collectEffect;
    public SceneObject? looseEffect;

    public int GetPointValue() => pointValue;
    public int GetxpValue() => xPValue;

    protected override void OnCreate()
    {
        thisPrize = Owner;
        _audio = this.NeedComponent<AudioPlayer>(thisPrize);
        _audio.playOnCreate = false;
        PieceColliders.SolidOrMesh(thisPrize, convex: false);
        if (dropEffect != null)
        {
            // Made as a child, so it travels with the prize and goes with it.
            var fx = Scene.Copy(dropEffect, thisPrize);
            fx.Position = thisPrize.Position;
            fx.Rotation = Quaternion.Identity;
        }
    }

    protected override void OnContact(Contact contact)
    {
        // The flag falls only when a clip really plays, so later contacts stay silent.
        if (dropSoundMustPlay && dropSound != null)
        {
            _audio!.clip = dropSound;
            _audio.Play();
            dropSoundMustPlay = false;
        }
        var tag = contact.Other.Tag;
        if (tag == CoinCollectorScript.ZoneTag && collectSound != null) PlayThenGo(collectSound);
        if (tag == CoinDestroyerScript.ZoneTag && looseSound != null) PlayThenGo(looseSound);
    }

    private void PlayThenGo(AudioClip clip)
    {
        _audio!.clip = clip;
        _audio.Play();
        // The wait equals the clip's length: a 1.5 second clip keeps the prize, and the player
        // sounding it, for 1.5 seconds.
        StartRoutine(DestroyAfterXXseconds(_audio.clip.Length));
    }

    private IEnumerator DestroyAfterXXseconds(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        Scene.RemoveAtFrameEnd(Owner);
    }
}
