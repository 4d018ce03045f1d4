/*
 * Checks when component hooks run: creation, start, frame and quit. Journal components write
 * "id.hook" lines into a list shared by the test, so comparing that list checks both which hooks
 * ran and their order. Creation belongs to adding or copying an object, or to EndLoad during a
 * load, while start waits for a frame in which the object is active.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_load_runs_every_creation_hook_before_any_start_and_starts_before_the_first_frame()
    {
        var scene = TestScene.New();
        var log = new List<string>();
        scene.BeginLoad();
        var a = scene.Add(TestScene.Obj("A", new Journal { log = log, id = "a" }));
        scene.Add(TestScene.Obj("B", new Journal { log = log, id = "b" }), a);
        scene.Add(TestScene.Obj("C", new Journal { log = log, id = "c" }));
        // Between BeginLoad and EndLoad, Add holds the creation hooks back, so a component's
        // creation hook can count on the whole scene being there.
        Assert.Empty(log);
        scene.EndLoad();
        Assert.Equal(["a.create", "b.create", "c.create"], log);
        scene.Frame(1 / 60f);
        Assert.Equal(["a.create", "b.create", "c.create", "a.start", "b.start", "c.start", "a.frame", "b.frame", "c.frame"], log);
    }

    [Fact]
    public void Copy_runs_creation_inside_the_call_and_start_before_its_first_frame()
    {
        var scene = TestScene.New();
        var log = new List<string>();
        var template = TestScene.Obj("T", new Journal { log = log, id = "t" });
        scene.AddTemplate(template);
        scene.Frame(1 / 60f);
        var copy = scene.Copy(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // The single t.create is the copy's. The template went through a frame before this and
        // added nothing, though both write to the same list with the same id.
        Assert.Equal(["t.create"], log);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        scene.Frame(1 / 60f);
        Assert.Equal(["t.create", "t.start", "t.frame"], log);
    }

    [Fact]
    public void Templates_run_no_hooks_and_are_not_found_by_look_ups()
    {
        var scene = TestScene.New();
        var log = new List<string>();
        var template = TestScene.Obj("T", new Journal { log = log, id = "t" });
        template.Tag = "Coin";
        scene.AddTemplate(template);
        scene.Frame(1 / 60f);
        Assert.Empty(log);
        Assert.Null(scene.FindByName("T"));
        Assert.Null(scene.FindByTag("Coin"));
        Assert.Same(template, scene.FindTemplate("T"));
    }

    [Fact]
    public void A_failing_hook_is_logged_with_object_and_component_and_the_loop_goes_on()
    {
        var scene = TestScene.New();
        var log = new List<string>();
        scene.Add(TestScene.Obj("Bad", new Journal { log = log, id = "bad", throwInFrame = true }));
        scene.Add(TestScene.Obj("Good", new Journal { log = log, id = "good" }));
        scene.Frame(1 / 60f);
        scene.Frame(1 / 60f);
        Assert.Equal(2, log.Count(l => l == "good.frame"));
        // Two frames give two good.frame lines and two errors: a hook that throws is called again
        // on the next frame and doesn't stop the objects after it.
        Assert.Equal(2, scene.Log.ErrorCount);
        Assert.Contains(scene.Log.Lines, l => l.Contains("frame hook of Journal on 'Bad'") && l.Contains("boom"));
    }

    [Fact]
    public void Inactive_objects_get_no_frame_hooks_until_activated()
    {
        var scene = TestScene.New();
        var log = new List<string>();
        var parent = scene.Add(TestScene.Obj("P"));
        scene.Add(TestScene.Obj("Child", new Journal { log = log, id = "c" }), parent);
        // The child was created while its parent was active, so c.create is already logged.
        // Switching off the parent alone holds back the child's start, which is postponed and not
        // lost.
        parent.ActiveSelf = false;
        scene.Frame(1 / 60f);
        Assert.Equal(["c.create"], log);
        parent.ActiveSelf = true;
        scene.Frame(1 / 60f);
        Assert.Equal(["c.create", "c.start", "c.frame"], log);
    }

    [Fact]
    public void Quit_hook_reaches_every_created_component()
    {
        var scene = TestScene.New();
        var log = new List<string>();
        scene.Add(TestScene.Obj("A", new Journal { log = log, id = "a" }));
        // No frame has run, so the quit hook reaches a component that was created but never
        // started.
        scene.NotifyQuit();
        Assert.Contains("a.quit", log);
    }
}
