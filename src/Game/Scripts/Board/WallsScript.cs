/*
 * Raises and lowers a group of wall colliders in a timed cycle. OnCreate records both end
 * positions and makes the colliders triggers; MoveWalls stores its arguments and starts WallCycle,
 * which turns them solid, lifts, waits, lowers, restores the triggers and reports the end to
 * PowerUps. Duration and speed are fields shared by running cycles, so a later call also changes
 * steps that an earlier cycle has yet to reach.
 */
using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The walls: lowered triggers that pieces pass through, until a wall coin raises them as solid
/// barriers for a while. Each call runs its own cycle; overlapping cycles run side by side.
/// </summary>
public sealed class WallsScript : Component
{
    private GameManagerScript? gameManagerScript;
    private SceneObject? wallGo;
    private float wallHightMove;
    private float duration;
    private float wallSpeed = 1f;
    private Vector3 maxWallMove;
    private Vector3 startWallPos;
    private Quaternion startWallRot;
    private AudioPlayer? _audio;
    private AudioClip? wallSound;
    private Collider[] wallGOCollider = [];

    internal Vector3 LoweredPosition => startWallPos;
    internal Vector3 RaisedPosition => maxWallMove;
    internal IReadOnlyList<Collider> WallColliders => wallGOCollider;
    internal AudioClip? LastSound => wallSound;

    protected override void OnCreate()
    {
        gameManagerScript = this.NeedComponent<GameManagerScript>(this.FindGameController());
        wallHightMove = gameManagerScript.wallMoveHeight;
        wallGo = Owner;
        var found = new List<Collider>();
        wallGo.GetComponentsInChildren(found, activeOnly: true);
        wallGOCollider = found.ToArray();
        foreach (var c in wallGOCollider) c.IsTrigger = true;
        _audio = this.NeedComponent<AudioPlayer>(wallGo);
        _audio.playOnCreate = false;
        // The object must stand at its lowered place here: from height 0.5 with a move of 2, the
        // raised height is 2.5.
        maxWallMove = wallGo.Position + new Vector3(0f, wallHightMove, 0f);
        startWallPos = wallGo.Position;
        startWallRot = wallGo.Rotation;
    }

    public void MoveWalls(float durat, float speed)
    {
        duration = durat;
        wallSpeed = speed;
        StartRoutine(WallCycle());
    }

    public void SetWallSpeed(float newSpeed) => wallSpeed = newSpeed;

    private IEnumerator WallCycle()
    {
        var go = wallGo!;
        var gm = gameManagerScript!;
        foreach (var c in wallGOCollider) c.IsTrigger = false;
        PlaySound(gm.wallUpSound);
        // Starting from the current position avoids a jump when another cycle has already moved
        // the walls. The leg lasts 3 / wallSpeed seconds whatever distance is left, so speed 2
        // gives 1.5 seconds.
        yield return StartRoutine(MoveObject(go, go.Position, maxWallMove, 3f / wallSpeed));
        yield return Wait.Seconds(duration);
        PlaySound(gm.wallDownSound);
        yield return StartRoutine(MoveObject(go, go.Position, startWallPos, 3f / wallSpeed));
        foreach (var c in wallGOCollider) c.IsTrigger = true;
        PowerUps.Ended(Scene, nameof(GameManagerScript.MoveWalls));
    }

    private void PlaySound(AudioClip? clip)
    {
        wallSound = clip;
        _audio!.clip = wallSound;
        _audio.Play();
    }

    /// <summary>
    /// Every frame of a leg sets the rotation recorded at creation, undoing any turn made since.
    /// </summary>
    private IEnumerator MoveObject(SceneObject obj, Vector3 from, Vector3 to, float seconds) =>
        Legs.Move(Scene, obj, from, to, seconds, startWallRot);
}
