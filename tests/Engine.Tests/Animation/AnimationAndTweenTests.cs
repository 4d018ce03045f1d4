/*
 * Steps scenes by hand with fixed frame times and checks the three things that move objects:
 * Animator poses, position tweens and floating pop-up texts. An Animator changes only a pose laid
 * over the object, while a tween moves the object itself. World tests use a bare Scene; the label
 * and pop-up tests use UiFixture, where positions are known only after a layout pass. The expected
 * numbers follow from frame count times frame length, so 30 frames of 1/60 s are half a second.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Engine.Tests.UI;

namespace CoinPusher.Engine.Tests.Animation;

public class AnimationAndTweenTests
{
    private static Scene NewScene() =>
        new(new SceneServices { Log = new GameLog(null, capture: true), Random = new GameRandom(1), DataFolder = Path.GetTempPath() });

    /// <summary>
    /// The object is in the scene when this returns, so scene.Frame drives its Animator.
    /// </summary>
    private static (Scene, SceneObject, Animator) Beast()
    {
        var scene = NewScene();
        var o = new SceneObject("Koi");
        var a = o.AddComponent<Animator>();
        scene.Add(o);
        return (scene, o, a);
    }

    [Theory]
    [InlineData(Animator.Jump)]
    [InlineData(Animator.Hit)]
    [InlineData(Animator.Dead)]
    public void Each_trigger_plays_a_short_animation_that_leaves_the_real_pose_alone(string trigger)
    {
        var (scene, o, a) = Beast();
        o.LocalPosition = new Vector3(1, 2, 3);
        a.SetTrigger(trigger);
        Assert.True(a.IsPlaying);
        Assert.Equal(trigger, a.Current);
        scene.Frame(0.1f);
        // The triggers need not use the same channel, so a change in any one of scale, offset,
        // rotation or flash counts as movement.
        var moved = a.PoseScale != Vector3.One || a.PoseOffset != Vector3.Zero || a.PoseRotation != Quaternion.Identity || a.Flash > 0;
        Assert.True(moved);
        Assert.Equal(new Vector3(1, 2, 3), o.LocalPosition);
        // 100 frames of 0.05 s are 5 s, enough for each of the three to end.
        for (var i = 0; i < 100; i++) scene.Frame(0.05f);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Jump_and_hit_return_to_rest_while_dead_stays_sunk_and_spun()
    {
        var (scene, _, a) = Beast();
        a.SetTrigger(Animator.Jump);
        // The hit arrives before the jump has had a single frame, so this also shows that an
        // interrupted jump leaves nothing behind in the pose.
        a.SetTrigger(Animator.Hit);
        for (var i = 0; i < 60; i++) scene.Frame(1f / 60f);
        Assert.Equal(Vector3.One, a.PoseScale);
        Assert.Equal(Vector3.Zero, a.PoseOffset);
        Assert.Equal(0f, a.Flash);
        Assert.Null(a.Current);

        // Unlike the other two, this one holds its final pose, so the values are compared after 2
        // s with the Animator's own sink depth and scale.
        a.SetTrigger(Animator.Dead);
        for (var i = 0; i < 120; i++) scene.Frame(1f / 60f);
        Assert.True(a.IsDead);
        Assert.Equal(-a.sinkDepth, a.PoseOffset.Y, 3);
        Assert.Equal(a.deadScale, a.PoseScale.X, 3);
        // The object stands at the origin, so the drawn height is the pose offset alone: the pose
        // reaches rendering without touching the transform.
        var m = RenderRegistry.DrawMatrix(a.Owner, out _);
        Assert.Equal(-a.sinkDepth, m.Translation.Y, 3);
    }

    [Fact]
    public void An_unknown_trigger_is_ignored()
    {
        var (scene, _, a) = Beast();
        a.SetTrigger("NoSuchTrigger");
        scene.Frame(0.1f);
        Assert.False(a.IsPlaying);
        Assert.Null(a.Current);
        Assert.Equal(Vector3.One, a.PoseScale);
        // The name is still recorded in the history, although it starts nothing and logs nothing.
        Assert.Equal(["NoSuchTrigger"], a.FiredTriggers);
        Assert.Empty(scene.Log.Lines);
    }

    [Fact]
    public void A_label_jump_plays_in_real_time_while_the_game_is_paused()
    {
        var f = new UiFixture();
        var label = new TextLabel { text = "0万", size = new(100, 40) };
        var o = f.Add("ZQText", label);
        var a = o.AddComponent<Animator>();
        // Stops scaled game time, so only an animation that runs on real time can advance below.
        f.Scene.Time.TimeScale = 0;
        a.SetTrigger(Animator.Jump);
        f.Frame(a.jumpDuration / 2);
        Assert.True(a.PoseScale.X > 1.2f);
        // LastRect and Items change only in a layout pass, so it is repeated after the frame. A
        // zoom above 1.2 makes the 100 wide label wider than 120.
        f.Ui.Layout(f.Scene.ScreenSize);
        Assert.True(label.LastRect.Width > 120); // the punch shows in the layout, and the text grows with it
        Assert.True(f.Ui.Items.Single(i => i.Element == label).Zoom > 1.2f);
        // Half a duration plus a whole one is past the end, so the scale is back at exactly 1.
        f.Frame(a.jumpDuration);
        Assert.Equal(1f, a.PoseScale.X);
    }

    [Fact]
    public void A_copy_of_an_animated_template_starts_at_rest_with_its_own_history()
    {
        var scene = NewScene();
        var t = new SceneObject("T");
        var ta = t.AddComponent<Animator>();
        // The template is triggered before it is copied, so there is a running animation and a
        // history that could leak into the copy.
        ta.SetTrigger(Animator.Hit);
        scene.AddTemplate(t);
        var copy = scene.Copy(t, Vector3.Zero, Quaternion.Identity);
        var ca = copy.GetComponent<Animator>()!;
        Assert.False(ca.IsPlaying);
        Assert.Empty(ca.FiredTriggers);
        ca.SetTrigger(Animator.Jump);
        // The jump fired on the copy must not show up here, which it would if both shared one
        // list.
        Assert.Equal([Animator.Hit], ta.FiredTriggers);
    }

    [Fact]
    public void Asking_for_the_same_move_every_frame_keeps_one_tween_that_arrives_in_time()
    {
        var scene = NewScene();
        var o = new SceneObject("Fish");
        scene.Add(o);
        var target = new Vector3(4, 5, 6);
        Tween? first = null;
        // Stops just short of 2 s, with 1e-6 of slack for rounding in the summed time. The cap of
        // 600 ends the loop if time does not advance.
        for (var i = 0; i < 600 && scene.Time.Now < 2.0 - 1e-6; i++)
        {
            // Asking again for the same target must return the running tween. If each call
            // restarted the 2 s, the object would not arrive in time.
            var t = Tweens.MoveTo(o, target, 2f);
            first ??= t;
            Assert.Same(first, t);
            scene.Frame(1f / 60f);
            Assert.Equal(1, scene.GetSystem<TweenSystem>()!.ActiveCount);
        }
        // This frame carries the time past 2 s, so the tween ends exactly on its target and leaves
        // the system.
        scene.Frame(1f / 60f);
        Assert.Equal(target, o.Position);
        Assert.False(first!.IsActive);
        Assert.Equal(0, scene.GetSystem<TweenSystem>()!.ActiveCount);
    }

    [Fact]
    public void A_new_destination_replaces_the_running_move_from_where_the_object_is()
    {
        var scene = NewScene();
        var o = new SceneObject("Fish");
        scene.Add(o);
        Tweens.MoveTo(o, new Vector3(10, 0, 0), 1f);
        // Half of the 1 s move at constant speed: 10 * 0.5 = 5.
        for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);
        Assert.Equal(5f, o.Position.X, 3);
        var t = Tweens.MoveTo(o, new Vector3(5, 10, 0), 1f);
        Assert.Equal(5f, t.From.X, 3);
        // X starts and ends at 5 in the new move, so it stays there while Y covers half of 10. Had
        // the old move kept running, X would have gone on towards 10.
        for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);
        Assert.Equal(5f, o.Position.X, 3);
        Assert.Equal(5f, o.Position.Y, 3);
        Assert.Equal(1, scene.GetSystem<TweenSystem>()!.ActiveCount);
    }

    [Fact]
    public void Moves_stand_still_while_paused_and_end_with_their_object()
    {
        var scene = NewScene();
        var o = new SceneObject("Fish");
        scene.Add(o);
        var done = 0;
        var t = Tweens.MoveTo(o, new Vector3(0, 0, 8), 1f);
        t.Completed += _ => done++;
        scene.Time.TimeScale = 0;
        for (var i = 0; i < 60; i++) scene.Frame(1f / 60f);
        Assert.Equal(Vector3.Zero, o.Position);
        scene.Time.TimeScale = 1;
        // Half a second of the 1 s move has run when the object is removed, so the tween is cut
        // off before its end.
        for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);
        scene.RemoveNow(o);
        scene.Frame(1f / 60f);
        Assert.False(t.IsActive);
        // Ending along with the object is not completion, so a handler must not rely on Completed
        // for cleanup.
        Assert.Equal(0, done);
        Assert.Equal(0, scene.GetSystem<TweenSystem>()!.ActiveCount);
    }

    [Fact]
    public void A_pop_up_rises_and_fades_over_the_life_its_removal_gives_it()
    {
        var f = new UiFixture();
        var template = f.Add("AddCoinText", new TextLabel { text = "" });
        template.AddComponent(new PopupFloat { riseSpeed = 50f, fadePart = 0.5f });
        var copy = f.Scene.Copy(template, f.Canvas);
        copy.GetComponent<TextLabel>()!.text = "+5个";
        // The removal time doubles as the pop-up's lifetime: with 2 s and a fadePart of 0.5, the
        // fade takes the last second.
        f.Scene.RemoveAfter(copy, 2f);
        var pop = copy.GetComponent<PopupFloat>()!;
        Assert.Equal(1f, pop.Alpha);
        // Screen Y grows downwards, so rising 50 pixels a second gives y0 - 50 after one second.
        var y0 = Layout(f, copy).Center.Y;
        for (var i = 0; i < 60; i++) f.Frame(1f / 60f);   // 1 s: half the life, fading starts
        Assert.Equal(1f, pop.Alpha, 2);
        Assert.Equal(y0 - 50f, Layout(f, copy).Center.Y, 1);
        for (var i = 0; i < 30; i++) f.Frame(1f / 60f);   // 1.5 s: half faded
        Assert.Equal(0.5f, pop.Alpha, 2);
        // The fade must also reach the item handed on for drawing, not just the component's own
        // property.
        Assert.Equal(0.5f, f.Ui.Items.First(it => it.Element.Owner == copy).Alpha, 2);
        // The live template (no removal due) neither rises nor fades, unless it is to stay out of sight.
        Assert.Equal(1f, template.GetComponent<PopupFloat>()!.Alpha);
        template.GetComponent<PopupFloat>()!.hiddenWhileIdle = true;
        Assert.Equal(0f, template.GetComponent<PopupFloat>()!.Alpha);
        template.GetComponent<PopupFloat>()!.hiddenWhileIdle = false;
        Assert.Equal(Vector2.Zero, template.GetComponent<PopupFloat>()!.Offset);
        // 30 frames would end exactly at 2 s; the extra one keeps rounding from leaving the copy
        // alive.
        for (var i = 0; i < 31; i++) f.Frame(1f / 60f);
        Assert.True(copy.IsRemoved);
    }

    [Theory]
    // lanes side by side (the default), or a column going down for wide texts
    [InlineData(false, 0f, 100f, -100f)]
    [InlineData(true, 0f, 100f, 200f)]
    public void Pop_ups_made_together_take_separate_lanes_and_a_later_one_takes_the_first_again(bool column, float first, float second, float third)
    {
        var f = new UiFixture();
        var template = f.Add("AddCoinText", new TextLabel { text = "" });
        // By default the lanes alternate around the start: 0, 100, -100. With staggerBothWays off
        // they continue one way: 0, 100, 200.
        template.AddComponent(column
            ? new PopupFloat { staggerPixels = 100f, staggerWindow = 0.5f, staggerDirection = new Vector2(0f, 1f), staggerBothWays = false, riseSpeed = 0f }
            : new PopupFloat { staggerPixels = 100f, staggerWindow = 0.5f });
        float Lane(SceneObject o) => column ? o.GetComponent<PopupFloat>()!.Offset.Y : o.GetComponent<PopupFloat>()!.Offset.X;
        SceneObject Pop()
        {
            var c = f.Scene.Copy(template, f.Canvas);
            f.Scene.RemoveAfter(c, 2f);
            return c;
        }
        var a = Pop();
        var b = Pop();
        var c = Pop();
        f.Frame(1f / 60f);
        Assert.Equal([first, second, third], new[] { a, b, c }.Select(Lane));
        // 40 frames are about 0.67 s: longer than the 0.5 s stagger window but shorter than the 2
        // s life. The first lane is therefore free again while the earlier pop-ups still exist.
        for (var i = 0; i < 40; i++) f.Frame(1f / 60f);
        var d = Pop();
        f.Frame(1f / 60f);
        Assert.Equal(0f, Lane(d));
    }

    /// <summary>
    /// Runs a layout first, so the returned rectangle includes the pop-up's current offset.
    /// </summary>
    private static ScreenRect Layout(UiFixture f, SceneObject o)
    {
        f.Ui.Layout(f.Scene.ScreenSize);
        return o.GetComponent<TextLabel>()!.LastRect;
    }
}
