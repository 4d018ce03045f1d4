using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The pusher plate: slides for ever between where it starts and the "PusherMaxDist" marker.</summary>
public sealed class PusherScript : Component
{
    /// <summary>The pusher's physics layer, which ray casts do not see.</summary>
    public const int PusherLayer = PhysicsLayers.RayCastHidden;

    private float pusherSpeed = 1f;
    private SceneObject? pusherGo;
    public SceneObject? maxPusherMoveGO;
    private Vector3 maxPusherMove;
    private Vector3 startPusherPos;
    private Quaternion startPusherRot;

    internal float Speed => pusherSpeed;
    internal Vector3 NearEnd => startPusherPos;
    internal Vector3 FarEnd => maxPusherMove;

    protected override void OnCreate()
    {
        maxPusherMoveGO = Scene.FindByName("PusherMaxDist")
            ?? throw new InvalidOperationException($"{nameof(PusherScript)} on {Owner}: no active scene object named \"PusherMaxDist\"");
        maxPusherMove = maxPusherMoveGO.Position;
        pusherGo = Owner;
        // Taps pass through the pusher: ray casts skip its layer.
        pusherGo.Layer = PusherLayer;
        startPusherPos = pusherGo.Position;
        startPusherRot = pusherGo.Rotation;
        StartRoutine(MovePusher());
    }

    /// <summary>The running leg keeps its length; the new speed holds from the next leg.</summary>
    public void SetPusherSpeed(float newSpeed) => pusherSpeed = newSpeed;

    public SceneObject GetPusherGo()
    {
        pusherGo = Owner;
        return pusherGo;
    }

    private IEnumerator MovePusher()
    {
        var go = pusherGo!;
        while (true)
        {
            yield return StartRoutine(MoveObject(go, startPusherPos, maxPusherMove, 3f / pusherSpeed));
            yield return StartRoutine(MoveObject(go, maxPusherMove, startPusherPos, 3f / pusherSpeed));
        }
    }

    private IEnumerator MoveObject(SceneObject obj, Vector3 from, Vector3 to, float seconds) =>
        Legs.Move(Scene, obj, from, to, seconds, startPusherRot);
}

/// <summary>One straight leg, placed frame by frame; shared by the pusher and the walls.</summary>
internal static class Legs
{
    public static IEnumerator Move(Scene scene, SceneObject obj, Vector3 from, Vector3 to, float seconds, Quaternion rotation)
    {
        var i = 0f;
        var rate = 1f / seconds;
        while (true)
        {
            i += scene.Time.FrameTime * rate;
            obj.Position = Vector3.Lerp(from, to, Math.Clamp(i, 0f, 1f));
            obj.Rotation = rotation;
            yield return null;
            if (i >= 1f) yield break;
        }
    }
}
