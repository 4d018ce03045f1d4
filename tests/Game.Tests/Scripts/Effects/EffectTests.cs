/*
 * Runs effect components in a bare scene and checks when their objects disappear and how they
 * turn. NewScene builds the scene, AddLive puts an object with its components into it, and the
 * tests then step frames by hand and send messages by method name. Frames, the extension at the
 * end, steps a fixed number of frames, while GoneAfter steps until the object is removed and
 * returns the game time that took. Nothing moves between calls, so the order of frames, messages
 * and time scale changes in a test decides its result.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Effects;

public class EffectTests
{
    /// <summary>
    /// A sixty-fourth of a second is exact in binary, so 64 frames make exactly one second and the
    /// step itself brings no rounding into the compared times.
    /// </summary>
    private const float Dt = 1f / 64f;

    private static Scene NewScene() => new(new SceneServices { Log = new GameLog(null, capture: true), Random = new GameRandom(1) });

    /// <summary>
    /// The components go on before the object enters the scene, so the first frame finds them all
    /// in place.
    /// </summary>
    private static SceneObject AddLive(Scene scene, params Component[] components)
    {
        var o = new SceneObject("Effect");
        foreach (var c in components) o.AddComponent(c);
        scene.Add(o);
        return o;
    }

    /// <summary>Game time from now until the object is gone (frames of Dt), or null if still there after the limit.</summary>
    private static double? GoneAfter(Scene scene, SceneObject o, double limit = 10)
    {
        // The limit is measured in game time, so call this with time running: at a time scale of
        // zero the loop would not reach its end.
        var start = scene.Time.Now;
        while (scene.Time.Now - start < limit)
        {
            scene.Frame(Dt);
            if (o.IsRemoved) return scene.Time.Now - start;
        }
        return null;
    }

    [Theory]
    // what goes: a pop-up told 2 s by its message after 64 frames, a timed effect of 1.5 s after 32 frames
    [InlineData("pop-up", 64)]
    [InlineData("timed effect", 32)]
    public void A_lifetime_counts_game_time_only_and_waits_while_time_stands_still(string what, int framesBefore)
    {
        var scene = NewScene();
        SceneObject o;
        if (what == "pop-up")
        {
            o = AddLive(scene, new TextLabel(), new WLCStext());
            Scene.SendMessage(o, "DestryMy", 2f);
        }
        else o = AddLive(scene, new DestroyMeInXXSeconds { waitingTime = 1.5f });
        // Both cases have one second left here: 2 s less 64 frames, and 1.5 s less 32 frames.
        scene.Frames(framesBefore);
        scene.Time.TimeScale = 0f;
        // At normal speed 500 frames are about 7.8 s, far beyond either lifetime, so surviving
        // them shows that the wait follows game time and not the number of frames.
        scene.Frames(500);
        Assert.False(o.IsRemoved);
        scene.Time.TimeScale = 1f;
        Assert.Equal(1.0, GoneAfter(scene, o)!.Value, 6);
    }

    [Fact]
    public void The_earlier_of_two_lifetimes_wins()
    {
        var scene = NewScene();
        var o = AddLive(scene, new WLCStext());
        Scene.SendMessage(o, "DestryMy", 3f);
        Scene.SendMessage(o, "DestryMy", 1f);
        Assert.Equal(1.0, GoneAfter(scene, o)!.Value, 6);
    }

    [Theory]
    // V, seconds before "DestryMy", gone after (from the start hook)
    [InlineData(5f, 1f, 4.0)]
    [InlineData(2f, 1f, 2.0)]
    [InlineData(5f, -1f, 5.0)]
    public void Effect_lives_V_seconds_or_three_after_the_message(float v, float messageAt, double gone)
    {
        var scene = NewScene();
        var o = AddLive(scene, new FX { V = v });
        scene.Frame(Dt); // start hook
        var start = scene.Time.Now;
        // A negative messageAt means that no message is sent, which leaves V alone to end the
        // effect. With a message the end is the smaller of V and messageAt + 3: min(5, 1 + 3) = 4
        // and min(2, 1 + 3) = 2.
        if (messageAt >= 0)
        {
            scene.Frames((int)(messageAt / Dt));
            Scene.SendMessage(o, "DestryMy", 7f); // the argument is ignored
        }
        while (!o.IsRemoved && scene.Time.Now - start < 10) scene.Frame(Dt);
        Assert.Equal(gone, scene.Time.Now - start, 6);
    }

    [Fact]
    public void One_message_reaches_both_a_pop_up_and_an_effect_on_one_object()
    {
        var scene = NewScene();
        var o = AddLive(scene, new WLCStext(), new FX { V = 9f });
        scene.Frame(Dt);
        // The result is the number of components that took the message. The pop-up would then last
        // 5 s and the effect 3 s, so the shared object goes after 3 s, before the 9 s of V.
        Assert.Equal(2, Scene.SendMessageOptional(o, "DestryMy", 5f));
        Assert.Equal(3.0, GoneAfter(scene, o)!.Value, 6);
    }

    [Theory]
    [InlineData(30, 300f)]
    [InlineData(60, 600f)]
    public void Exit_effect_turns_ten_degrees_a_frame(int fps, float degreesPerSecond)
    {
        var scene = NewScene();
        var o = AddLive(scene, new RetateFX());
        for (var i = 0; i < fps; i++) scene.Frame(1f / fps);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degreesPerSecond * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Rotation)) > 0.9999f, $"rotation {o.Rotation}, expected {expected}");
    }

    [Fact]
    public void Exit_effect_turns_about_its_own_axis_and_goes_three_seconds_after_its_message()
    {
        var scene = NewScene();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var o = new SceneObject("Exit") { LocalRotation = tilt };
        o.AddComponent<RetateFX>();
        scene.Add(o);
        scene.Frames(9); // 90 degrees about its own x axis
        // The right-hand factor is applied first, so this is a turn about the object's own x axis,
        // tilted afterwards. Swapping the factors would describe a turn about the untilted x axis.
        var expected = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Rotation)) > 0.9999f);
        Scene.SendMessage(o, "DestryMyFX");
        Assert.Equal(3.0, GoneAfter(scene, o)!.Value, 6);
    }


    [Fact]
    public void DestroyMe_removes_the_object_before_it_returns()
    {
        var scene = NewScene();
        var child = new SceneObject("Child");
        var o = new SceneObject("Button");
        var c = o.AddComponent<ExampleSceneScript>();
        child.SetParent(o, keepWorldPose: false);
        scene.Add(o);
        // No frame runs between this call and the checks, so a removal put off to the next frame
        // would fail, for the child as well.
        c.DestroyMe();
        Assert.True(o.IsRemoved);
        Assert.True(child.IsRemoved);
    }
}

internal static class SceneFrames
{
    /// <summary>
    /// The default step equals Dt in EffectTests. The tests turn frame counts into seconds on that
    /// basis, so change both together.
    /// </summary>
    public static void Frames(this Scene scene, int n, float dt = 1f / 64f)
    {
        for (var i = 0; i < n; i++) scene.Frame(dt);
    }
}
